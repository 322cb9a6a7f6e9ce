/*
 * Tests the game's sound clips by building them from GameClips.Recipes and inspecting their raw
 * samples. Names() turns that table into one theory case per recipe, so a new recipe is tested
 * without an edit here. The first theory calls a recipe's own builder, the second takes the clip
 * from BuildAll, and the last test compares the shared clip properties with a BuildAll result.
 */
using Offroad.Game.Content.Audio;
using Offroad.Platform.Audio;

namespace Offroad.Game.Tests.Content.Audio;

public class GameClipsTests
{
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var r in GameClips.Recipes) data.Add(r.Name);
        return data;
    }

    /// <summary>
    /// Array.Find gives a default tuple with a null Build for an unknown name; the theory names
    /// come from the same table, so a match exists.
    /// </summary>
    private static (string Name, bool Loops, Func<AudioClip> Build) Recipe(string name) =>
        Array.Find(GameClips.Recipes, r => r.Name == name);

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_clip_is_deterministic_in_range_and_of_a_sensible_length(string name)
    {
        var recipe = Recipe(name);
        var a = recipe.Build();
        var b = recipe.Build();
        Assert.Equal(name, a.Name);
        Assert.Equal(a.Samples, b.Samples); // same bytes on every run
        Assert.True(Synth.Peak(a.Samples) <= 1f);
        Assert.True(Synth.Peak(a.Samples) > 0.3f, "too quiet to hear");
        Assert.All(a.Samples, v => Assert.True(float.IsFinite(v)));
        Assert.InRange(a.Length, 0.02f, 16.5f);
        if (recipe.Loops) Assert.True(a.Length >= 0.9f, "a loop this short would be heard repeating");
        if (name.EndsWith("Music")) Assert.InRange(a.Length, 8f, 16.5f);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Loops_join_without_a_click_and_one_shots_start_and_end_in_silence(string name)
    {
        var recipe = Recipe(name);
        var x = GameClips.BuildAll().Single(c => c.Name == name).Samples;
        if (recipe.Loops)
        {
            // a click is a jump far bigger than the steps around it: compare the joint with its neighbours
            float local = 0f;
            // Sixteen steps are measured at each end, so a looping clip needs at least 17 samples.
            for (int i = 1; i <= 16; i++)
                local = MathF.Max(local, MathF.Max(MathF.Abs(x[i] - x[i - 1]), MathF.Abs(x[^i] - x[^(i + 1)])));
            float wrap = MathF.Abs(x[0] - x[^1]);
            // With neighbouring steps up to 0.02 the joint may jump 0.031; the added 0.001 keeps a
            // nearly flat joint from failing on rounding.
            Assert.True(wrap <= 1.5f * local + 1e-3f, $"{name}: wrap {wrap} against neighbouring steps up to {local}");
        }
        else
        {
            Assert.True(MathF.Abs(x[0]) < 1e-3f && MathF.Abs(x[^1]) < 1e-3f, $"{name} clicks at an edge");
        }
    }

    [Fact]
    public void Clips_are_built_once_and_shared()
    {
        Assert.Same(GameClips.Click, GameClips.Click);
        Assert.Equal("EngineLoop", GameClips.EngineLoop.Name);
        var all = GameClips.BuildAll(parallel: false);
        Assert.Equal(GameClips.Recipes.Length, all.Count);
        Assert.Contains(GameClips.Click, all);
        Assert.Equal(all.Count, all.Select(c => c.Name).Distinct().Count());
    }
}
