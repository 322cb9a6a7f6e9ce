/*
 * Runs a small UI scene in a test engine and checks which widget a pointer press, drag or release
 * reaches, and what that widget then does. A test builds a Fixture, which holds a canvas, a Play
 * button covering x 100 to 300 and y 100 to 180, and a click counter fed by the button's listener.
 * It then moves the pointer through TestEngine and reads the counter, the widget state or
 * UiSystem. Points such as (150, 120) lie inside Play, so a click there that isn't counted must
 * have been refused or taken by something else.
 */
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Tests.Support;
using Offroad.Platform.Ui;

namespace Offroad.Platform.Tests.Ui;

/// <summary>Clicks and drags through the pointer, as a player makes them.</summary>
public class PointerTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly TestEngine T;
        public SceneObject Canvas = null!;
        public Button Play = null!;
        public int Clicks;

        /// <summary>
        /// Extra widgets go in through more, which runs inside the scene callback after Play
        /// exists, so they are later siblings or later canvases. T may not be assigned yet at that
        /// moment, which is why callers reach the engine through Canvas.Engine. The one frame at
        /// the end lets the new scene run before a test points at it.
        /// </summary>
        public Fixture(Action<Fixture>? more = null)
        {
            T = new TestEngine(e =>
            {
                Canvas = e.AddCanvas();
                Play = Canvas.AddWidget<Button>("Play", 100, 100, 200, 80);
                Play.AddListener(() => Clicks++);
                more?.Invoke(this);
            });
            T.Frames(1);
        }

        /// <summary>
        /// Stops the engine, so a test must hold its fixture in a using declaration.
        /// </summary>
        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Press_and_release_over_a_button_clicks_it_once()
    {
        using var f = new Fixture();
        f.T.Pointer(new(150, 120), true);
        Assert.True(f.Play.IsPressed);
        Assert.True(f.Play.IsHovered);
        Assert.Equal(0, f.Clicks); // the click comes with the release
        // The release is ten units away from the press but still on the button. A click needs both
        // ends over the same widget, not at the same point.
        f.T.Pointer(new(160, 130), false);
        Assert.Equal(1, f.Clicks);
        Assert.False(f.Play.IsPressed);
        f.T.Frames(3);
        Assert.Equal(1, f.Clicks);
    }

    [Theory]
    [InlineData(150, 120, 600, 600)] // dragged off before letting go
    [InlineData(600, 600, 150, 120)] // pressed elsewhere, let go over it
    [InlineData(99, 99, 99, 99)]     // just outside its corner
    public void A_press_and_release_that_are_not_both_over_the_button_do_not_click(float px, float py, float rx, float ry)
    {
        using var f = new Fixture();
        f.T.Click(new(px, py), new(rx, ry));
        Assert.Equal(0, f.Clicks);
    }

    /// <summary>
    /// A refusal has to hold on two routes: the pointer click must be ignored, and TryClick must
    /// return false with a reason that names the button. Two of the states are set on the canvas
    /// rather than on Play, so they also prove that the button takes its parents into account.
    /// </summary>
    [Theory]
    [InlineData("hidden")]
    [InlineData("parent hidden")]
    [InlineData("not interactable")]
    [InlineData("component disabled")]
    [InlineData("group not interactable")]
    public void Hidden_or_non_interactable_buttons_refuse_clicks_from_the_pointer_and_from_code(string state)
    {
        using var f = new Fixture();
        switch (state)
        {
            case "hidden": f.Play.SceneObject.SetActive(false); break;
            case "parent hidden": f.Canvas.SetActive(false); break;
            case "not interactable": f.Play.Interactable = false; break;
            case "component disabled": f.Play.Enabled = false; break;
            case "group not interactable": f.Canvas.AddComponent<CanvasGroup>().Interactable = false; break;
        }
        f.T.Click(new(150, 120));
        Assert.False(f.Play.TryClick(out var why));
        Assert.Contains("Play", why);
        // Only two reasons are expected for the five states: both hidden cases must say "hidden",
        // while a disabled component and a blocking group must both say "not interactable".
        Assert.Contains(state.Contains("hidden") ? "hidden" : "not interactable", why);
        Assert.Equal(0, f.Clicks);
    }

    [Fact]
    public void An_image_drawn_above_a_button_takes_its_click_unless_it_lets_clicks_through()
    {
        Image? blocker = null;
        using var f = new Fixture(x => blocker = x.Canvas.AddWidget<Image>("Blocker", 0, 0, 1280, 720));
        f.T.Click(new(150, 120));
        Assert.Equal(0, f.Clicks);

        blocker!.RaycastTarget = false;
        f.T.Click(new(150, 120));
        Assert.Equal(1, f.Clicks);

        // The image is made a raycast target again first, so that only the group's BlocksRaycasts
        // can explain the second click getting through.
        blocker.RaycastTarget = true;
        blocker.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        f.T.Click(new(150, 120));
        Assert.Equal(2, f.Clicks);
    }

    [Fact]
    public void A_higher_canvas_is_on_top_whatever_the_creation_order()
    {
        // Both extra canvases cover the whole 1280 by 720 area and are made after Play's canvas.
        // If creation order decided, Low would end up on top and block Play even with Popup
        // hidden, so the second click proves that the sort order is what counts.
        using var f = new Fixture(x =>
        {
            var popup = x.Canvas.Engine.AddCanvas("Popup", sortOrder: 10);
            popup.AddWidget<Image>("Shade", 0, 0, 1280, 720);
            var low = x.Canvas.Engine.AddCanvas("Low", sortOrder: -5);
            low.AddWidget<Image>("Under", 0, 0, 1280, 720);
        });
        f.T.Click(new(150, 120));
        Assert.Equal(0, f.Clicks);
        f.T.Engine.Roots.Single(r => r.Name == "Popup").SetActive(false);
        f.T.Click(new(150, 120));
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void A_click_on_a_buttons_own_picture_or_label_reaches_the_button()
    {
        using var f = new Fixture(x =>
        {
            // Child positions count from the button's top-left corner, so the icon spans 110 to
            // 150 on the canvas both ways and (120, 120) falls on it. Neither child has a listener
            // of its own, so both clicks have to be passed up to Play.
            x.Play.SceneObject.AddWidget<Image>("Icon", 10, 10, 40, 40); // relative to the button
            x.Play.SceneObject.AddWidget<Text>("Label", 0, 0, 200, 80).Value = "PLAY";
        });
        f.T.Click(new(120, 120)); // on the icon
        f.T.Click(new(250, 160)); // on the label
        Assert.Equal(2, f.Clicks);
    }

    [Fact]
    public void A_scaled_button_is_hit_where_it_is_drawn()
    {
        using var f = new Fixture();
        // At half size the button covers x 100 to 200 and y 100 to 140. That leaves (250, 160)
        // outside, though it was inside at full size, and (190, 135) still inside.
        f.Play.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f); // around its top-left pivot
        f.T.Click(new(250, 160));
        Assert.Equal(0, f.Clicks);
        f.T.Click(new(190, 135));
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void Clicks_are_mapped_from_a_letterboxed_window_to_the_canvas()
    {
        using var f = new Fixture();
        f.T.Engine.Input.WindowSize = new Vector2(2560, 1600); // 16:10: bars above and below
        // The scale is the smaller of 2560 / 1280 = 2 and 1600 / 720 = 2.22, so the picture is
        // 1440 high and leaves a bar of (1600 - 1440) / 2 = 80 at the top. Canvas (150, 120)
        // therefore lands at window (300, 80 + 240). The click then checks the way back.
        var window = Canvas.CanvasToWindow(new Vector2(150, 120), f.T.Engine.Input.WindowSize);
        Assert.Equal(new Vector2(300, 80 + 240), window);
        f.T.Click(window);
        Assert.Equal(1, f.Clicks);
        Assert.Equal(new Vector2(150, 120), UiSystem.Of(f.T.Engine).PointerCanvas);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_across_its_range_and_clamps_at_the_ends()
    {
        Slider? s = null;
        using var f = new Fixture(x =>
        {
            s = x.Canvas.AddWidget<Slider>("Volume", 400, 300, 400, 40);
            s.MinValue = 10;
            s.MaxValue = 20;
        });
        var changes = new List<float>();
        // Subscribed after the range is set, so the list holds only changes made by dragging.
        s!.ValueChanged += changes.Add;
        // The track runs from x 400 to 800 and the value from 10 to 20, so x 500 gives 10 + 10 *
        // 100 / 400 = 12.5.
        f.T.Pointer(new(500, 320), true);   // a quarter along
        Assert.Equal(12.5f, s.Value, 3);
        f.T.Pointer(new(700, 320), true);   // three quarters, still held
        Assert.Equal(17.5f, s.Value, 3);
        f.T.Pointer(new(1200, 320), true);  // past the end
        Assert.Equal(20f, s.Value);
        // Once held, the slider follows the pointer's x even when the pointer is far below it. The
        // drag belongs to the widget that was pressed, not to the one now underneath.
        f.T.Pointer(new(100, 600), true);   // past the start, off the slider
        Assert.Equal(10f, s.Value);
        f.T.Pointer(new(100, 600), false);
        f.T.Pointer(new(600, 320), false);  // no longer dragging
        Assert.Equal(10f, s.Value);
        // Exactly four changes: neither the release nor the later move without a press may raise
        // the event again.
        Assert.Equal(new[] { 12.5f, 17.5f, 20f, 10f }, changes);
        Assert.Equal(0, f.Clicks);
    }

    [Fact]
    public void A_whole_number_slider_snaps_while_dragged()
    {
        Slider? s = null;
        using var f = new Fixture(x =>
        {
            s = x.Canvas.AddWidget<Slider>("Laps", 400, 300, 400, 40);
            s.MaxValue = 4;
            s.WholeNumbers = true;
        });
        // (530 - 400) / 400 * 4 = 1.3 rounds down to 1, and 560 gives 1.6, which rounds up to 2,
        // so the value goes to the nearest whole number.
        f.T.Pointer(new(530, 320), true); // 1.3 of 4
        Assert.Equal(1f, s!.Value);
        f.T.Pointer(new(560, 320), true); // 1.6
        Assert.Equal(2f, s.Value);
    }

    // The draw order is kept from frame to frame while nothing changes; every kind of change still reaches the
    // pointer as the frames go on. A button over Play on a canvas above takes the pointer until the change.
    [Theory]
    [InlineData("switched off")]
    [InlineData("its rect switched off")]
    [InlineData("its canvas sorted under")]
    [InlineData("moved under a hidden panel")]
    [InlineData("destroyed")]
    [InlineData("its canvas switched off")]
    public void A_change_to_the_widgets_reaches_the_pointer_in_the_frames_after_it(string change)
    {
        Button cover = null!;
        SceneObject top = null!, hidden = null!;
        using var f = new Fixture(x =>
        {
            top = x.Canvas.Engine.AddCanvas("Top", sortOrder: 5);
            cover = top.AddWidget<Button>("Cover", 100, 100, 200, 80);
            hidden = top.AddWidget<UiRect>("Hidden", 0, 0, 1280, 720).SceneObject;
            hidden.SetActive(false);
        });
        var ui = UiSystem.Of(f.T.Engine);
        // These frames let the draw order settle with Cover on top. Without that the change below
        // would not be tested against an order already kept.
        f.T.Frames(2);
        Assert.Same(cover, ui.HitTest(new Vector2(150, 120)));
        switch (change)
        {
            case "switched off": cover.SceneObject.SetActive(false); break;
            case "its rect switched off": cover.SceneObject.GetComponent<UiRect>()!.Enabled = false; break;
            case "its canvas sorted under": top.GetComponent<Canvas>()!.SortOrder = -5; break;
            case "moved under a hidden panel": cover.SceneObject.SetParent(hidden); break;
            case "destroyed": f.T.Engine.Destroy(cover.SceneObject); break;
            case "its canvas switched off": top.GetComponent<Canvas>()!.Enabled = false; break;
        }
        f.T.Frames(2); // a destroyed object goes at the end of the next frame

        // HitTest shows that the order was rebuilt, and the click shows that the pointer uses it.
        // Cover has no listener, so the counter can only rise through Play.
        Assert.Same(f.Play, ui.HitTest(new Vector2(150, 120)));
        f.T.Pointer(new(150, 120), true);
        f.T.Pointer(new(150, 120), false);
        Assert.Equal(1, f.Clicks);
    }
}
