using System.Numerics;
using Offroad.Game.Menu;
using Offroad.Game.Story;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.Story;

/// <summary>Makes the story scene's <see cref="StoryDrive"/>: its object, the free-mode route, and the screen it shows.</summary>
public static class StoryDriveKit
{
    /// <summary>Makes the scene's kit once, the first time a level's route is built.</summary>
    public static StoryDrive Ensure(LevelBuild b)
    {
        var existing = b.Engine.FindComponent<StoryDrive>(includeInactive: true);
        if (existing != null && !existing.SceneObject.IsDestroyRequested) return existing;
        // Off-road legs and the chasing tiger find their way round the valley's trees, rocks and buildings.
        var nav = Platform.Navigation.NavSurface.Of(b.Engine);
        if (nav.HeightSampler == null) b.Valley.RegisterNavigation(b.Engine);
        var root = b.Engine.CreateObject("StoryDrive");
        var d = root.AddComponent<StoryDrive>();
        d.FreeRoute.AddRange(b.Valley.Road.Sample(8f).Select(p => b.Valley.Terrain.OnGround(p.X, p.Z)));
        d.P = b.Engine.CreateObject("P", root);
        BuildScreen(d, b.Engine, root);
        return d;
    }

    private static void BuildScreen(StoryDrive d, Engine engine, SceneObject root)
    {
        var canvas = engine.CreateObject("StoryDriveCanvas", root);
        canvas.AddComponent<Canvas>().SortOrder = 5;
        canvas.AddComponent<UiRect>().Stretch();
        var overlay = UiKit.Screen(canvas, "MudOverlay", active: false, backing: new Rgba(0.24f, 0.16f, 0.08f, 0.18f));
        d.mudonscreen.Add(UiKit.Picture(overlay, "mudonscreen[0]", Splat(1), Place.TopLeft(230, 190, 420, 300), new Rgba(0.32f, 0.22f, 0.12f, 0.85f)).SceneObject);
        d.mudonscreen.Add(UiKit.Picture(overlay, "mudonscreen[1]", Splat(2), Place.TopRight(-220, 400, 380, 320), new Rgba(0.28f, 0.19f, 0.1f, 0.8f)).SceneObject);
        for (int i = 0; i < StoryDrive.CheckpointTexts.Length; i++)
        {
            // A line of the notices: the stack puts the ones a level shows together one under the other.
            var panel = UiKit.Panel(canvas, $"CPobjects[{i}]", HudLayout.PlaceOf(new RectF(0f, 0f, 520f, 24f)), active: false,
                color: new Rgba(0.08f, 0.1f, 0.12f, 0.78f));
            panel.AddComponent<Notice>();
            UiKit.Label(panel, "Text", StoryDrive.CheckpointTexts[i], Place.Center(0f, 0f, 500f, 24f), size: 19f, color: new Rgba(1f, 0.78f, 0.3f, 1f), bold: true);
            d.CPobjects.Add(panel);
        }
    }

    private static Picture Splat(int seed) => new($"mud splat {seed}", (p, r, tint) =>
    {
        var rnd = new Random(seed);
        var c = r.Center;
        p.FillCircle(c, MathF.Min(r.Width, r.Height) * 0.32f, tint);
        for (int i = 0; i < 9; i++)
        {
            float a = (float)(rnd.NextDouble() * MathF.Tau), d = (float)(0.25 + rnd.NextDouble() * 0.25) * MathF.Min(r.Width, r.Height);
            p.FillCircle(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d, (float)(8 + rnd.NextDouble() * 30), tint);
        }
    });
}
