using System.Numerics;
using Offroad.Game.Guidance;
using Offroad.Game.Story;

namespace Offroad.Game.Tests.Story;

public class RouteGuideTests
{
    // A route north 40 m, then east 40 m, then back west past its own start line (a loop's return).
    private static readonly List<Vector3> Path = Enumerable.Range(0, 9).Select(i => new Vector3(0, 0, i * 5f))
        .Concat(Enumerable.Range(1, 8).Select(i => new Vector3(i * 5f, 0, 40f)))
        .Concat(Enumerable.Range(1, 8).Select(i => new Vector3(40f - i * 5f, 0, 2f))).ToList();

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]        // at the start facing north: straight on
    [InlineData(0f, 30f, 0f, 0.1f)]     // the bend to the east is ahead and right
    [InlineData(0f, 30f, 90f, -0.3f)]   // facing east there, the corner still to the north is to the left
    public void The_arrow_turns_toward_the_route_ahead(float x, float z, float headingDeg, float expectSign)
    {
        var pos = new Vector3(x, 0, z);
        int i = RouteGuide.NearestAhead(Path, 0, pos);
        var target = RouteGuide.PointAhead(Path, i, RouteGuide.LookAhead);
        float h = headingDeg * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(h), 0, MathF.Cos(h));
        var right = new Vector3(MathF.Cos(h), 0, -MathF.Sin(h)); // X is right of +Z in this world
        float angle = RouteGuide.TurnTo(forward, right, target - pos);
        if (expectSign == 0f) Assert.InRange(angle, -0.05f, 0.05f);
        else if (expectSign > 0f) Assert.InRange(angle, expectSign, MathF.PI / 2f);
        else Assert.InRange(angle, -MathF.PI, expectSign);
    }

    [Fact]
    public void Progress_never_goes_back_when_the_route_returns_near_its_start()
    {
        // On the return leg, 2 m from the first points: the guide keeps to the return leg.
        int onReturn = Path.Count - 3;
        var pos = Path[onReturn] + new Vector3(0, 0, -2f);
        Assert.Equal(onReturn, RouteGuide.NearestAhead(Path, onReturn - 2, pos));
        Assert.Equal(Path[^1], RouteGuide.PointAhead(Path, onReturn, 500f));
        // Early on the outbound leg, on the spot the return leg will pass: progress keeps to the
        // outbound leg instead of jumping down the route.
        Assert.InRange(RouteGuide.NearestAhead(Path, 0, new Vector3(0, 0, 2.4f)), 0, 1);
    }
}

public class RouteMarkerTests
{
    [Fact]
    public void Level_one_marks_its_cross_country_stretch_with_stakes()
    {
        using var s = new StoryLevel(1);
        var markers = s.Lc.levels[0].FindDescendant("RouteMarkers");
        Assert.NotNull(markers);
        var mesh = markers!.GetComponent<Offroad.Platform.Rendering.MeshRenderer>()!.Mesh!;
        // A box a stake (its top is in the glowing tops' mesh), two stakes a pair, along the off-road crossing between the swamps.
        int pairs = mesh.Positions.Count / 24 / 2;
        Assert.True(pairs >= 3, $"{pairs} pairs of stakes");
        var tops = markers.FindDescendant("RouteMarkerTops")!.GetComponent<Offroad.Platform.Rendering.MeshRenderer>()!.Mesh!;
        Assert.Equal(mesh.Positions.Count, tops.Positions.Count);
    }
}
