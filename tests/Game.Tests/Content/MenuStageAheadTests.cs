/*
 * Follows the menu stage's meshes from the splash, which makes them ahead, through the preload
 * queue to the menu that draws them. The fixture marks the queue as taken before the start, and
 * the test then plays the renderer's part by emptying it.
 */
using Offroad.Game.Content;
using Offroad.Game.Content.Menu;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Rendering;

namespace Offroad.Game.Tests.Content;

public class MenuStageAheadTests
{
    /// <summary>
    /// Reduces meshes to name and sizes in sorted order, so two separately built stages compare
    /// equal whatever order they were made in.
    /// </summary>
    private static (string Name, int Vertices, int Triangles)[] Shape(IEnumerable<MeshData> meshes) =>
        meshes.Select(m => (m.Name, m.Positions.Count, m.TriangleCount)).OrderBy(x => x.Name).ThenBy(x => x.Count).ToArray();

    [Fact]
    public void The_menu_after_the_splash_draws_the_stage_made_ahead_and_a_later_menu_makes_its_own()
    {
        // A window's renderer takes what the splash hands over.
        using var game = new GameFixture(beforeStart: e => MeshPreloads.Of(e).Taken = true);
        var preloads = MeshPreloads.Of(game.Engine);
        game.ToMainMenu();

        var handed = new List<MeshData>();
        while (preloads.TryTake(out var m)) handed.Add(m);
        // Far meshes and inactive objects count too, since a mesh handed over may be used only at
        // a distance or later.
        var drawn = game.Engine.FindComponents<MeshRenderer>(includeInactive: true).SelectMany(r => new[] { r.Mesh, r.FarMesh })
            .Concat(game.Engine.FindComponents<LodGroup>(includeInactive: true).Select(g => g.FarMesh)).OfType<MeshData>().ToHashSet();
        Assert.NotEmpty(handed);
        Assert.All(handed, m => Assert.Contains(m, drawn));
        // The same stage as one made on the spot.
        Assert.Equal(Shape(MenuStage.MakeMeshes().All), Shape(handed));

        game.Engine.Scenes.LoadScene(1);
        game.Frames(2);
        var again = game.Engine.FindComponents<MeshRenderer>(includeInactive: true).Select(r => r.Mesh).OfType<MeshData>();
        Assert.DoesNotContain(again, handed.Contains);
        // The queue was emptied above, so anything found now would have come from the second menu.
        Assert.False(preloads.TryTake(out _));
    }
}
