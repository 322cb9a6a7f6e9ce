/*
 * Sets up the night drive to the party by the lake. Record lists the cutscene steps and the places
 * to switch off, and Build adds the camera shots and then the route. The three shots are all
 * framed from the party's position, so they follow if that place moves. The party must stay out of
 * PlacesOff, since the route also ends beside it.
 */
using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Game.Story;
using Offroad.Platform.Rendering;
using static Offroad.Game.Story.CutStep;

namespace Offroad.Game.Content.Story;

/// <summary>Story level 4.</summary>
public static partial class Level04
{
    /// <summary>What the shared components do in level 4.</summary>
    public static readonly LevelRecord Record = new()
    {
        Number = 4,
        Vehicle = new VehicleStart(38f, -60f, 0f),
        Hour = DayHour.Night,
        Statement = "There's a party at the lake tonight! Follow the checkpoints down to the lakeside.",
        MidStatement = "There it is! Lights, music, dancing... just a little further.",
        Notice = "Careful! Something is on the road ahead.",
        Opening = Opening(new[] { (3, 7f) }, panelSeconds: 4.5f),
        Mid = MidCut(3, 8f, new[] { Play(CutSound.CutsceneMusic) }),
        Ending = new[]
        {
            Pause(CutSound.Finish), Play(CutSound.Party), On(CutThing.Particles4), On(CutThing.EndShot, 4),
            Wait(7f),
            Off(CutThing.EndShot, 4), Off(CutThing.Particles4), Pause(CutSound.Party), Complete,
        },
        PlacesOff = new[] { "JeepwashArea", "PetrollPump", "AnimalAndTrees", "AnimalsOnly", "L7" },
        CheckpointObjects = new[] { 3, 4, 7, 14 },
    };

    public static void Build(LevelBuild b)
    {
        BuildStart(b);
        BuildRoute(b);
    }

    /// <summary>The start shots and the cutscenes' camera moves.</summary>
    private static void BuildStart(LevelBuild b)
    {
        // Down the valley to the party by the lake.
        var party = b.At(StoryPlaces.PartyEnvironment);
        // Number 3 pairs with (3, 7f) in Opening. The camera crosses 75 units in X while looking 2
        // above the party's origin.
        b.Shot(CutThing.StartShot, 3, party + new Vector3(-40f, 18f, -30f), party + new Vector3(35f, 14f, -35f), party + new Vector3(0f, 2f, 0f), orbit: 60f);
        // Also number 3, but under MidShot, to match MidCut(3, 8f). The camera closes in from
        // about 45 to 30 units away horizontally.
        b.Shot(CutThing.MidShot, 3, party + new Vector3(20f, 6f, -40f), party + new Vector3(10f, 8f, -28f), party + new Vector3(0f, 2f, 0f));
        // Ending switches EndShot 4 on and, after Wait(7f), off by this same number.
        b.Shot(CutThing.EndShot, 4, party + new Vector3(-14f, 4f, -10f), party + new Vector3(12f, 6f, -12f), party + new Vector3(0f, 1.5f, 0f), orbit: 30f);
    }

    /// <summary>The route: checkpoints, respawn volumes, obstacles, the finish.</summary>
    static partial void BuildRoute(LevelBuild b);
}
