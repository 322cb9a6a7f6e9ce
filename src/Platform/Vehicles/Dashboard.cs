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
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf != show) children[i].SetActive(show);
        if (!show) return;
        var v = Vehicle ?? FindPlayerVehicle();
        float speed = v?.SpeedKmh ?? 0f;
        if (SpeedText != null) SpeedText.Value = SpeedLabel(speed);
        if (RevsBar != null) RevsBar.FillAmount = v?.Revs ?? 0f;
        if (GearText != null) GearText.Value = v == null ? "" : GearLabel(v.Gear);
    }

    // The vehicle found last time, kept while it still takes the player's controls: no search every frame.
    private VehicleController? _found;

    private VehicleController? FindPlayerVehicle()
    {
        if (_found is { IsDestroyed: false, IsActiveAndEnabled: true, UsePlayerControls: true }) return _found;
        _found = null;
        foreach (var v in Engine.FindComponents<VehicleController>())
            if (v.UsePlayerControls) return _found = v;
        return null;
    }

    // Every label a car shows, made once: the text changes every frame while driving and must not cost a string each time.
    private const int LabelledKmh = 1000;
    private static readonly string[] SpeedLabels = Enumerable.Range(0, LabelledKmh)
        .Select(kmh => kmh.ToString(System.Globalization.CultureInfo.InvariantCulture) + " km/h").ToArray();

    private static readonly string[] GearLabels = { "R", "N", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    internal static string GearLabel(int gear) =>
        gear >= -1 && gear + 1 < GearLabels.Length ? GearLabels[gear + 1] : gear.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private float _lastOddKmh;
    private string? _lastOddLabel;

    /// <summary>"N km/h" for SPEED rounded to whole kilometres an hour.</summary>
    internal string SpeedLabel(float speed)
    {
        float rounded = MathF.Round(speed);
        if (rounded >= 0f && rounded < LabelledKmh) return SpeedLabels[(int)rounded];
        // Beyond any car's top speed (a fall): a string only when the figure changes.
        if (rounded != _lastOddKmh || _lastOddLabel == null) (_lastOddKmh, _lastOddLabel) = (rounded, $"{rounded:0} km/h");
        return _lastOddLabel;
    }
}
