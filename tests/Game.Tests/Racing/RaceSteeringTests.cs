using System.Numerics;
using Offroad.Game.Flow;
using Offroad.Game.Racing;
using Offroad.Platform.Input;
using Xunit.Abstractions;

namespace Offroad.Game.Tests.Racing;

public class RaceSteeringTests(ITestOutputHelper output)
{
    public enum Stretch { Level, SteepestDescent }

    public static TheoryData<int, Stretch> Stretches()
    {
        var d = new TheoryData<int, Stretch>();
        for (int race = 1; race <= GameLimits.RaceCount; race++)
            foreach (var s in Enum.GetValues<Stretch>()) d.Add(race, s);
        return d;
    }

    [Theory]
    [MemberData(nameof(Stretches))]
    public void Full_lock_at_110_kmh_on_the_race_road_turns_the_car_at_12_degrees_a_second(int race, Stretch stretch)
    {
        using var g = new RaceGame(race);
        g.ToGo();
        foreach (var e in g.Manager.Enemies()) e.SetActive(false);
        // No boost on the way: the pickups stand on the straights.
        g.Game.Object($"Levels[{race - 1}]/Pickups").SetActive(false);
        var line = g.Game.Engine.FindComponent<RacePlace>()!.line;
        // Each track's own ground and road: its straightest level 100 m, or the start of its steepest 30 m downhill.
        int at = stretch == Stretch.Level
            ? Enumerable.Range(0, line.Count).Where(i => MathF.Abs(Slope(line, i)) < 0.04f).OrderBy(i => Turn(line, i, 10)).First()
            : Enumerable.Range(0, line.Count).OrderBy(i => Slope(line, i)).First();
        int start = stretch == Stretch.Level ? at : (at - ApproachPoints + line.Count) % line.Count;
        var dir = Vector3.Normalize(Flat(line[(start + 1) % line.Count] - line[start]));
        var body = g.Player.Body;
        body.Teleport(line[start] + new Vector3(0, 1.1f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z)));
        g.Seconds(0.5f);
        // Along the ground under it; a descent is driven onto from the road before it, over its brow as a player would.
        body.Velocity = g.Player.Transform.Forward * (110f / 3.6f);
        var input = g.Game.Engine.Input;
        input.SetKey(Key.W, true);
        if (stretch != Stretch.Level)
            Assert.True(g.Until(() => Vector3.Dot(Flat(g.Player.Transform.Position - line[at]), dir) > -12f, 5), $"race {race}: reached the descent");
        input.SetKey(Key.D, true);
        int airborne = 0;
        g.Until(() => { airborne += g.Player.IsGrounded ? 0 : 1; return false; }, 0.5f);
        float from = Heading(g), speed = g.Player.SpeedKmh;
        g.Until(() => { airborne += g.Player.IsGrounded ? 0 : 1; return false; }, 0.6f);
        float rate = Wrap(Heading(g) - from) / 0.6f;
        input.SetKey(Key.W, false);
        input.SetKey(Key.D, false);
        float slope = MathF.Atan(-Slope(line, at)) * 180f / MathF.PI;
        output.WriteLine($"race {race}, {stretch} ({slope:0.0} deg down): {rate:0.0} deg/s at {speed:0} km/h, {airborne} steps in the air");
        Assert.True(speed > 95f, $"race {race}: still at speed ({speed:0} km/h)");
        Assert.True(rate >= 12f, $"race {race}, {stretch}: full lock at 110 km/h turns the car at {rate:0.0} deg/s");
    }

    /// <summary>Line points (about 10 m each) of road driven before a descent.</summary>
    private const int ApproachPoints = 6;

    private static float Heading(RaceGame g)
    {
        var f = g.Player.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    private static float Wrap(float d) => (d + 540f) % 360f - 180f;

    /// <summary>Rise over the next 30 m of the line from I, as a share.</summary>
    private static float Slope(List<Vector3> line, int i) => (line[(i + 3) % line.Count].Y - line[i].Y) / 30f;

    private static float Turn(List<Vector3> line, int i, int ahead)
    {
        var a = Flat(line[(i + 1) % line.Count] - line[i]);
        var b = Flat(line[(i + ahead + 1) % line.Count] - line[(i + ahead) % line.Count]);
        return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
