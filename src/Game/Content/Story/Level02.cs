using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Game.Story;
using static Offroad.Game.Story.CutStep;

namespace Offroad.Game.Content.Story;

/// <summary>Story level 2.</summary>
public static partial class Level02
{
    /// <summary>What the shared components do in level 2.</summary>
    public static readonly LevelRecord Record = new()
    {
        Number = 2,
        Vehicle = new VehicleStart(38f, -120f, 0f),
        Countdown = true,
        Statement = "The tank is nearly empty! Get to the petrol pump before the clock runs out.",
        MidStatement = "Hear that? That's the waterfall trail. The pump isn't far now, hurry!",
        Notice = "Careful! Something is on the road ahead.",
        Opening = Opening(Array.Empty<(int, float)>(), panelSeconds: 6f, then: On(CutThing.Fuel)),
        Mid = MidCut(1, 8f, new[] { Pause(CutSound.CutsceneMusic), Play(CutSound.Waterfall) }, Pause(CutSound.Waterfall)),
        Ending = new[]
        {
            Pause(CutSound.Finish), Off(CutThing.Fuel), Play(CutSound.CutsceneMusic), On(CutThing.EndShot, 1), On(CutThing.Rush),
            Wait(6f),
            Off(CutThing.Rush), Off(CutThing.EndShot, 1), Pause(CutSound.CutsceneMusic), Complete,
        },
        PlacesOff = new[] { "PartyEnvironment", "JeepwashArea", "GarageJeep", "AnimalAndTrees", "AnimalsOnly", "L7" },
        CheckpointObjects = new[] { 1, 8 },
    };

    public static void Build(LevelBuild b)
    {
        BuildStart(b);
        BuildRoute(b);
    }

    /// <summary>The start shots and the cutscenes' camera moves.</summary>
    private static void BuildStart(LevelBuild b)
    {
        // Nearly out of fuel: from the village's north end up past the waterfall trail to the pump.
        var fall = b.At(StoryPlaces.WaterFall);
        var pump = b.Valley.PumpPosition;
        b.Shot(CutThing.MidShot, 1, fall + new Vector3(30f, 8f, -25f), fall + new Vector3(18f, 14f, -30f), fall + new Vector3(0f, 6f, 0f), orbit: 25f);
        b.Shot(CutThing.EndShot, 1, pump + new Vector3(-16f, 5f, -12f), pump + new Vector3(-8f, 9f, -18f), pump + Vector3.UnitY);
    }

    /// <summary>The route: checkpoints, respawn volumes, obstacles, the finish.</summary>
    static partial void BuildRoute(LevelBuild b);
}
