/*
 * Runs the same scene under different seeds and compares where the computer-driven cars end, how
 * they vary and which waypoints they follow. Drive builds the game for a scene and seed, and
 * Record steps it and copies the results out before the game is disposed. The test then compares
 * four such runs: one seed twice, another seed, and no seed.
 */
using System.Numerics;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Racing;

/// <summary>--seed gives the opponents their small differences: two seeds, two runs; one seed, one run; one world.</summary>
public class SeededOpponentsTests
{
    /// <summary>
    /// Compare runs list by list: the record's own equality would compare the lists by reference,
    /// so two identical runs would differ.
    /// </summary>
    private sealed record Run(List<Vector3> Positions, List<AiVariation> Variations, List<List<Vector3>> Lines);

    private static Run Drive(string scene, int? seed, float seconds)
    {
        // The step is fixed at 0.02 s because Record divides by the same figure to get its frame
        // count: 60 s is 3000 frames.
        var args = new List<string> { "--dt", "0.02" };
        // A null seed leaves the flag out, so the run uses the default seed.
        if (seed is int s) args.AddRange(["--seed", s.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        if (scene == "sandbox")
        {
            using var game = new GameFixture(extraArgs: [.. args, "--sandbox"]);
            return Record(game, seconds);
        }
        using var race = new RaceGame(10, args: [.. args]);
        return Record(race.Game, seconds);
    }

    private static Run Record(GameFixture game, float seconds)
    {
        game.Frames((int)(seconds / 0.02f));
        // Sorting by name in ordinal order puts the same car at the same index in each run, which
        // the pairwise comparisons rely on.
        var ais = game.Engine.FindComponents<AiDriver>().OrderBy(a => a.SceneObject.Name, StringComparer.Ordinal).ToList();
        // Without any drivers the lists would be empty, and the equality checks would pass without
        // proving anything.
        Assert.NotEmpty(ais);
        return new Run(ais.Select(a => a.Transform.Position).ToList(), ais.Select(a => a.Variation).ToList(), ais.Select(a => a.Waypoints.ToList()).ToList());
    }

    [Theory]
    [InlineData("race 10", 60f)]
    [InlineData("sandbox", 30f)]
    public void Two_seeds_give_two_runs_one_seed_the_same_run_and_the_world_is_the_same(string scene, float seconds)
    {
        var a = Drive(scene, 999, seconds);
        var again = Drive(scene, 999, seconds);
        var b = Drive(scene, 4242, seconds);
        var tuned = Drive(scene, null, seconds);

        Assert.Equal(a.Positions, again.Positions);
        Assert.NotEqual(a.Positions, b.Positions);
        // Inequality alone would be met by a tiny numeric difference, so at least one car must end
        // over a metre from its counterpart.
        Assert.True(a.Positions.Zip(b.Positions).Max(p => Vector3.Distance(p.First, p.Second)) > 1f, "the seeds' cars are metres apart somewhere");
        Assert.All(tuned.Variations, v => Assert.Equal(AiVariation.None, v)); // the default seed is the tuned run
        foreach (var v in a.Variations.Concat(b.Variations))
        {
            Assert.InRange(v.Pace, 1f - AiVariation.MaxPaceChange, 1f + AiVariation.MaxPaceChange);
            Assert.InRange(MathF.Abs(v.LineOffsetM), 0f, AiVariation.MaxLineOffsetM);
        }
        // The tracks and the valley do not depend on the seed: every car follows the same line in each run.
        Assert.Equal(tuned.Lines, a.Lines);
        Assert.Equal(tuned.Lines, b.Lines);
        Assert.Equal(EngineOptions.DefaultSeed, new Offroad.App.CommandLine().Seed);
    }
}
