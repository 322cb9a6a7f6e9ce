using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Game.Story;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using static Offroad.Game.Story.CutStep;

namespace Offroad.Game.Content.Story;

/// <summary>Story level 10.</summary>
public static partial class Level10
{
    /// <summary>What the shared components do in level 10.</summary>
    public static readonly LevelRecord Record = new()
    {
        Number = 10,
        Vehicle = new VehicleStart(38f, 270f, 180f),
        Hour = DayHour.Dusk,
        Statement = "The last run home! The valley is quiet at dusk. Bring your vehicle safely back to the village.",
        MidStatement = "Almost home!",
        Notice = "Careful! Something is on the road ahead.",
        Opening = Opening(new[] { (12, 4.5f), (13, 3.5f) }, panelSeconds: 8f),
        Ending = new[] { Off(CutThing.FinishParticles), Play(CutSound.Finish) },
        PlacesOff = new[]
        {
            "PartyEnvironment", "JeepwashArea", "BachaLog", "PetrollPump", "WaterFall", "DummyCars", "AnimalAndTrees",
            "AnimalsOnly", "Mud1", "Mud2", "L7", "dancefloorpeople", "Musicwalaaa", "fire",
        },
    };

    public static void Build(LevelBuild b)
    {
        BuildStart(b);
        BuildRoute(b);
    }

    /// <summary>The start shots and the cutscenes' camera moves.</summary>
    private static void BuildStart(LevelBuild b)
    {
        // The last run home through the emptied valley at dusk.
        var village = b.At(StoryPlaces.Village);
        b.AtStart((at, yaw) => b.Shot(CutThing.StartShot, 12, LevelBuild.Local(at, yaw, 40f, 35f, 20f), LevelBuild.Local(at, yaw, 10f, 10f, 15f), at + Vector3.UnitY));
        b.Shot(CutThing.StartShot, 13, village + new Vector3(-50f, 40f, 60f), village + new Vector3(40f, 30f, 60f), village);
        if (b.IsPlayed) Dusk(b);
    }

    /// <summary>Evening light for the last level: a low warm sun and a dimmer sky.</summary>
    private static void Dusk(LevelBuild b)
    {
        var rs = RenderSettings.Of(b.Engine);
        rs.AmbientColor = new Rgba(0.72f, 0.58f, 0.52f);
        rs.SunColor = new Rgba(1f, 0.62f, 0.35f);
        rs.SunDirection = Vector3.Normalize(new Vector3(-0.8f, -0.25f, 0.3f));
        rs.SkyTop = new Rgba(0.32f, 0.3f, 0.52f);
        rs.SkyHorizon = new Rgba(0.95f, 0.62f, 0.42f);
    }

    /// <summary>The route: checkpoints, respawn volumes, obstacles, the finish.</summary>
    static partial void BuildRoute(LevelBuild b);
}
