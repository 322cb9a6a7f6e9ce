using System.Numerics;
using Offroad.Game.Guidance;

namespace Offroad.Game.Tests.Guidance;

public class RouteGuideFollowTests
{
    private const float Dt = 0.02f;

    [Theory]
    [InlineData(0f, 3f)]      // a jump to behind right: turns there at the bounded rate
    [InlineData(0.5f, -0.5f)]
    [InlineData(-2.5f, 2.5f)] // the short way round, through straight behind
    public void The_shown_angle_turns_no_faster_than_its_rate_and_settles_on_the_way(float from, float to)
    {
        float shown = from, max = 0f;
        for (int i = 0; i < 100; i++)
        {
            float next = RouteGuide.Follow(shown, to, Dt);
            max = MathF.Max(max, MathF.Abs(RouteGuide.Wrap(next - shown)));
            shown = next;
        }
        Assert.True(max <= RouteGuide.MaxTurnRate * Dt + 1e-5f, $"{max} rad in a frame");
        Assert.True(MathF.Abs(RouteGuide.Wrap(shown - to)) < 0.01f, $"settled at {shown}, way {to}");
    }

    [Fact]
    public void A_way_straight_behind_that_wobbles_across_does_not_swap_the_arrow_from_side_to_side()
    {
        float shown = 2.8f;
        for (int i = 0; i < 200; i++)
        {
            // The way behind jitters two degrees either side of straight back, as it does beside a missed gate.
            float raw = (i % 2 == 0 ? 1f : -1f) * (MathF.PI - 0.035f);
            shown = RouteGuide.Follow(shown, raw, Dt);
            Assert.True(shown > 2.5f, $"frame {i}: shown {shown}");
        }
        // Clearly on the other side: it goes round.
        for (int i = 0; i < 100; i++) shown = RouteGuide.Follow(shown, -2.2f, Dt);
        Assert.True(MathF.Abs(shown + 2.2f) < 0.01f, $"shown {shown}");
    }

    [Fact]
    public void Places_along_a_route_that_passes_a_spot_twice_are_found_on_their_own_pass()
    {
        // Out north 100 m and back down beside itself 3 m to the east.
        var path = Enumerable.Range(0, 21).Select(i => new Vector3(0, 0, i * 5f))
            .Concat(Enumerable.Range(0, 21).Select(i => new Vector3(3f, 0, 100f - i * 5f))).ToList();
        var line = new RouteLine(path);
        var along = line.AlongOfPlaces(new[] { new Vector3(0, 2.5f, 20f), new Vector3(3f, 0, 20f) });
        Assert.InRange(along[0], 19f, 21f);
        Assert.InRange(along[1], line.Length - 21f, line.Length - 19f);
        Assert.InRange(line.Nearest(new Vector3(1f, 0, 50f), 0f, 60f, out float d), 49f, 51f);
        Assert.InRange(d, 0.99f, 1.01f);
    }
}
