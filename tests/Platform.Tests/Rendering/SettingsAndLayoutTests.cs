/*
 * Checks the arithmetic behind ambient tint, canvas letterboxing, fill rectangles and stick and
 * trigger readings. Only the ambient test builds an engine and steps it by a frame; the others
 * compare static functions with results worked out by hand.
 */
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Input;
using Offroad.Platform.Rendering;
using Offroad.Platform.Tests.Support;
using Offroad.Platform.Ui.Drawing;
using Offroad.Platform.Ui;

namespace Offroad.Platform.Tests.Rendering;

public class SettingsAndLayoutTests
{
    [Fact]
    public void Ambient_tints_down_to_a_moonlit_floor_and_resets_when_the_scene_unloads()
    {
        using var t = new TestEngine(e => RenderSettings.Of(e).AmbientColor = Rgba.Black, _ => { });
        var rs = RenderSettings.Of(t.Engine);
        Assert.Equal(RenderSettings.NightFloor, rs.Tint);
        Assert.True(rs.FogColor.R < 0.15f && rs.FogColor.B < 0.15f, "the sky darkens with the ambient colour");
        rs.AmbientColor = new Rgba(0.5f, 0.5f, 0.5f);
        Assert.Equal(0.5f, rs.Tint.G);
        // The load waits for the end of a frame, so the settings are read again only after one has
        // run.
        t.Engine.Scenes.LoadScene(1);
        t.Frames(1);
        Assert.Equal(Rgba.White, RenderSettings.Of(t.Engine).AmbientColor);
    }

    [Theory]
    [InlineData(1280, 720, 1, 0, 0)]
    [InlineData(1920, 1080, 1.5, 0, 0)]
    [InlineData(1000, 1000, 0.78125, 0, 218.75)]   // bars above and below
    [InlineData(2560, 720, 1, 640, 0)]             // bars left and right
    public void The_canvas_is_letterboxed_into_the_window(float w, float h, float scale, float ox, float oy)
    {
        // The smaller window-to-canvas ratio sets the scale and the spare room is halved:
        // 1000x1000 gives 1000 / 1280 = 0.78125, a height of 562.5 and bars of 437.5 / 2 = 218.75.
        var (s, o) = Canvas.Fit(new Vector2(w, h));
        Assert.Equal(scale, s, 4);
        Assert.Equal(new Vector2(ox, oy), o);
        var corner = Canvas.CanvasToWindow(new Vector2(1280, 720), new Vector2(w, h));
        Assert.Equal(new Vector2(w - ox, h - oy), corner);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 10, 20, 25, 40)]
    [InlineData(FillMethod.Vertical, 0.25f, 10, 50, 100, 10)]
    [InlineData(FillMethod.Horizontal, 2f, 10, 20, 100, 40)]
    public void Fill_amount_cuts_from_the_left_or_the_bottom(FillMethod method, float amount, float x, float y, float w, float h)
    {
        // A vertical fill keeps the bottom edge: a quarter of 40 is 10, so y moves from 20 to 50.
        // An amount of 2 counts as 1.
        Assert.Equal(new RectF(x, y, w, h), UiDrawer.FillRect(new RectF(10, 20, 100, 40), method, amount));
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f)]        // inside the dead zone
    [InlineData(1f, 0f, 1f)]          // full deflection stays full
    [InlineData(0.59f, 0f, 0.5f)]     // half way between the dead zone and the edge
    public void Sticks_have_a_dead_zone_that_keeps_full_range(float x, float y, float expected)
    {
        // Beyond the dead zone the length is stretched to start from 0, so the reading does not
        // jump at its edge.
        Assert.Equal(expected, RaylibInput.ApplyDeadZone(new Vector2(x, y)).Length(), 2);
    }

    /// <summary>
    /// The raw range -1 to 1 maps to 0 to 1 as (raw + 1) / 2.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Triggers_read_from_rest_to_full(float raw, float expected) => Assert.Equal(expected, RaylibInput.Trigger(raw), 3);
}
