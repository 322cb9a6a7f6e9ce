/*
 * Sets widget properties directly and reads them back, without pointer or keyboard input. The
 * slider, image and button tests put one widget on a new canvas through Make, then check clamping,
 * the change events raised and how a throwing listener is handled. The layout tests build
 * rectangles on the 1280 by 720 virtual canvas and compare ScreenRect with positions worked out by
 * hand. No test here runs a frame, so values must be right as soon as they are read.
 */
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Tests.Support;
using Offroad.Platform.Ui;

namespace Offroad.Platform.Tests.Ui;

/// <summary>The widgets' logical state and layout, without drawing.</summary>
public class WidgetTests
{
    /// <summary>
    /// Adds a new canvas on every call, with the widget at its top left and named after its type.
    /// </summary>
    private static T Make<T>(TestEngine t) where T : Component, new() => t.Engine.AddCanvas().AddWidget<T>(typeof(T).Name, 0, 0);

    [Theory]
    // min, max, whole, value set, value read
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, 5f, 1f)]
    [InlineData(0f, 1f, false, -5f, 0f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    [InlineData(10f, 20f, true, 14.4f, 14f)]
    [InlineData(10f, 20f, true, 14.5f, 14f)] // to even, as MathF.Round does
    [InlineData(10f, 20f, true, 14.6f, 15f)]
    [InlineData(20f, 10f, false, 25f, 20f)]  // a reversed range still bounds the value
    public void Slider_values_are_clamped_to_the_range_and_rounded_when_whole(float min, float max, bool whole, float set, float read)
    {
        using var t = new TestEngine();
        var s = Make<Slider>(t);
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;
        // Set last, so range and rounding both apply to it. NaN has no nearest bound and is
        // expected to read as the minimum.
        s.Value = set;
        Assert.Equal(read, s.Value);
    }

    [Fact]
    public void Slider_raises_a_change_only_when_its_value_changes_and_not_for_a_silent_set()
    {
        using var t = new TestEngine();
        var s = Make<Slider>(t);
        var seen = new List<float>();
        s.ValueChanged += seen.Add;
        s.Value = 0.5f;
        s.Value = 0.5f;
        // Clamps to 1 and is reported as 1, the value kept and not the value asked for.
        s.Value = 2f;
        s.Value = 3f; // clamps to the same 1
        s.SetValueWithoutNotify(0.2f);
        s.Normalized = 0.75f;
        Assert.Equal(new[] { 0.5f, 1f, 0.75f }, seen);
        // The throw must not reach the setter's caller: the new value stays and the engine counts
        // the exception.
        s.ValueChanged += _ => throw new InvalidOperationException("listener");
        s.Value = 0.1f;
        Assert.Equal(0.1f, s.Value);
        Assert.Equal(1, t.Engine.ExceptionCount);
    }

    [Fact]
    public void Narrowing_a_sliders_range_pulls_its_value_inside_it()
    {
        using var t = new TestEngine();
        var s = Make<Slider>(t);
        s.MaxValue = 100;
        s.Value = 80;
        var seen = new List<float>();
        s.ValueChanged += seen.Add;
        // Moves the value from 80 to the new maximum of 50 and reports it as a change.
        s.MaxValue = 50;
        Assert.Equal(50f, s.Value);
        Assert.Equal(1f, s.Normalized);
        // 50 is still a bound of the reversed range, so the value stays put and no event is
        // logged.
        s.MinValue = 60; // the range is now 60..50 reversed: the value stays inside it
        Assert.InRange(s.Value, 50f, 60f);
        s.MinValue = 0;
        s.MaxValue = 10;
        s.Value = 2.6f;
        // Switching rounding on applies to the current value at once: 2.6 becomes 3, with an
        // event.
        s.WholeNumbers = true;
        Assert.Equal(3f, s.Value);
        Assert.Equal(new[] { 50f, 10f, 2.6f, 3f }, seen);
    }

    [Fact]
    public void Image_fill_is_kept_between_zero_and_one_and_group_opacity_multiplies_down_the_tree()
    {
        using var t = new TestEngine();
        var img = Make<Image>(t);
        img.FillAmount = 1.5f;
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = -1f;
        Assert.Equal(0f, img.FillAmount);
        img.FillAmount = float.NaN;
        Assert.Equal(0f, img.FillAmount);

        // Make put the image straight under its canvas, so the parent is the canvas object.
        var canvas = img.SceneObject.Parent!;
        canvas.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var own = img.SceneObject.AddComponent<CanvasGroup>();
        own.Alpha = 0.5f;
        // 0.5 from the canvas times 0.5 from the image's own group. Once the latter is disabled it
        // no longer counts, which leaves 0.5.
        Assert.Equal(0.25f, CanvasGroup.AlphaOf(img.SceneObject));
        own.Enabled = false;
        Assert.Equal(0.5f, CanvasGroup.AlphaOf(img.SceneObject));
        own.Alpha = 7f;
        Assert.Equal(1f, own.Alpha);
    }

    [Fact]
    public void A_buttons_listeners_run_in_order_and_one_that_throws_does_not_stop_the_rest()
    {
        using var t = new TestEngine();
        var b = Make<Button>(t);
        var calls = new List<int>();
        b.AddListener(() => calls.Add(1));
        b.AddListener(() => throw new InvalidOperationException("listener"));
        b.AddListener(() => calls.Add(3));
        int clicked = 0;
        // The event is raised as well as the listeners, and still fires after one of them threw.
        b.Clicked += () => clicked++;
        Assert.True(b.TryClick(out var why));
        Assert.Equal("", why);
        Assert.Equal(new[] { 1, 3 }, calls);
        Assert.Equal(1, clicked);
        Assert.Equal(1, t.Engine.ExceptionCount);
        b.RemoveAllListeners();
        Assert.Equal(0, b.ListenerCount);
    }

    /// <summary>
    /// Names a layout built in the switch below and gives its expected x, y, width and height on
    /// the canvas.
    /// </summary>
    public static TheoryData<string, RectF> Layouts => new()
    {
        // anchored at the centre: size and an offset of the pivot
        { "centre", new RectF(620, 315, 100, 50) },
        // stretched over the parent less a margin
        { "stretch", new RectF(10, 10, 1260, 700) },
        // anchored top right with the pivot on its top-right corner
        { "top-right", new RectF(1160, 20, 100, 50) },
        // a child of a stretched panel anchored to its bottom left
        { "child", new RectF(110, 560, 100, 50) },
        // scaled to half around a centre pivot
        { "scaled", new RectF(615, 347.5f, 50, 25) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchored_layout_places_rectangles_on_the_virtual_canvas(string layout, RectF expected)
    {
        using var t = new TestEngine();
        var canvas = t.Engine.AddCanvas();
        var o = t.Engine.CreateObject("W", canvas);
        var r = o.AddComponent<UiRect>();
        switch (layout)
        {
            // The centre is (640, 360). The pivot goes to (670, 340) and is itself central, so
            // half of 100 by 50 comes off to give (620, 315).
            case "centre": r.At(0.5f, 0.5f, 30, -20, 100, 50); break;
            case "stretch": r.Stretch(10); break;
            // The right edge is 1280 - 20 = 1260 and the left edge 100 less, 1160. The top is the
            // offset of 20.
            case "top-right": r.At(1, 0, -20, 20, 100, 50); r.Pivot = new Vector2(1, 0); break;
            case "child":
                var panel = t.Engine.CreateObject("Panel", canvas);
                // Leaves the panel at 100 to 1180 across and 100 to 620 down. Its bottom left is
                // (100, 620), and the offset puts the child's bottom-left corner at (110, 610), so
                // its top is at 560.
                panel.AddComponent<UiRect>().Stretch(100);
                o.SetParent(panel);
                r.At(0, 1, 10, -10, 100, 50);
                r.Pivot = new Vector2(0, 1);
                break;
            // Half size around (640, 360): 50 by 25, starting at 640 - 25 and 360 - 12.5.
            case "scaled": r.At(0.5f, 0.5f, 0, 0, 100, 50); o.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1); break;
        }
        var got = r.ScreenRect;
        Assert.Equal(expected.X, got.X, 3);
        Assert.Equal(expected.Y, got.Y, 3);
        Assert.Equal(expected.Width, got.Width, 3);
        Assert.Equal(expected.Height, got.Height, 3);
    }

    [Fact]
    public void A_scaled_panel_scales_its_children_around_the_panels_pivot()
    {
        using var t = new TestEngine();
        var canvas = t.Engine.AddCanvas();
        var panel = canvas.AddWidget<UiRect>("Panel", 100, 100, 400, 200); // pivot top left at (100, 100)
        // Unscaled, this starts at (300, 200), which is (200, 100) from the panel's pivot. Half of
        // that added to (100, 100) gives the (200, 150) expected below.
        var child = panel.SceneObject.AddWidget<UiRect>("Child", 200, 100, 100, 50);
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new RectF(100, 100, 200, 100), panel.ScreenRect);
        Assert.Equal(new RectF(200, 150, 50, 25), child.ScreenRect);
    }

    [Fact]
    public void Canvases_of_equal_sort_order_stack_in_creation_order_however_many_there_are()
    {
        using var t = new TestEngine();
        var buttons = new List<Button>();
        // Many canvases on purpose: an unstable sort can keep ties in order in a short list and
        // mix them up in a longer one.
        for (int i = 0; i < 40; i++)
            buttons.Add(t.Engine.AddCanvas("C" + i).AddWidget<Button>("B" + i, 0, 0, 1280, 720));
        var ui = UiSystem.Of(t.Engine);
        // No frame runs in this test, so the cached order is dropped by hand before the hit test
        // and DrawOrder are read.
        ui.Invalidate();
        // All forty buttons cover this point, so the hit must be the last one created.
        Assert.Same(buttons[^1], ui.HitTest(new Vector2(640, 360)));
        Assert.Equal(buttons.Select(b => b.SceneObject.Name), ui.DrawOrder.Where(r => r.SceneObject.Name.StartsWith('B')).Select(r => r.SceneObject.Name));
    }
}
