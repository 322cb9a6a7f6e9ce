using System.Numerics;
using Offroad.Game.Flow;
using Offroad.Game.Menu;
using Offroad.Game.Story;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Story;

/// <summary>A story level loaded headless at 50 frames a second and played up to the hand-over of the vehicle.</summary>
public sealed class StoryLevel : IDisposable
{
    public const float Step = 0.02f;

    public StoryLevel(int level, int car = 0, bool handOver = true)
    {
        Game = new GameFixture(extraArgs: new[] { "--dt", "0.02" }).ToMainMenu();
        Game.Engine.Prefs.SetInt(PrefKeys.Coins, 0);
        MainMenuController.levelNo = level;
        MainMenuController.carNumber = car;
        MainMenuController.Instance!.Mode = 0;
        Game.Engine.Scenes.LoadScene(GameScenes.Story);
        Game.Frames(3);
        Level = level;
        if (!handOver) return;
        Assert.True(Game.Host.RunUntil(() => Controls.ActiveInHierarchy, 40), "the start sequence handed the vehicle over");
        Game.Frames(2); // the parked vehicle is let go on the next fixed step
    }

    public GameFixture Game { get; }
    public int Level { get; }
    public GameManagerController Gm => GameManagerController.Instance!;
    public LevelController Lc => LevelController.Instance!;
    public CutSceneHandler Cut => CutSceneHandler.Instance!;
    public SceneObject Buggy => Gm.ActiveBuggy!;
    public Body Body => Buggy.GetComponent<Body>()!;
    public CarsController Cars => Buggy.GetComponent<CarsController>()!;
    public SceneObject Controls => Lc.DrivingControls!;
    public HoldButton Gas => Controls.GetComponent<DrivingControls>()!.GasButton!;
    public LevelRoute Route => Lc.levels[Level - 1].GetComponent<LevelRoute>()!;
    public int Coins => Game.Engine.Prefs.GetInt(PrefKeys.Coins);

    public void Seconds(double s) => Game.Frames((int)Math.Round(s / Step));

    /// <summary>Frames until CONDITION holds; the seconds it took.</summary>
    public double Until(Func<bool> condition, double max = 30)
    {
        double t0 = Game.Engine.Clock.Time;
        Assert.True(Game.Host.RunUntil(condition, max), $"within {max} s");
        return Game.Engine.Clock.Time - t0;
    }

    /// <summary>Puts the vehicle, standing, at TARGET's pose (into a volume: it enters on the next fixed step).</summary>
    public void Teleport(SceneObject target) => Teleport(target.Transform.Position, target.Transform.Rotation);

    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Body.Teleport(position, rotation);
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>The level's objects tagged TAG under its content, in the order the route made them.</summary>
    public List<SceneObject> Tagged(string tag) =>
        Lc.levels[Level - 1].GetComponentsInChildren<Offroad.Platform.Physics.Collider>(includeInactive: true)
            .Select(c => c.SceneObject).Where(o => o.Tag == tag).Distinct().ToList();

    public void Dispose() => Game.Dispose();
}
