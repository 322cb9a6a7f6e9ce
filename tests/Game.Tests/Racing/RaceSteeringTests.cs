using System.Numerics;
using Offroad.Game.Flow;
using Offroad.Game.Racing;
using Offroad.Platform.Input;
using Xunit.Abstractions;

namespace Offroad.Game.Tests.Racing;

public class RaceSteeringTests(ITestOutputHelper output)
{
    public static TheoryData<int> Races => new(Enumerable.Range(1, GameLimits.RaceCount));

    [Theory]
    [MemberData(nameof(Races))]
    public void Full_lock_at_110_kmh_on_the_race_road_turns_the_car_at_12_degrees_a_second(int race)
    {
        using var g = new RaceGame(race);
        g.ToGo();
        foreach (var e in g.Manager.Enemies()) e.SetActive(false);
        // No boost on the way: the pickups stand on the straights.
        g.Game.Object($"Levels[{race - 1}]/Pickups").SetActive(false);
        var line = g.Game.Engine.FindComponent<RacePlace>()!.line;
        // The straightest level 100 m of the line, driven along at 110 km/h (each track's own ground and road).
        int at = Enumerable.Range(0, line.Count).Where(i => MathF.Abs(Slope(line, i)) < 0.04f).OrderBy(i => Turn(line, i, 10)).First();
        var dir = Vector3.Normalize(Flat(line[(at + 1) % line.Count] - line[at]));
        var body = g.Player.Body;
        body.Teleport(line[at] + new Vector3(0, 1.1f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z)));
        g.Seconds(0.5f);
        body.Velocity = Flat(g.Player.Transform.Forward) * (110f / 3.6f);
        var input = g.Game.Engine.Input;
        input.SetKey(Key.W, true);
        input.SetKey(Key.D, true);
        g.Seconds(0.5f);
        float from = Heading(g), speed = g.Player.SpeedKmh;
        g.Seconds(0.6f);
        float rate = Wrap(Heading(g) - from) / 0.6f;
        input.SetKey(Key.W, false);
        input.SetKey(Key.D, false);
        output.WriteLine($"race {race}: {rate:0.0} deg/s at {speed:0} km/h");
        Assert.True(speed > 95f, $"race {race}: still at speed ({speed:0} km/h)");
        Assert.True(rate >= 12f, $"race {race}: full lock at 110 km/h turns the car at {rate:0.0} deg/s");
    }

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
