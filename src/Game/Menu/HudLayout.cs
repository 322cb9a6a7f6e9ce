using Offroad.Platform.Core;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Menu;

/// <summary>
/// Where every widget of a driving screen goes on the 1280x720 canvas (story, free drive, sandbox): each has a
/// rectangle of its own, so a notice never sits on the speedometer and a text box never on the car. Two rectangles
/// may meet only where the two never show together (<see cref="Exclusive"/>). Full-screen panels and adverts cover
/// everything by design and are not part of it.
/// </summary>
public static class HudLayout
{
    // Along the top.
    public static readonly RectF Pause = new(15, 10, 70, 60);
    public static readonly RectF Respawn = new(95, 12, 150, 56);
    public static readonly RectF Coins = new(255, 12, 180, 56);
    public static readonly RectF RouteArrow = new(455, 10, 60, 60);
    public static readonly RectF LevelBox = new(525, 12, 230, 56);
    public static readonly RectF Timer = new(765, 12, 170, 56);
    public static readonly RectF Speedometer = new(1000, 10, 265, 110);

    // Under the level box: the guidance line ("CHECKPOINT 2/3  240 m"), the prompt, then the notices.
    public static readonly RectF Guidance = new(430, 76, 420, 36);
    public static readonly RectF Prompt = new(320, 118, 640, 48);
    /// <summary>Checkpoint notices, warning bars and cues, one row each (<see cref="NoticeStack"/>).</summary>
    public static readonly RectF Notices = new(320, 172, 640, 150);

    // The left column.
    public static readonly RectF Mission = new(15, 80, 295, 72);
    public static readonly RectF Fuel = new(15, 160, 210, 44);
    public static readonly RectF FrameRate = new(15, 212, 120, 28);
    public static readonly RectF StartEngine = new(15, 250, 280, 72);
    /// <summary>The typed text boxes (instructions, mid-cutscene lines): left of the car, while the driving controls are off.</summary>
    public static readonly RectF TextBox = new(15, 330, 395, 270);

    // The right column.
    public static readonly RectF SkipAdvert = new(1060, 128, 200, 50);
    public static readonly RectF SkipFree = new(1060, 186, 200, 50);
    public static readonly RectF FourByFour = new(1130, 300, 120, 64);

    // The on-screen controls in the lower corners, either side of the banners.
    public static readonly RectF Handbrake = new(1100, 430, 120, 70);
    public static readonly RectF Gas = new(1130, 525, 120, 170);
    public static readonly RectF Brake = new(995, 555, 110, 140);
    public static readonly RectF LeftArrow = new(35, 555, 130, 130);
    public static readonly RectF RightArrow = new(195, 555, 130, 130);
    public static readonly RectF Wheel = new(50, 450, 240, 240);

    /// <summary>The key hint: one line above the banners.</summary>
    public static readonly RectF KeyHint = new(330, 618, 660, 28);

    /// <summary>Where the player's vehicle stands in the chase views: no text box or notice goes here.</summary>
    public static readonly RectF Car = new(420, 330, 440, 280);

    /// <summary>Every region by name, the banners' band and the car included.</summary>
    public static IReadOnlyList<(string Name, RectF Rect)> Regions => _regions ??= new List<(string, RectF)>
    {
        (nameof(Pause), Pause), (nameof(Respawn), Respawn), (nameof(Coins), Coins), (nameof(RouteArrow), RouteArrow),
        (nameof(LevelBox), LevelBox), (nameof(Timer), Timer), (nameof(Speedometer), Speedometer),
        (nameof(Guidance), Guidance), (nameof(Prompt), Prompt), (nameof(Notices), Notices),
        (nameof(Mission), Mission), (nameof(Fuel), Fuel), (nameof(FrameRate), FrameRate), (nameof(StartEngine), StartEngine),
        (nameof(TextBox), TextBox), (nameof(SkipAdvert), SkipAdvert), (nameof(SkipFree), SkipFree), (nameof(FourByFour), FourByFour),
        (nameof(Handbrake), Handbrake), (nameof(Gas), Gas), (nameof(Brake), Brake), (nameof(LeftArrow), LeftArrow),
        (nameof(RightArrow), RightArrow), (nameof(Wheel), Wheel), (nameof(KeyHint), KeyHint),
        ("Banners", Ads.BannerSlots.DrivingBottomBand), (nameof(Car), Car),
    };

    private static List<(string, RectF)>? _regions;

    /// <summary>
    /// Pairs of regions that overlap on purpose, because they never show together: the arrows and the wheel belong to
    /// different control schemes, and the text boxes show only while the driving controls are off.
    /// </summary>
    public static readonly (string, string)[] Exclusive =
    {
        (nameof(Wheel), nameof(LeftArrow)), (nameof(Wheel), nameof(RightArrow)),
        (nameof(TextBox), nameof(LeftArrow)), (nameof(TextBox), nameof(RightArrow)), (nameof(TextBox), nameof(Wheel)),
    };

    /// <summary>True when the two rectangles share any area (touching edges do not count).</summary>
    public static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Puts RECT's object at R, in canvas pixels; its parent must fill the canvas.</summary>
    public static UiRect Put(UiRect rect, RectF r)
    {
        rect.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        return rect.At(0f, 0f, r.X + r.Width / 2f, r.Y + r.Height / 2f, r.Width, r.Height);
    }

    /// <summary>Puts OBJ at R (see <see cref="Put(UiRect, RectF)"/>).</summary>
    public static void Put(SceneObject? obj, RectF r)
    {
        var rect = obj?.GetComponent<UiRect>();
        if (rect != null) Put(rect, r);
    }

    /// <summary>The same rectangle as a place for the widget builders.</summary>
    public static Content.Place PlaceOf(RectF r) => Content.Place.TopLeft(r.X + r.Width / 2f, r.Y + r.Height / 2f, r.Width, r.Height);

    /// <summary>The on-screen controls and the speedometer into their regions.</summary>
    public static void Arrange(DrivingControls controls, Dashboard? dashboard)
    {
        Put(controls.GasButton?.SceneObject, Gas);
        Put(controls.BrakeButton?.SceneObject, Brake);
        Put(controls.HandbrakeButton?.SceneObject, Handbrake);
        Put(controls.LeftButton?.SceneObject, LeftArrow);
        Put(controls.RightButton?.SceneObject, RightArrow);
        Put(controls.SteeringWheel?.SceneObject, Wheel);
        if (dashboard != null) Put(dashboard.SceneObject.FindChild("DashPanel"), Speedometer);
    }
}
