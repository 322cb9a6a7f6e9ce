/*
 * Shows the player's vehicle speed, gear and revs in a small panel. Create builds the object tree
 * once and stores the texts and the bar on the component; from then on Update pulls fresh values
 * from the vehicle each frame. Nothing is pushed in by the vehicle, so a change of vehicle or
 * display mode shows at the next Update.
 */
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Platform.Vehicles;

public enum DashboardDisplayMode { Full, Off }

/// <summary>Speed and revs of the player's vehicle on screen; <see cref="DisplayMode"/> Off hides it.</summary>
public sealed class Dashboard : Component
{
    /// <summary>The vehicle shown; when null, the first active vehicle that takes the player's controls.</summary>
    public VehicleController? Vehicle { get; set; }

    public DashboardDisplayMode DisplayMode { get; set; } = DashboardDisplayMode.Full;

    /// <summary>
    /// Create fills in these three; Update skips whichever is null, so a layout built by hand may
    /// leave some out.
    /// </summary>
    public Text? SpeedText { get; set; }
    public Image? RevsBar { get; set; }
    public Text? GearText { get; set; }

    /// <summary>Builds the dashboard under PARENT: a dial panel bottom centre with speed, gear and a revs bar.</summary>
    public static Dashboard Create(SceneObject parent, string name = "Dashboard")
    {
        var e = parent.Engine;
        using (e.BeginBuild())
        {
            var root = e.CreateObject(name, parent);
            root.AddComponent<UiRect>().Stretch();
            var d = root.AddComponent<Dashboard>();
            var panel = e.CreateObject("DashPanel", root);
            // Above the bottom-centre banners (up to 62 high) that driving screens can show.
            panel.AddComponent<UiRect>().At(0.5f, 1f, 0, -135, 260, 110);
            var bg = panel.AddComponent<Image>();
            bg.Color = new Rgba(0.05f, 0.05f, 0.07f, 0.6f);
            bg.CornerRadius = 20f;
            bg.RaycastTarget = false;
            var speed = e.CreateObject("SpeedText", panel);
            speed.AddComponent<UiRect>().At(0.5f, 0f, -20, 38, 200, 50);
            d.SpeedText = speed.AddComponent<Text>();
            d.SpeedText.FontSize = 40f;
            d.SpeedText.Bold = true;
            var gear = e.CreateObject("GearText", panel);
            gear.AddComponent<UiRect>().At(1f, 0f, -30, 38, 40, 40);
            d.GearText = gear.AddComponent<Text>();
            d.GearText.FontSize = 30f;
            d.GearText.Color = new Rgba(1f, 0.55f, 0.1f);
            var track = e.CreateObject("RevsTrack", panel);
            track.AddComponent<UiRect>().At(0.5f, 1f, 0, -22, 220, 16);
            var ti = track.AddComponent<Image>();
            ti.Color = new Rgba(1, 1, 1, 0.15f);
            ti.RaycastTarget = false;
            // Child of the track and stretched over it, so a full bar covers the track's 220 by 16
            // and a partial one leaves the faint track visible.
            var revs = e.CreateObject("RevsBar", track);
            revs.AddComponent<UiRect>().Stretch();
            d.RevsBar = revs.AddComponent<Image>();
            d.RevsBar.Color = new Rgba(1f, 0.55f, 0.1f);
            d.RevsBar.RaycastTarget = false;
            return d;
        }
    }

    protected override void Update()
    {
        bool show = DisplayMode == DashboardDisplayMode.Full;
        // Switches the children rather than this object, whose Update must keep running to notice
        // when the mode returns to Full. It comes before the early return so that Off takes
        // effect.
        foreach (var child in SceneObject.Children)
            if (child.ActiveSelf != show) child.SetActive(show);
        if (!show) return;
        // The vehicle found is not stored in Vehicle, so the search repeats each frame and follows
        // the player to another vehicle.
        var v = Vehicle ?? FindPlayerVehicle();
        float speed = v?.SpeedKmh ?? 0f;
        if (SpeedText != null) SpeedText.Value = $"{MathF.Round(speed):0} km/h";
        if (RevsBar != null) RevsBar.FillAmount = v?.Revs ?? 0f;
        // Gear -1 reads R, 0 reads N and 3 reads 3; with no vehicle the text is blank, while speed
        // and revs fall to 0.
        if (GearText != null) GearText.Value = v == null ? "" : v.Gear switch { -1 => "R", 0 => "N", var g => g.ToString(System.Globalization.CultureInfo.InvariantCulture) };
    }

    private VehicleController? FindPlayerVehicle()
    {
        foreach (var v in Engine.FindComponents<VehicleController>())
            if (v.UsePlayerControls) return v;
        return null;
    }
}
