/*
 * Sets up the escape from the burning gas station into the forest. Record's step lists start the
 * fire in the mid cutscene and put it out at the close of the ending. Build adds the camera shots
 * those steps refer to and then the route. Opening lists no start shots, so BuildStart makes only
 * one for the middle and two for the end.
 */
using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Game.Story;
using static Offroad.Game.Story.CutStep;

namespace Offroad.Game.Content.Story;

/// <summary>Story level 5.</summary>
public static partial class Level05
{
    /// <summary>What the shared components do in level 5.</summary>
    public static readonly LevelRecord Record = new()
    {
        Number = 5,
        Vehicle = new VehicleStart(38f, 80f, 0f),
        Statement = "Something smells wrong at the gas station... If trouble starts, get into the forest!",
        MidStatement = "Gas station is fired up and completly Destroy..!",
        Notice = "Warning! The gas station is about to blow. Get away!",
        Opening = Opening(Array.Empty<(int, float)>(), panelSeconds: 6f),
        Mid = MidCut(4, 7.5f,
            new[] { Mute(CutSound.CutsceneMusic), Play(CutSound.Bumb), On(CutThing.Fire), Say("Gas station is fired up and completly Destroy..!") },
            Unmute(CutSound.CutsceneMusic), Pause(CutSound.Bumb)),
        Ending = new[]
        {
            Off(CutThing.Camera), On(CutThing.EndShot, 2),
            Wait(6f),
            Off(CutThing.EndShot, 2), On(CutThing.EndShot, 3), On(CutThing.Panel), Play(CutSound.Tiger), Say("Wow....Nature is Beautyfull...!"),
            Wait(6f),
            Off(CutThing.Panel), Off(CutThing.EndShot, 3), Off(CutThing.Fire), Complete,
        },
        PlacesOff = new[] { "JeepwashArea", "GarageJeep", "PrinceAssets", "L7" },
        PlaceOffAtThingsoff = "PartyEnvironment",
        CheckpointObjects = new[] { 5, 10, 11 },
    };

    public static void Build(LevelBuild b)
    {
        BuildStart(b);
        BuildRoute(b);
    }

    /// <summary>The start shots and the cutscenes' camera moves.</summary>
    private static void BuildStart(LevelBuild b)
    {
        // The gas station that goes up in flames, and the way out into the forest.
        var station = b.Valley.PumpPosition;
        var forest = b.At(StoryPlaces.AnimalAndTrees);
        // Framed from the pump's position, not the vehicle's, so the view holds the station
        // wherever the driver is when it plays. Number 4 matches MidCut(4, 7.5f).
        b.Shot(CutThing.MidShot, 4, station + new Vector3(-30f, 10f, -25f), station + new Vector3(-22f, 16f, -32f), station + new Vector3(0f, 3f, 0f));
        // Ending shows shot 2 and then shot 3, with a Wait(6f) after each. Both look at the
        // forest, though the finish lies farther along the route.
        b.Shot(CutThing.EndShot, 2, forest + new Vector3(-30f, 12f, -20f), forest + new Vector3(-10f, 8f, -30f), forest);
        // Aimed 3 units higher than shot 2, and the only one of the three given an orbit.
        b.Shot(CutThing.EndShot, 3, forest + new Vector3(15f, 5f, -15f), forest + new Vector3(25f, 12f, 5f), forest + new Vector3(0f, 3f, 0f), orbit: 50f);
    }

    /// <summary>The route: checkpoints, respawn volumes, obstacles, the finish.</summary>
    static partial void BuildRoute(LevelBuild b);
}
