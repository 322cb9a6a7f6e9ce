using System.Numerics;
using Offroad.App.Automation;
using Offroad.Game.Content;
using Offroad.Game.Guidance;
using Offroad.Game.Menu;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Input;
using Offroad.Platform.Physics;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Automation;

/// <summary>
/// The newcomer's rules on the sandbox, with a route arrow added that points where a test wants: what it reads, how
/// late it acts, the keys it presses and how it gets out of a stall.
/// </summary>
public class NewcomerDriverTests
{
    private sealed class Sandbox : IDisposable
    {
        public readonly GameFixture Game;
        public readonly RouteGuide Guide;
        public readonly VehicleController Player;
        public readonly NewcomerDriver Driver;
        /// <summary>Where the arrow leads, as a turn from the vehicle's heading in degrees (positive right).</summary>
        public float TargetDegrees;

        public Sandbox(params string[] args)
        {
            Game = new GameFixture(extraArgs: new[] { "--dt", "0.02", "--ai-cars", "0" }.Concat(args).ToArray()).ToMainMenu();
            Game.Engine.Scenes.LoadScene("Sandbox");
            Game.Frames(2);
            Player = Game.Find<VehicleController>("PlayerVehicle");
            var controls = Game.Engine.FindComponent<DrivingControls>()!;
            var node = UiKit.Node(controls.SceneObject, "RouteGuide", Place.Top(0, 40, 60, 60));
            Guide = node.AddComponent<RouteGuide>();
            UiKit.Picture(node, "RouteArrow", Guide.Arrow(), Place.Center(0, 0, 60, 60), new Rgba(1f, 0.6f, 0.1f, 1f));
            Guide.VehicleOf = () => Player.SceneObject;
            Guide.PathOf = () =>
            {
                var t = Player.Transform;
                float a = TargetDegrees * MathF.PI / 180f;
                var dir = t.Forward * MathF.Cos(a) + t.Right * MathF.Sin(a);
                return new[] { t.Position, t.Position + dir * 40f, t.Position + dir * 80f };
            };
            Driver = NewcomerDriver.Of(Game.Engine);
        }

        public InputState Input => Game.Engine.Input;
        public bool Held(Key k) => Input.GetKey(k);
        public string Keys => string.Concat(new[] { Key.W, Key.S, Key.A, Key.D, Key.Enter, Key.R }.Where(Held));
        public void Seconds(double s) => Game.Host.RunSeconds(s);
        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_command_line_and_the_script_line_switch_it()
    {
        using var on = new GameFixture(extraArgs: new[] { "--newcomer" });
        Assert.True(NewcomerDriver.Of(on.Engine).Enabled);
        Assert.Equal(0, on.RunScript("newcomer off").ExitCode);
        Assert.False(NewcomerDriver.Of(on.Engine).Enabled);
        Assert.Equal(0, on.RunScript("newcomer on").ExitCode);
        Assert.True(NewcomerDriver.Of(on.Engine).Enabled);
        var bad = on.RunScript("newcomer maybe");
        Assert.Equal(1, bad.ExitCode);
        Assert.Contains("newcomer on", bad.Failure);

        using var off = new GameFixture();
        Assert.False(NewcomerDriver.Of(off.Engine).Enabled);
    }

    [Fact]
    public void It_steers_toward_the_arrow_a_quarter_second_late_with_the_gas_while_it_points_ahead()
    {
        using var s = new Sandbox("--newcomer");
        s.TargetDegrees = 30f;
        s.Seconds(0.2);
        Assert.Equal("", s.Keys); // nothing seen long enough ago to act on
        s.Seconds(0.4);
        Assert.Equal("WD", s.Keys);
        Assert.True(s.Driver.LastActedOn is { ArrowShown: true } seen && MathF.Abs(seen.ArrowDegrees - 30f) < 3f, $"read {s.Driver.LastActedOn}");

        s.TargetDegrees = -5f; // inside the 10 degrees: straight on
        s.Seconds(0.6);
        Assert.Equal("W", s.Keys);
        Assert.False(VehicleSettings.Of(s.Game.Engine).PlayerInput.Handbrake, "never the hand brake");
        Assert.DoesNotContain(s.Driver.HeldKeys, k => k is Key.Space or Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl);
    }

    [Fact]
    public void With_the_arrow_behind_it_brakes_then_turns_round_forward_and_never_reverses_toward_it()
    {
        using var s = new Sandbox("--newcomer");
        s.TargetDegrees = 0f;
        s.Game.Host.RunUntil(() => s.Player.SpeedKmh > 30f, 15);
        s.TargetDegrees = -100f;
        s.Seconds(0.45);
        Assert.Equal("SA", s.Keys); // braking, steering toward it
        double backing = 0;
        bool turnedRound = false;
        for (int i = 0; i < 50 * 8; i++)
        {
            s.Game.Frames(1);
            if (s.Player.ForwardSpeedKmh < -1f) backing += 0.02;
            turnedRound |= s.Keys == "WA";
        }
        Assert.True(turnedRound, "slow, it takes the gas to come round");
        // The brake it saw a quarter second late may roll it back a moment after the stop, no more.
        Assert.True(backing < 0.8, $"it backed up for {backing:0.00} s");
    }

    [Fact]
    public void Without_an_arrow_it_holds_no_key_and_presses_enter_once_a_second()
    {
        using var s = new Sandbox("--newcomer");
        s.TargetDegrees = 30f;
        s.Seconds(1);
        s.Guide.SceneObject.SetActive(false);
        int enters = s.Driver.Enters;
        bool anyDrivingKey = false;
        for (int i = 0; i < 250; i++)
        {
            s.Game.Frames(1);
            if (i > 25) anyDrivingKey |= s.Held(Key.W) || s.Held(Key.S) || s.Held(Key.A) || s.Held(Key.D);
        }
        Assert.False(anyDrivingKey, "hands off while no arrow shows");
        Assert.InRange(s.Driver.Enters - enters, 4, 6); // five seconds
    }

    [Theory]
    [InlineData(20f, "WD", "SA")] // the arrow right: backing out with the wheels turned left
    [InlineData(120f, "WD", "SA")] // the arrow behind and the vehicle stopped: the gas to turn round, not the brake
    public void Stalled_with_the_gas_held_it_backs_out_with_the_opposite_steer_three_times_then_presses_r(float arrowDegrees, string stalledOn, string outKeys)
    {
        using var s = new Sandbox("--newcomer");
        s.TargetDegrees = arrowDegrees;
        var body = s.Player.GetComponent<Body>()!;
        body.IsKinematic = true; // held fast: the speedometer stays at 0 whatever the keys do
        var reverses = new List<(double At, string Keys)>();
        double start = s.Game.Engine.Clock.Time, respawnAt = double.NaN;
        bool wasOut = false, sawStalledPedal = false;
        for (int i = 0; i < 50 * 20 && double.IsNaN(respawnAt); i++)
        {
            s.Game.Frames(1);
            sawStalledPedal |= s.Keys == stalledOn;
            bool outOfIt = s.Keys == outKeys;
            if (outOfIt && !wasOut) reverses.Add((s.Game.Engine.Clock.Time - start, s.Keys));
            wasOut = outOfIt;
            if (s.Held(Key.R)) respawnAt = s.Game.Engine.Clock.Time - start;
        }
        Assert.True(sawStalledPedal);
        Assert.Equal(3, reverses.Count);
        // 2 s stalled (its looks are 0.15 s apart, seen 0.25 s late), then 1.5 s backing out, then 2 s more.
        Assert.InRange(reverses[0].At, 2.2, 2.8);
        Assert.InRange(reverses[1].At - reverses[0].At, 3.4, 4.0);
        Assert.InRange(respawnAt - reverses[2].At, 3.4, 4.0);
        Assert.Equal(1, s.Driver.Respawns);
        Assert.Equal(3, s.Driver.Reverses);
    }
}
