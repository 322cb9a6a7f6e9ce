/*
 * Plays a race or a story level for a while, goes back to the menu and checks that the garbage
 * collector can free the scene's root objects. Enter starts the scene and returns names with weak
 * references only; the test then forces collections and reports what still holds up to three
 * survivors.
 */
using System.Runtime.CompilerServices;
using Offroad.Game.Menu;
using Offroad.Game.Tests.Support;

namespace Offroad.Game.Tests.Flow;

/// <summary>Nothing keeps a left scene alive: back at the menu, the last race or story level can be collected whole.</summary>
public class LeftSceneReleaseTests
{
    public static TheoryData<string> Scenes => new() { "race 10", "story level 7" };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_left_for_the_menu_is_collected(string scene)
    {
        using var game = new GameFixture(extraArgs: ["--dt", "0.02", "--autopilot"]).ToMainMenu();
        var left = Enter(game, scene);
        game.Engine.Scenes.LoadScene(1);
        game.Frames(5);
        // An object with a finalizer outlives the first collection, and what it refers to lives on
        // with it; the second pass can free them.
        for (int i = 0; i < 2; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        var alive = left.Where(w => w.Ref.IsAlive).Select(w => $"{w.Name} through {ReachablePath.To(w.Ref.Target!, game.Engine)}").Take(3).ToList();
        Assert.True(alive.Count == 0, "still reachable after going back to the menu: " + string.Join("; ", alive));
    }

    // Not inlined, so no local of the test method keeps a scene object alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string Name, WeakReference Ref)> Enter(GameFixture game, string scene)
    {
        if (scene.StartsWith("race", StringComparison.Ordinal))
        {
            var menu = game.Engine.FindComponent<MainmenuRacing>(includeInactive: true)!;
            MainmenuRacing.Instance = menu;
            menu.levelsNo = 10;
            game.Engine.Scenes.LoadScene(3);
        }
        else
        {
            MainMenuController.levelNo = 7;
            game.Engine.Scenes.LoadScene(2);
        }
        // 1500 frames at 0.02 s each give 30 s of play, so what the scene creates on the way is
        // checked too.
        game.Frames(30 * 50);
        return game.Engine.Roots.Where(r => !r.SurvivesSceneChange).Select(r => (r.Name, new WeakReference(r))).ToList();
    }
}
