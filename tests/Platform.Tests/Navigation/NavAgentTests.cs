/*
 * Checks an agent that walks to a destination, and the obstacle surface it finds its way on. Make
 * creates an engine with frames of 1/60 s, lets the test prepare the surface and places the agent.
 * The test then sets a destination, runs frames and measures where the agent really is. Obstacles
 * are flat: their Vector2 holds world X and Z, and height comes from the surface's sampler. The
 * last test questions the surface directly, without an agent.
 */
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Navigation;
using Offroad.Platform.Tests.Support;

namespace Offroad.Platform.Tests.Navigation;

public class NavAgentTests
{
    private const float Step = 1f / 60f;

    /// <summary>
    /// The surface is prepared before the agent exists, and one frame is run before returning so
    /// that tests start with a placed agent. The caller has to dispose the engine.
    /// </summary>
    private static (TestEngine t, NavAgent agent) Make(Vector3 start, Action<NavSurface>? setUp = null, float speed = 5f)
    {
        var t = new TestEngine(Step);
        var surface = NavSurface.Of(t.Engine);
        setUp?.Invoke(surface);
        var tiger = t.Engine.CreateObject("sheru1");
        var agent = tiger.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.AngularSpeed = 360f;
        agent.Acceleration = 20f;
        agent.Warp(start);
        t.Frames(1);
        return (t, agent);
    }

    /// <summary>
    /// Leaves out Y because goals are given at height 0 while the agent stands on the ground. On
    /// the sloped ground of the first test it ends at height 4, so a full 3D distance would never
    /// come near zero.
    /// </summary>
    private static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Fact]
    public void Reaches_its_destination_stops_there_and_follows_the_ground()
    {
        var (t, agent) = Make(Vector3.Zero, s => s.HeightSampler = (x, z) => 0.1f * x + 2f);
        using var _ = t;
        var goal = new Vector3(20, 0, 10);
        Assert.True(agent.SetDestination(goal));
        // Waits until the agent is both close and almost still, since closeness alone would also
        // hold for one that is running past.
        Assert.True(t.Host.RunUntil(() => agent.RemainingDistance < 0.05f && agent.Velocity.Length() < 0.01f, 20));
        var p = agent.Transform.Position;
        Assert.True(FlatDistance(p, goal) < 0.05f);
        Assert.Equal(0.1f * p.X + 2f, p.Y, 3);
        // A further second shows that it stays put and does not drift off or circle the goal.
        t.Frames(60);
        Assert.True(FlatDistance(agent.Transform.Position, goal) < 0.05f);
        // A dot product above 0.99 allows about 8 degrees of error in the heading.
        var forward = agent.Transform.Forward;
        Assert.True(Vector3.Dot(forward, Vector3.Normalize(new Vector3(20, 0, 10))) > 0.99f, "faces the way it walked");
    }

    [Fact]
    public void Stopping_distance_and_is_stopped_hold_it_short()
    {
        var (t, agent) = Make(Vector3.Zero);
        using var _ = t;
        agent.StoppingDistance = 3f;
        agent.SetDestination(new Vector3(0, 0, 30));
        // The goal is at 30 and the stopping distance is 3, so it must halt at 27. At speed 5 that
        // takes under six seconds or so, and the rest of the ten shows that it stays there.
        t.Host.RunSeconds(10);
        Assert.Equal(27f, agent.Transform.Position.Z, 1);
        // With the distance at 0 there are 3 units left to walk, so now IsStopped alone holds it
        // back. Clearing the flag lets it finish without a new SetDestination.
        agent.StoppingDistance = 0f;
        agent.IsStopped = true;
        t.Host.RunSeconds(2);
        Assert.Equal(27f, agent.Transform.Position.Z, 1);
        agent.IsStopped = false;
        t.Host.RunSeconds(3);
        Assert.Equal(30f, agent.Transform.Position.Z, 1);
    }

    [Fact]
    public void Speed_is_respected_and_time_scale_0_stops_it()
    {
        var (t, agent) = Make(Vector3.Zero, speed: 6f);
        using var _ = t;
        // Five seconds at speed 6 cover 30 units at most, so the agent never gets near enough to
        // slow down for its arrival.
        agent.SetDestination(new Vector3(0, 0, 200));
        var last = agent.Transform.Position;
        float fastest = 0f;
        for (int i = 0; i < 300; i++)
        {
            t.Frames(1);
            var p = agent.Transform.Position;
            // Speed is taken from the distance really covered in each frame, not from what the
            // agent reports. The lower bound proves that full speed is reached, the upper one
            // leaves room for rounding.
            fastest = MathF.Max(fastest, FlatDistance(p, last) / Step);
            last = p;
        }
        Assert.InRange(fastest, 5.99f, 6.001f);
        t.Engine.Clock.TimeScale = 0f;
        t.Frames(30);
        Assert.Equal(last, agent.Transform.Position);
    }

    public static TheoryData<string> Layouts() => new() { "wall", "pocket", "pillars" };

    // A wall across the way; a U-shaped pocket the agent starts in, open away from the goal; a row of pillars.
    private static void Build(NavSurface s, string layout)
    {
        // Box sizes are half extents, so the wall runs from x = -10 to 10. The pocket is closed at
        // z = 4 and open towards negative z, which forces the agent to walk away from the goal
        // first. The pillars have radius 0.6 and stand 1.8 apart, leaving gaps of 0.6, with a
        // turned box behind them.
        switch (layout)
        {
            case "wall":
                s.AddBox(new Vector2(0, 10), new Vector2(10, 0.5f));
                break;
            case "pocket":
                s.AddBox(new Vector2(0, 4), new Vector2(5, 0.5f));
                s.AddBox(new Vector2(-5, 0), new Vector2(0.5f, 4.5f));
                s.AddBox(new Vector2(5, 0), new Vector2(0.5f, 4.5f));
                break;
            case "pillars":
                for (int i = -6; i <= 6; i++) s.AddCircle(new Vector2(i * 1.8f, 10), 0.6f);
                s.AddBox(new Vector2(0, 14), new Vector2(3, 0.5f), 30f);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Gets_around_obstacles_without_touching_them(string layout)
    {
        var (t, agent) = Make(Vector3.Zero, s => Build(s, layout));
        using var _ = t;
        var surface = NavSurface.Of(t.Engine);
        var goal = new Vector3(0, 0, 20);
        Assert.True(agent.SetDestination(goal));
        bool arrived = false;
        // Gives up after 30 seconds of frames, so an agent that gets stuck fails the test and does
        // not hang it.
        for (int i = 0; i < 60 * 30 && !arrived; i++)
        {
            t.Frames(1);
            var p = agent.Transform.Position;
            // The centre must stay a full radius away from each obstacle, with 0.02 of tolerance.
            // This is checked in every frame, as an agent could cut a corner and still arrive.
            foreach (var o in surface.Obstacles)
                Assert.True(o.Distance(new Vector2(p.X, p.Z)) > agent.Radius - 0.02f, $"inside an obstacle at {p}");
            arrived = FlatDistance(p, goal) < 0.1f;
        }
        Assert.True(arrived, $"stuck at {agent.Transform.Position}");
    }

    [Fact]
    public void Chases_a_target_that_drives_round_a_wall()
    {
        // The wall spans x = -12 to 12 between the agent at z = -5 and the car at z = 15, so the
        // straight line is blocked and the way leads round one end.
        var (t, agent) = Make(new Vector3(0, 0, -5), s => s.AddBox(new Vector2(0, 5), new Vector2(12, 0.5f)), speed: 9f);
        using var _ = t;
        var car = t.Engine.CreateObject("PlayerVehicle");
        car.Transform.Position = new Vector3(0, 0, 15);
        float closest = float.MaxValue;
        for (int i = 0; i < 60 * 20; i++)
        {
            // The car creeps along the far side of the wall; the tiger re-aims every frame.
            car.Transform.Position += new Vector3(2f * Step, 0, 0);
            // A new destination in every frame must not keep the agent from making progress along
            // its path.
            agent.SetDestination(car.Transform.Position);
            t.Frames(1);
            closest = MathF.Min(closest, FlatDistance(agent.Transform.Position, car.Transform.Position));
        }
        Assert.True(closest < 0.5f, $"came no closer than {closest}");
    }

    [Fact]
    public void An_unreachable_goal_takes_it_as_near_as_it_can()
    {
        var (t, agent) = Make(Vector3.Zero, s =>
        {
            // The goal sits inside a closed ring of boxes.
            s.AddBox(new Vector2(0, 16), new Vector2(4, 0.5f));
            s.AddBox(new Vector2(0, 24), new Vector2(4, 0.5f));
            s.AddBox(new Vector2(-4, 20), new Vector2(0.5f, 4.5f));
            s.AddBox(new Vector2(4, 20), new Vector2(0.5f, 4.5f));
        });
        using var _ = t;
        // False means that no complete path exists, yet the request still counts: the agent sets
        // off towards the nearest place it can reach.
        Assert.False(agent.SetDestination(new Vector3(0, 0, 20)));
        Assert.False(agent.PathComplete);
        t.Host.RunSeconds(15);
        var p = agent.Transform.Position;
        // Just outside the ring, the nearest a disc of its radius can stand, and at rest.
        float d = FlatDistance(p, new Vector3(0, 0, 20));
        // The ring's outer faces are 4.5 from the goal, and the agent's own radius keeps its
        // centre further out than that.
        Assert.InRange(d, 5.0f, 6.2f);
        Assert.True(agent.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void Obstacles_added_or_removed_after_a_query_count_at_once()
    {
        using var t = new TestEngine(Step);
        var surface = NavSurface.Of(t.Engine);
        var far = surface.AddCircle(new Vector2(100, 100), 1f);
        var here = new Vector2(40.5f, -7.5f);
        Assert.True(surface.IsFree(here, 0.5f));
        // The box covers x from 40.5 to 41.5 and z from -10 to -6. Unturned it would reach x = 43
        // and block the point (42.6, -8) checked below, so that check proves the turn is applied.
        var box = surface.AddBox(new Vector2(41, -8), new Vector2(2, 0.5f), 90f); // turned: 1 wide in x, 4 long in z
        Assert.False(surface.IsFree(here, 0.5f));
        Assert.True(surface.IsFree(new Vector2(42.6f, -8f), 0.5f));
        Assert.False(surface.IsSegmentFree(new Vector2(30, -7), new Vector2(50, -7), 0.5f));
        Assert.True(surface.Remove(box));
        Assert.True(surface.IsFree(here, 0.5f));
        Assert.True(surface.IsSegmentFree(new Vector2(30, -7), new Vector2(50, -7), 0.5f));
        // The far circle must still block after the box has gone: this point is 0.5 from its
        // centre, inside its radius of 1.
        Assert.False(surface.IsFree(new Vector2(100.5f, 100f), 0.1f));
        Assert.True(surface.Remove(far));
    }
}
