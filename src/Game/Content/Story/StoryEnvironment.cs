using System.Numerics;
using Offroad.Game.Content.Story.Places;
using Offroad.Game.Content.World;
using Offroad.Platform.Hosting;
using Offroad.Platform.Scenes;

namespace Offroad.Game.Content.Story;

/// <summary>
/// The story valley's places, each one object under <c>Env</c> named after the switch that shows it, so one
/// environment serves all ten levels and each level switches its own places on and off.
/// </summary>
public static class StoryEnvironment
{
    /// <summary>The names of the switchable places, as the level set-up switches them.</summary>
    public static readonly string[] PlaceNames =
    {
        "PartyEnvironment", "JeepwashArea", "GarageJeep", "BachaLog", "PrinceAssets", "PetrollPump", "WaterFall",
        "DummyCars", "AnimalAndTrees", "AnimalsOnly", "Mud1", "Mud2", "L7", "dancefloorpeople", "Musicwalaaa", "fire",
        "SheruKiParty",
    };

    /// <summary>
    /// The places that start switched off: the fire is lit by level 5's blast and the tigers gather for level 8.
    /// Every other place starts on, as the levels that leave it alone expect.
    /// </summary>
    public static readonly string[] StartOff = { "fire", "SheruKiParty" };

    /// <summary>Builds every place under ENV in WORLD and returns them by name.</summary>
    public static IReadOnlyDictionary<string, SceneObject> Build(Engine engine, ValleyWorld world, SceneObject env)
    {
        var places = new Dictionary<string, SceneObject>();
        var looks = new PlaceLooks();
        using (engine.BeginBuild())
        {
            foreach (var name in PlaceNames) places[name] = engine.CreateObject(name, env);

            PlaceKit Kit(string name, PlaceSpot spot, float? yaw = null, Vector3? at = null)
            {
                var origin = at ?? spot.Position(world);
                return new PlaceKit(engine, world, places[name], looks, origin, yaw ?? FacingRoad(world, origin));
            }

            VillagePlaces.Garage(Kit("GarageJeep", StoryPlaces.GarageJeep));
            VillagePlaces.DummyCars(Kit("DummyCars", StoryPlaces.DummyCars));
            VillagePlaces.CarWash(Kit("JeepwashArea", StoryPlaces.JeepwashArea));
            var log = StoryPlaces.BachaLog.Position(world);
            VillagePlaces.LogCrossing(Kit("BachaLog", StoryPlaces.BachaLog, RoadYaw(world, log)));

            var lake = StoryPlaces.Lake.Position(world);
            lake.Y = LowestGround(world, lake, StoryPlaces.Lake.Radius) + 0.45f;
            var dance = StoryPlaces.dancefloorpeople.Position(world);
            var music = StoryPlaces.Musicwalaaa.Position(world);
            PartyPlaces.Ground(Kit("PartyEnvironment", StoryPlaces.PartyEnvironment), lake, StoryPlaces.Lake.Radius, dance, music);
            PartyPlaces.DanceFloor(Kit("dancefloorpeople", StoryPlaces.dancefloorpeople));
            PartyPlaces.MusicStall(Kit("Musicwalaaa", StoryPlaces.Musicwalaaa, YawToward(music, dance)));

            LandmarkPlaces.Palace(Kit("PrinceAssets", StoryPlaces.PrinceAssets));
            LandmarkPlaces.Station(Kit("PetrollPump", StoryPlaces.PetrollPump, at: world.PumpPosition));
            LandmarkPlaces.Fire(Kit("fire", StoryPlaces.fire, at: world.PumpPosition));
            var falls = StoryPlaces.WaterFall.Position(world);
            float along = world.Road.ClosestDistance(falls, out _);
            var roadSide = world.Road.PositionAt(along);
            roadSide += Vector3.Normalize(new Vector3(falls.X - roadSide.X, 0, falls.Z - roadSide.Z)) * (RoadStyle.Dirt.HalfWidth + 1f);
            LandmarkPlaces.Waterfall(Kit("WaterFall", StoryPlaces.WaterFall), world.Terrain.OnGround(roadSide.X, roadSide.Z));

            WildPlaces.Forest(Kit("AnimalAndTrees", StoryPlaces.AnimalAndTrees), StoryPlaces.AnimalAndTrees.Radius);
            WildPlaces.Animals(Kit("AnimalsOnly", StoryPlaces.AnimalsOnly));
            WildPlaces.Swamp(Kit("Mud1", StoryPlaces.Mud1), StoryPlaces.Mud1.Radius, 1);
            WildPlaces.Swamp(Kit("Mud2", StoryPlaces.Mud2), StoryPlaces.Mud2.Radius, 2);
            WildPlaces.Reserve(Kit("L7", StoryPlaces.L7), StoryPlaces.L7.Radius);
            WildPlaces.Gathering(Kit("SheruKiParty", StoryPlaces.SheruKiParty));

            foreach (var name in StartOff) places[name].SetActive(false);
        }
        return places;
    }

    /// <summary>Degrees of yaw that turn a place at ORIGIN to face the nearest point of the road.</summary>
    private static float FacingRoad(ValleyWorld world, Vector3 origin)
    {
        float along = world.Road.ClosestDistance(origin, out _);
        return YawToward(origin, world.Road.PositionAt(along));
    }

    private static float YawToward(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return d.X * d.X + d.Z * d.Z < 1e-6f ? 0f : MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
    }

    /// <summary>The road's heading at its point nearest P, in degrees of yaw.</summary>
    private static float RoadYaw(ValleyWorld world, Vector3 p)
    {
        float along = world.Road.ClosestDistance(p, out _);
        var t = world.Road.TangentAt(along);
        return MathF.Atan2(t.X, t.Z) * 180f / MathF.PI;
    }

    private static float LowestGround(ValleyWorld world, Vector3 centre, float radius)
    {
        float low = float.MaxValue;
        for (float dx = -radius; dx <= radius; dx += 2f)
            for (float dz = -radius; dz <= radius; dz += 2f)
                if (dx * dx + dz * dz <= radius * radius) low = MathF.Min(low, world.Terrain.Height(centre.X + dx, centre.Z + dz));
        return low;
    }
}
