using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Platform.Ads;

/// <summary>
/// Builds what the stand-in SDK puts on screen from the ordinary UI widgets: banners over the game, full-screen
/// adverts over the banners, the consent form over everything. They look like test adverts so no one takes them for the game.
/// </summary>
internal static class AdWidgets
{
    public const int BannerSortOrder = 30000;
    public const int FullScreenSortOrder = 31000;
    public const int ConsentSortOrder = 32000;

    public static readonly Rgba Paper = new(0.98f, 0.98f, 0.96f);
    public static readonly Rgba Ink = new(0.12f, 0.13f, 0.15f);
    public static readonly Rgba Frame = new(0.26f, 0.52f, 0.96f);
    public static readonly Rgba Badge = new(0.99f, 0.80f, 0.18f);
    public static readonly Rgba Dim = new(0.35f, 0.37f, 0.4f);

    /// <summary>A root canvas kept through scene changes, as the SDK's own window would be.</summary>
    public static SceneObject Root(Engine engine, string name, int sortOrder)
    {
        var o = engine.CreateObject(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        engine.KeepThroughSceneChanges(o);
        return o;
    }

    public static SceneObject Node(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = parent.Engine.CreateObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.AnchorMin = r.AnchorMax = anchor;
        r.Pivot = pivot;
        r.Position = position;
        r.Size = size;
        return o;
    }

    public static Image Fill(SceneObject o, Rgba colour, float corner = 0f, bool raycast = true)
    {
        var img = o.AddComponent<Image>();
        img.Color = colour;
        img.CornerRadius = corner;
        img.RaycastTarget = raycast;
        return img;
    }

    public static Text Label(SceneObject parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Rgba colour, bool bold = false, TextAlign align = TextAlign.Center)
    {
        var o = Node(parent, name, anchor, new Vector2(0.5f, 0.5f), position, size);
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = colour;
        t.Bold = bold;
        t.Align = align;
        return t;
    }

    /// <summary>The yellow "Test Ad" tag in a corner of a frame.</summary>
    public static void TestAdBadge(SceneObject frame, float height)
    {
        float w = height * 2.6f;
        var badge = Node(frame, "AdBadge", Vector2.Zero, Vector2.Zero, new Vector2(4, 4), new Vector2(w, height));
        Fill(badge, Badge, 4f, raycast: false);
        Label(badge, "AdBadgeText", "Test Ad", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(w, height), height * 0.62f, Ink, bold: true);
    }

    public static Button ButtonOn(SceneObject parent, string name, string label, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Rgba colour, Action onClick, Rgba? textColour = null)
    {
        var o = Node(parent, name, anchor, pivot, position, size);
        Fill(o, colour, Math.Min(12f, size.Y / 2f));
        var b = o.AddComponent<Button>();
        b.AddListener(onClick);
        Label(o, "Label", label, new Vector2(0.5f, 0.5f), Vector2.Zero, size, Math.Min(28f, size.Y * 0.5f), textColour ?? Rgba.White, bold: true);
        return b;
    }

    /// <summary>Anchor and pivot of a banner position on the canvas.</summary>
    public static (Vector2 Anchor, Vector2 Pivot) Place(AdPosition position) => position switch
    {
        AdPosition.Top => (new Vector2(0.5f, 0f), new Vector2(0.5f, 0f)),
        AdPosition.Bottom => (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f)),
        AdPosition.TopLeft => (Vector2.Zero, Vector2.Zero),
        AdPosition.TopRight => (new Vector2(1f, 0f), new Vector2(1f, 0f)),
        AdPosition.BottomLeft => (new Vector2(0f, 1f), new Vector2(0f, 1f)),
        AdPosition.BottomRight => (Vector2.One, Vector2.One),
        _ => (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)),
    };
}
