using Offroad.Game.Menu;
using Offroad.Game.Racing;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Racing;

/// <summary>The game headless in the racing scene on race N, chosen through the racing menu as a player would.</summary>
public sealed class RaceGame : IDisposable
{
    public RaceGame(int race, int car = 0, Action<Offroad.Platform.Storage.Preferences>? prefs = null, params string[] args)
    {
        Game = new GameFixture(seedPrefs: prefs, extraArgs: new[] { "--dt", "0.02" }.Concat(args).ToArray()).ToMainMenu();
        MainMenuController.carNumber = car;
        var menu = Game.Engine.FindComponent<MainmenuRacing>(includeInactive: true)!;
        MainmenuRacing.Instance = menu;
        menu.levelsNo = race;
        Game.Engine.Scenes.LoadScene(3);
        Game.Frames(2);
    }

    public GameFixture Game { get; }
    public GameManager Manager => GameManager.Instance!;
    public VehicleController Player => Manager.ActivePlayer!.GetComponent<VehicleController>()!;
    public double Time => Game.Engine.Clock.Time;

    public void Seconds(float s) => Game.Frames((int)MathF.Ceiling(s / 0.02f));

    /// <summary>Runs until CONDITION holds or SECONDS of frames have passed; true if it held.</summary>
    public bool Until(Func<bool> condition, float seconds)
    {
        int frames = (int)(seconds / 0.02f);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Game.Frames(1);
        }
        return condition();
    }

    public void Dispose() => Game.Dispose();
}

public static class RaceGameExtensions
{
    /// <summary>Runs to the end of the countdown (the driving controls on).</summary>
    public static void ToGo(this RaceGame g)
    {
        Assert.True(g.Until(() => g.Manager.cutSceneOver, 40), "the cutscene ends");
        Assert.True(g.Until(() => g.Manager.drivingControls!.ActiveInHierarchy, 10), "the countdown ends");
    }

    /// <summary>The current race's finish-line volume.</summary>
    public static Offroad.Platform.Core.SceneObject FinishLine(this RaceGame g) =>
        g.Manager.Levels[g.Manager.LevelNo - 1].GetChild(1)!.GetChild(0)!;

    /// <summary>Puts CAR on the finish line, still, as if it had just driven onto it.</summary>
    public static void PutOnLine(this RaceGame g, Offroad.Platform.Core.SceneObject car)
    {
        var line = g.FinishLine().Transform;
        var body = car.GetComponent<Offroad.Platform.Physics.Body>()!;
        body.Teleport(line.Position - new System.Numerics.Vector3(0, 1f, 0), line.Rotation);
        body.Velocity = System.Numerics.Vector3.Zero;
    }
}
