using System.Numerics;

namespace Offroad.Game.Content.World;

/// <summary>
/// Where the story valley's places stand, so the places, the start shots and the level routes agree. A spot is
/// given across the valley (metres from its winding centre line; the road's two legs run at -38 and +38) and
/// along it (z, south to north; the village is at -170, the road's north bend at about +290). Two high trails run
/// along the shoulders at -125 and +125 (<see cref="ValleyWorld.WestTrail"/>, <see cref="ValleyWorld.EastTrail"/>),
/// clear of every place here: the west one behind the waterfall's cliff, the east one short of the tiger reserve.
/// </summary>
public readonly record struct PlaceSpot(string Name, float Across, float Along, float Radius)
{
    /// <summary>The spot's centre across the ground plane (x, z) of TERRAIN.</summary>
    public Vector2 Flat(Terrain terrain) => new(terrain.ValleyCenterX(Along) + Across, Along);

    /// <summary>The spot on the ground of WORLD's terrain.</summary>
    public Vector3 Position(ValleyWorld world)
    {
        var t = world.Terrain;
        float x = t.ValleyCenterX(Along) + Across;
        return t.OnGround(x, Along);
    }
}

/// <summary>
/// The places' spots. The swamps' volumes go on <see cref="Mud1"/> and <see cref="Mud2"/>: the visible mud's wavy rim
/// lies between 0.78 and 1 times their radius round their centre (<see cref="PlaceSpot.Position"/>), so a volume of
/// 0.8 times the radius stays on mud.
/// </summary>
public static class StoryPlaces
{
    public static readonly PlaceSpot Village = new("Village", 0f, -170f, 30f);
    public static readonly PlaceSpot GarageJeep = new("GarageJeep", -56f, -115f, 16f);
    public static readonly PlaceSpot DummyCars = new("DummyCars", 46f, -150f, 10f);
    public static readonly PlaceSpot JeepwashArea = new("JeepwashArea", 0f, -218f, 12f);
    public static readonly PlaceSpot BachaLog = new("BachaLog", -38f, -30f, 8f);
    public static readonly PlaceSpot PartyEnvironment = new("PartyEnvironment", 0f, 20f, 26f);
    public static readonly PlaceSpot dancefloorpeople = new("dancefloorpeople", 4f, 24f, 8f);
    public static readonly PlaceSpot Musicwalaaa = new("Musicwalaaa", -10f, 30f, 5f);
    public static readonly PlaceSpot WaterFall = new("WaterFall", -95f, 70f, 12f);
    public static readonly PlaceSpot Mud1 = new("Mud1", 18f, -55f, 12f);
    public static readonly PlaceSpot Mud2 = new("Mud2", 0f, -95f, 12f);
    public static readonly PlaceSpot AnimalAndTrees = new("AnimalAndTrees", 80f, 60f, 30f);
    public static readonly PlaceSpot AnimalsOnly = new("AnimalsOnly", 70f, 95f, 20f);
    public static readonly PlaceSpot SheruKiParty = new("SheruKiParty", -70f, 170f, 20f);
    public static readonly PlaceSpot L7 = new("L7", 85f, 200f, 35f);
    public static readonly PlaceSpot PrinceAssets = new("PrinceAssets", 0f, 228f, 24f);
    /// <summary>The petrol station stands round the valley's own pump (<see cref="ValleyWorld.PumpPosition"/> of seed 1).</summary>
    public static readonly PlaceSpot PetrollPump = new("PetrollPump", 28.56f, 106.12f, 12f);
    /// <summary>The gas station that burns is the petrol station.</summary>
    public static readonly PlaceSpot fire = new("fire", 28.56f, 106.12f, 12f);
    /// <summary>The lake behind the party ground.</summary>
    public static readonly PlaceSpot Lake = new("Lake", 2f, -8f, 13f);
    /// <summary>The rocky pass of level 3: a rough climb over the valley's west shoulder.</summary>
    public static readonly PlaceSpot RockyPass = new("RockyPass", -80f, -10f, 25f);

    public static IReadOnlyList<PlaceSpot> All { get; } = new[]
    {
        Village, GarageJeep, DummyCars, JeepwashArea, BachaLog, PartyEnvironment, dancefloorpeople, Musicwalaaa, WaterFall,
        Mud1, Mud2, AnimalAndTrees, AnimalsOnly, SheruKiParty, L7, PrinceAssets, PetrollPump, fire, Lake, RockyPass,
    };
}
