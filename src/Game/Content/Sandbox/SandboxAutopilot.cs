using Offroad.Platform.Core;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Content.Sandbox;

/// <summary>
/// The autopilot in the sandbox: with <c>--autopilot</c> (or the script's <c>autopilot on</c>) it drives the player's
/// vehicle round the road loop, as it drives a race's line; off, the vehicle is the player's.
/// </summary>
public sealed class SandboxAutopilot : Component
{
    public Autopilot? Driver;

    protected override void Start()
    {
        var sw = AutopilotSwitch.Of(Engine);
        OnSwitch(sw.Enabled);
        sw.Changed += OnSwitch;
    }

    protected override void OnDestroy() => AutopilotSwitch.Of(Engine).Changed -= OnSwitch;

    private void OnSwitch(bool on)
    {
        if (Driver != null) Driver.Enabled = on;
    }

    /// <summary>Puts the autopilot on WORLD's player with the loop as its path, off until the switch says so.</summary>
    public static SandboxAutopilot Add(SandboxWorld world)
    {
        var driver = world.Player.SceneObject.AddComponent<Autopilot>();
        driver.Controls = world.Controls;
        driver.SetPath(world.Loop, loop: true);
        driver.Enabled = false;
        var pilot = world.Player.SceneObject.AddComponent<SandboxAutopilot>();
        pilot.Driver = driver;
        return pilot;
    }
}
