/*
 * Sets up the drive through two swamps to the car wash. Record holds the cutscene steps, and Build
 * creates the shots, the two walkers and the route. BuildStart builds the walkers and aims the mid
 * shot at the same ground point, so the two stay together. The wash shots are framed from the car
 * wash place, where the route also ends.
 */
using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Game.Story;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using static Offroad.Game.Story.CutStep;

namespace Offroad.Game.Content.Story;

/// <summary>Story level 6.</summary>
public static partial class Level06
{
    /// <summary>What the shared components do in level 6.</summary>
    public static readonly LevelRecord Record = new()
    {
        Number = 6,
        Vehicle = new VehicleStart(38f, -20f, 180f),
        Statement = "Cross both swamps - press 4x4 when the mud gets deep - then treat your ride to the car wash.",
        MidStatement = "A couple is out for a walk by the road. Slow down and pass them gently!",
        Notice = "Careful! Deep mud ahead.",
        Opening = Opening(new[] { (4, 4.5f) }, panelSeconds: null),
        Mid = MidCut(5, 8f, new[] { Play(CutSound.Couple), Pause(CutSound.CutsceneMusic) }, Pause(CutSound.Couple)),
        Ending = new[]
        {
            Off(CutThing.Camera), Off(CutThing.Musician), Off(CutThing.MudOnScreen, 0), Off(CutThing.MudOnScreen, 1), Off(CutThing.Onlookers),
            On(CutThing.CarwashBrushes), Wash(6f), On(CutThing.WashShot),
            Wait(6f),
            Off(CutThing.WashShot), Say("Good Job....!"), Complete,
        },
        PlacesOff = new[] { "PartyEnvironment", "GarageJeep", "PrinceAssets", "PetrollPump", "L7" },
        CheckpointObjects = new[] { 6, 12, 13 },
    };

    public static void Build(LevelBuild b)
    {
        BuildStart(b);
        BuildRoute(b);
    }

    /// <summary>The start shots and the cutscenes' camera moves.</summary>
    private static void BuildStart(LevelBuild b)
    {
        // Both swamps, then the car wash at the valley's south end.
        var mud1 = b.At(StoryPlaces.Mud1);
        var mud2 = b.At(StoryPlaces.Mud2);
        var wash = b.At(StoryPlaces.JeepwashArea);
        // The camera travels from above the first swamp to beside the second, always aimed at the
        // midpoint between them, so moving either swamp shifts the view too.
        b.Shot(CutThing.StartShot, 4, mud1 + new Vector3(30f, 35f, 35f), mud2 + new Vector3(45f, 28f, 5f), (mud1 + mud2) / 2f);
        // One point serves both the walkers and their shot. Its X of 46 lies 8 units from the
        // vehicle's starting X of 38.
        var walk = b.Ground(46f, -135f);
        Couple(b, walk);
        b.Shot(CutThing.MidShot, 5, walk + new Vector3(-9f, 3f, 9f), walk + new Vector3(-10f, 3.5f, -6f), walk + new Vector3(0f, 1f, 0f), orbit: 20f);
        // Registers the same view once per entry in playersScene, with the entry's index as shot
        // number. Ending switches WashShot on without giving a number. An empty list would give no
        // wash shot.
        for (int i = 0; i < b.playersScene.Count; i++)
            b.Shot(CutThing.WashShot, i, wash + new Vector3(-9f, 3.5f, -7f), wash + new Vector3(9f, 4.5f, -7f), wash + new Vector3(0f, 1f, 0f), orbit: 20f);
    }

    /// <summary>The route: checkpoints, respawn volumes, obstacles, the finish.</summary>
    static partial void BuildRoute(LevelBuild b);

    /// <summary>Two walkers by the road for the mid cutscene: bodies from capsules, heads from spheres.</summary>
    private static void Couple(LevelBuild b, Vector3 at)
    {
        // The root stands at the given point, and the walkers are placed 0.45 to either side of
        // it, 0.9 apart.
        var root = b.Engine.CreateObject("Couple", b.Root);
        root.Transform.Position = at;
        var skin = new Rgba(0.86f, 0.66f, 0.5f);
        (float X, Rgba Shirt, float Height)[] people = { (-0.45f, new Rgba(0.2f, 0.45f, 0.8f), 1.75f), (0.45f, new Rgba(0.85f, 0.25f, 0.45f), 1.62f) };
        foreach (var (x, shirt, h) in people)
        {
            var body = b.Engine.CreateObject("Walker", root);
            // Sizes scale with the walker's height h, so one formula serves both. For h = 1.75 the
            // body's centre is 0.735 above the root.
            body.Transform.LocalPosition = new Vector3(x, h * 0.42f, 0f);
            body.AddComponent<MeshRenderer>().Mesh = Primitives.Capsule(0.22f, h * 0.62f, 10, 3, shirt);
            var head = b.Engine.CreateObject("Head", body);
            // The head is a child of the body, so the offsets add up: 0.42h + 0.45h = 0.87h. For h
            // = 1.75 its centre is about 1.52 above the root.
            head.Transform.LocalPosition = new Vector3(0f, h * 0.45f, 0f);
            head.AddComponent<MeshRenderer>().Mesh = Primitives.Sphere(0.15f, 10, 6, skin);
        }
    }
}
