using System.Numerics;
using Offroad.Game.Content.Racing;
using Offroad.Game.Content.World;
using Offroad.Platform.Input;
using Xunit.Abstractions;

namespace Offroad.Game.Tests.Racing;

/// <summary>Running wide off the race road at race speed: the car keeps its wheels on the verge and can steer back.</summary>
public class VergeTests(ITestOutputHelper output)
{
    /// <summary>Steps of 0.02 s with no wheel down a car may spend in one go over the verge.</summary>
    private const int MaxStepsInTheAir = 12;

    /// <summary>How far from the road's middle the verge is judged: the road's strip and the ground it blends into.</summary>
    private const float VergeReach = 30f;

    // Race, vehicle, where on the lap (in sixths, from the start line), degrees off the road's heading (plus: to the right).
    // Each of these left the ground for 0.4 to 1.2 s when the verge met the hillside over 10 m.
    [Theory]
    [InlineData(5, 0, 0, 10f)]
    [InlineData(5, 0, 0, 3f)]
    [InlineData(5, 1, 2, -10f)]
    [InlineData(5, 2, 3, -3f)]
    [InlineData(5, 3, 5, 10f)]
    [InlineData(2, 0, 0, -3f)]
    [InlineData(2, 0, 2, 3f)]
    [InlineData(2, 2, 0, -3f)]
    [InlineData(2, 3, 2, 3f)]
    [InlineData(8, 0, 3, -6f)]
    [InlineData(8, 0, 0, 3f)]
    [InlineData(8, 1, 3, -6f)]
    [InlineData(8, 3, 0, 3f)]
    public void Running_wide_onto_the_verge_at_95_kmh_keeps_a_wheel_on_the_ground(int race, int car, int sixth, float degrees)
    {
        using var g = new RaceGame(race, car);
        g.ToGo();
        foreach (var e in g.Manager.Enemies()) e.SetActive(false);
        g.Game.Object($"Levels[{race - 1}]/Pickups").SetActive(false);
        // The ground alone: a tree or rock on the verge is a crash, not a launch.
        g.Game.Engine.FindComponent<SolidScenery>()!.SceneObject.SetActive(false);
        var area = TrackArea.Shape(RacingScene.Track(race));
        var body = g.Player.Body;

        float s = area.Road.Length * (sixth + 0.3f) / 6f;
        float side = MathF.Sign(degrees) * (area.HalfWidth - 1f);
        var t = area.Road.TangentAt(s);
        float yaw = MathF.Atan2(t.X, t.Z) + degrees * MathF.PI / 180f;
        body.Teleport(area.At(s, side) + new Vector3(0, 1.1f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        g.Seconds(0.4f);
        body.Velocity = g.Player.Transform.Forward * (95f / 3.6f);
        g.Game.Engine.Input.SetKey(Key.W, true);

        int run = 0, longest = 0;
        float farthest = 0f, maxRise = 0f;
        for (int i = 0; i < 250; i++)
        {
            g.Game.Frames(1);
            area.Road.ClosestDistance(g.Player.Transform.Position, out float off);
            if (off > VergeReach) break;
            farthest = off;
            run = g.Player.IsGrounded ? 0 : run + 1;
            longest = Math.Max(longest, run);
            maxRise = MathF.Max(maxRise, body.Velocity.Y);
        }
        output.WriteLine($"race {race}, vehicle {car}, sixth {sixth}, {degrees} deg: {longest} steps in the air at most, up to {maxRise:0.0} m/s, reached {farthest:0} m off the middle");
        Assert.True(farthest > 20f, $"the car ran onto the verge (reached {farthest:0.0} m off the road's middle)");
        Assert.True(longest <= MaxStepsInTheAir, $"race {race}, vehicle {car}: {longest} steps with no wheel down over the verge");
    }
}
