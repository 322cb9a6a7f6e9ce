using System.Numerics;
using Offroad.Game.Content.Racing;
using Offroad.Game.Content.Vehicles;
using Offroad.Game.Flow;
using Xunit.Abstractions;

namespace Offroad.Game.Tests.Racing;

/// <summary>The ten tracks' content, from their shaped ground alone (no scene): lengths, grid, line, pickups, checkpoints.</summary>
public class TrackContentTests(ITestOutputHelper output)
{
    private static readonly Lazy<TrackArea[]> Areas = new(() =>
        Enumerable.Range(1, GameLimits.RaceCount).AsParallel().AsOrdered().Select(r => TrackArea.Shape(RacingScene.Track(r))).ToArray());

    private static TrackArea Area(int race) => Areas.Value[race - 1];

    /// <summary>The most road between two checkpoints (the start and finish counted), and between two rows of nitro.</summary>
    public const float MaxCheckpointGap = 500f, MaxNitroGap = 900f;

    /// <summary>The tightest bend, metres of radius on the racing line, that a car on the keyboard still takes without a stop.</summary>
    public const float MinBendRadius = 24f;

    public static TheoryData<int> Races => new(Enumerable.Range(1, GameLimits.RaceCount));

    [Fact]
    public void Race_one_is_the_shortest_race_ten_the_longest_and_lengths_grow_with_the_race()
    {
        var lengths = Enumerable.Range(1, GameLimits.RaceCount).Select(r => Area(r).Road.Length).ToArray();
        output.WriteLine(string.Join(", ", lengths.Select((l, i) => $"{i + 1}: {l:0} m")));
        Assert.Equal(0, Array.IndexOf(lengths, lengths.Min()));
        Assert.Equal(lengths.Length - 1, Array.IndexOf(lengths, lengths.Max()));
        // Broadly growing: a race may be a little shorter than the one before, never more than a tenth, and it is
        // longer than every race three or more before it.
        for (int n = 1; n < lengths.Length; n++)
        {
            Assert.True(lengths[n] >= 0.9f * lengths[n - 1], $"race {n + 1} ({lengths[n]:0} m) against race {n} ({lengths[n - 1]:0} m)");
            for (int m = 0; m + 3 <= n; m++)
                Assert.True(lengths[n] > lengths[m], $"race {n + 1} ({lengths[n]:0} m) longer than race {m + 1} ({lengths[m]:0} m)");
        }
        // About a minute for the winner at the start, well over two at the end.
        Assert.InRange(lengths[0], 1800f, 2400f);
        Assert.InRange(lengths[^1], 3600f, 5000f);
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void The_grid_stands_wholly_past_the_finish_volume(int race)
    {
        var area = Area(race);
        var size = RacingScene.FinishSize(area);
        var centre = area.At(0f);
        var toLocal = Quaternion.Inverse(area.HeadingAt(0f));
        float halfLength = VehicleCatalogue.All.Max(v => v.Driving.ChassisSize.Z) / 2f;
        float halfWidth = VehicleCatalogue.All.Max(v => v.Driving.ChassisSize.X) / 2f;
        for (int slot = 0; slot <= area.Track.Opponents; slot++)
        {
            var (along, side) = RacingScene.Slot(slot);
            var fwd = area.Road.TangentAt(along);
            var right = area.Road.RightAt(along);
            var middle = area.At(along, side);
            foreach (var corner in new[] { -1f, 1f }.SelectMany(f => new[] { -1f, 1f }, (f, r) => middle + fwd * f * halfLength + right * r * halfWidth))
            {
                var local = Vector3.Transform(corner - centre, toLocal);
                Assert.True(local.Z > size.Z / 2f, $"race {race}: slot {slot}'s corner {local.Z:0.0} m past the line, inside the volume's {size.Z / 2f} m or behind it");
            }
            Assert.True(along < 80f, $"race {race}: slot {slot} stands {along} m past the line, not just past it");
        }
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void The_line_keeps_inside_the_ground_and_its_bends_are_drivable(int race)
    {
        var area = Area(race);
        var line = area.Line;
        float half = area.Track.Terrain.Size / 2f;
        float reach = line.Max(p => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)));
        // The ground rises into the rim's mountains past about 0.55 of the way out.
        Assert.True(reach < 0.66f * half, $"race {race}: the line reaches {reach:0} m out on ground {half:0} m across each way");
        for (int i = 0; i < line.Count; i++)
        {
            float gap = Vector3.Distance(line[i], line[(i + 1) % line.Count]);
            Assert.True(gap < TrackArea.LineSpacing * 1.6f, $"race {race}: the line jumps {gap:0.0} m at point {i}");
        }
        float tightest = float.MaxValue;
        int at = 0;
        for (int i = 0; i < line.Count; i++)
        {
            float r = Radius(line[(i - 2 + line.Count) % line.Count], line[i], line[(i + 2) % line.Count]);
            if (r < tightest) { tightest = r; at = i; }
        }
        output.WriteLine($"race {race}: {area.Road.Length:0} m, reach {reach / half:0.00} of the ground, tightest bend {tightest:0} m at {at * TrackArea.LineSpacing:0} m");
        Assert.True(tightest >= MinBendRadius, $"race {race}: a bend of {tightest:0} m radius at {at * TrackArea.LineSpacing:0} m along");
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void Nitro_and_checkpoints_are_spread_along_the_whole_lap(int race)
    {
        var area = Area(race);
        float length = area.Road.Length;
        var checks = RacingScene.CheckpointStations(area);
        var nitro = RacingScene.PickupStations(area);
        Assert.Equal(area.Track.Checkpoints, checks.Count);
        Assert.Equal(area.Track.NitroPickups, nitro.Count);
        // Checkpoints from the start to the finish; nitro round the lap, the last row to the first counted.
        float checkGap = LongestGap(checks.Prepend(0f).Append(length).ToList(), 0f);
        float nitroGap = LongestGap(nitro, length);
        output.WriteLine($"race {race}: longest stretch without a checkpoint {checkGap:0} m, without nitro {nitroGap:0} m");
        Assert.True(checkGap <= MaxCheckpointGap, $"race {race}: {checkGap:0} m between checkpoints of {length:0} m");
        Assert.True(nitroGap <= MaxNitroGap, $"race {race}: {nitroGap:0} m between nitro of {length:0} m");
        Assert.All(nitro, s => Assert.InRange(s, 0f, length));
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void Where_the_road_fords_the_river_it_stays_dry_with_water_beside_it(int race)
    {
        var area = Area(race);
        if (area.WaterAt(0f) == null || area.Track.Theme.RiverWidth <= 0f) return;
        var fords = new List<string>();
        float Across(Vector3 q) => q.X - area.Terrain.ValleyCenterX(q.Z);
        for (int i = 0; i < area.Line.Count; i++)
        {
            var p = area.Line[i];
            var next = area.Line[(i + 1) % area.Line.Count];
            if (MathF.Sign(Across(p)) == MathF.Sign(Across(next))) continue;
            float water = area.WaterAt(p.Z)!.Value;
            // Up and down the river from the road, past its verge: the river's bed.
            float bed = float.MaxValue;
            for (float off = 18f; off <= 40f; off += 2f)
            foreach (float z in new[] { p.Z + off, p.Z - off })
                bed = MathF.Min(bed, area.Terrain.Height(area.Terrain.ValleyCenterX(z), z));
            fords.Add($"{i * TrackArea.LineSpacing:0} m: road {p.Y:0.0}, water {water:0.0}, bed {bed:0.0}");
            Assert.True(water < p.Y - 0.3f, $"race {race}: the road under water at {i * TrackArea.LineSpacing:0} m ({p.Y:0.0} against {water:0.0})");
            Assert.True(bed < water - 0.3f, $"race {race}: a dry ford at {i * TrackArea.LineSpacing:0} m (bed {bed:0.0}, water {water:0.0})");
        }
        output.WriteLine($"race {race}: " + string.Join("; ", fords));
        Assert.True(fords.Count >= 2, $"race {race}: the road crosses the river {fords.Count} times");
    }

    private static float LongestGap(List<float> stations, float wrap)
    {
        var sorted = stations.Order().ToList();
        float most = wrap > 0f ? sorted[0] + wrap - sorted[^1] : 0f;
        for (int i = 1; i < sorted.Count; i++) most = MathF.Max(most, sorted[i] - sorted[i - 1]);
        return most;
    }

    // Radius of the circle through three points on the ground plane.
    private static float Radius(Vector3 a, Vector3 b, Vector3 c)
    {
        var p = new Vector2(a.X, a.Z); var q = new Vector2(b.X, b.Z); var r = new Vector2(c.X, c.Z);
        float cross = (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
        if (MathF.Abs(cross) < 1e-4f) return float.MaxValue;
        return Vector2.Distance(p, q) * Vector2.Distance(q, r) * Vector2.Distance(r, p) / (2f * MathF.Abs(cross));
    }
}
