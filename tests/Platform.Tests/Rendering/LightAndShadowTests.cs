/*
 * Checks the light settings of each day hour, the shadow map's projection and the pictures that
 * come out of both. The tests of hours and of the map work on plain values, from RenderSettings on
 * a TestEngine or from a bare ShadowMap, and need no window. The window tests register a scene,
 * open and start a DesktopHost, load the scene, run a few frames, then save a screenshot and read
 * single pixels back from it. The two yard tests share BoxInTheYard, which also reads the
 * renderer's counters for the frame just drawn.
 */
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Hosting;
using Offroad.Platform.Rendering;
using Offroad.Platform.Tests.Hosting;
using Offroad.Platform.Tests.Support;
using Raylib_cs;

namespace Offroad.Platform.Tests.Rendering;

/// <summary>
/// xUnit runs the tests of one collection one after another, which the window tests need because
/// Raylib keeps its window as global state.
/// </summary>
[Collection(Offroad.Platform.Tests.Hosting.WindowTests.Name)]
public class LightAndShadowTests
{
    [Fact]
    public void The_day_hour_is_the_scene_default_light_so_a_day_scene_looks_as_before()
    {
        using var t = new TestEngine();
        var rs = RenderSettings.Of(t.Engine);
        // Taken before any hour is applied, so these are the defaults. Going through Night first
        // means a value that Day forgot to set would keep its night setting and fail the
        // comparison.
        var (sun, colour, top, horizon, sky) = (rs.SunDirection, rs.SunColor, rs.SkyTop, rs.SkyHorizon, rs.SkyLight);
        rs.ApplyHour(DayHour.Night);
        rs.ApplyHour(DayHour.Day);
        Assert.Equal((sun, colour, top, horizon, sky), (rs.SunDirection, rs.SunColor, rs.SkyTop, rs.SkyHorizon, rs.SkyLight));
        Assert.Equal(Rgba.White, rs.Tint);
        Assert.Equal(0f, rs.Darkness);
    }

    [Theory]
    [InlineData(DayHour.Evening)]
    [InlineData(DayHour.Dusk)]
    [InlineData(DayHour.Night)]
    public void A_later_hour_caps_the_ambient_colour_but_never_brightens_a_darker_one(DayHour hour)
    {
        using var t = new TestEngine();
        var rs = RenderSettings.Of(t.Engine);
        rs.ApplyHour(hour);
        var ceiling = DayLight.Of(hour).Ceiling;
        // The expected green is the hour's ceiling unless NightFloor is higher, in which case the
        // floor wins. This relies on the default ambient being no darker than the ceiling.
        Assert.Equal(Math.Max(ceiling.G, RenderSettings.NightFloor.G), rs.Tint.G, 4);
        // A theme's own night ambient, darker than the hour's ceiling, stays as it is.
        rs.AmbientColor = new Rgba(0.3f, 0.32f, 0.45f);
        Assert.Equal(new Rgba(0.3f, 0.32f, 0.45f), rs.Tint);
        // SunDirection is the way the light travels, not the way to the sun, so a negative Y means
        // it shines downward.
        Assert.True(DayLight.Of(hour).SunDirection.Y < 0f, "the light comes from above");
    }

    [Fact]
    public void Darkness_turns_the_beam_on_at_night_only()
    {
        using var t = new TestEngine();
        var rs = RenderSettings.Of(t.Engine);
        rs.ApplyHour(DayHour.Evening);
        Assert.Equal(0f, rs.Darkness);
        rs.ApplyHour(DayHour.Night);
        Assert.True(rs.Darkness > 0.3f, $"night darkness {rs.Darkness}");
        rs.ApplyHour(DayHour.Day);
        // Set after ApplyHour, with the hour still Day: darkness has to follow from the ambient
        // colour too, not from the hour alone.
        rs.AmbientColor = Rgba.Black; // the menu's night choice
        Assert.Equal(1f, rs.Darkness);
    }

    [Fact]
    public void The_finish_keeps_colours_in_range_and_in_order_and_lifts_the_night_darks()
    {
        using var t = new TestEngine();
        var rs = RenderSettings.Of(t.Engine);
        foreach (var hour in Enum.GetValues<DayHour>())
        {
            rs.ApplyHour(hour);
            // Starts below any valid result so the first sample passes, and starts afresh for each
            // hour, since the curves of two hours are not compared.
            float last = -1f;
            // Runs past 1 on purpose: over-bright input must still come out within 0 to 1. Equal
            // neighbours are allowed below, as the curve may go flat at its top.
            for (float v = 0f; v <= 2f; v += 0.05f)
            {
                var c = rs.Finish(new Rgba(v, v, v));
                Assert.InRange(c.G, 0f, 1f);
                Assert.True(c.G >= last, $"{hour}: {v} came out darker than the value below it");
                last = c.G;
            }
        }
        rs.ApplyHour(DayHour.Day);
        var warm = rs.Finish(new Rgba(0.5f, 0.5f, 0.5f));
        Assert.True(warm.R > warm.B, "day is warm");
        rs.ApplyHour(DayHour.Night);
        Assert.True(rs.Finish(Rgba.Black).G > 0.02f, "night's blacks are lifted");
    }

    [Fact]
    public void The_shadow_map_centres_on_its_focus_and_puts_a_caster_over_its_shadow_nearer_the_sun()
    {
        var map = new ShadowMap();
        var sun = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.4f));
        var focus = new Vector3(120f, 14f, -60f);
        map.Fit(focus, sun, 1024, 40f);
        var at = map.MapPoint(focus);
        float texel = 1f / 1024f;
        // The centre may be off by up to a texel, because the map is snapped to whole texels
        // rather than centred exactly on the focus.
        Assert.InRange(at.X, 0.5f - texel, 0.5f + texel);
        Assert.InRange(at.Y, 0.5f - texel, 0.5f + texel);
        Assert.InRange(at.Z, 0f, 1f);
        // A roof 3 m up and the ground it shades, along the sunlight: the same texel, the roof nearer the sun.
        var roof = focus + new Vector3(5f, 3f, 2f);
        // Follows the light down until it has dropped 3 m. The roof at (125, 17, -58) gives a
        // shaded point at about (123.31, 14, -56.5), level with the focus.
        var shade = roof + sun * (3f / -sun.Y);
        var r = map.MapPoint(roof);
        var s = map.MapPoint(shade);
        // Four decimals is about a tenth of a texel here, a texel being 1/1024 or roughly 0.001.
        Assert.Equal(r.X, s.X, 4);
        Assert.Equal(r.Y, s.Y, 4);
        Assert.True(r.Z < s.Z, "the caster is in front of what it shades");
        // The texel snap: a small move of the focus does not move the map by a fraction of a texel.
        map.Fit(focus + new Vector3(0.013f, 0f, 0f), sun, 1024, 40f);
        // Fit replaces the earlier projection, so r had to be read before the second call. The
        // difference is the map's shift in texels: 0 or 1 passes, 0.3 would fail, and in a moving
        // view would make shadow edges shimmer.
        var moved = map.MapPoint(roof);
        float steps = (moved.X - r.X) / texel;
        Assert.Equal(MathF.Round(steps), steps, 2);
    }

    /// <summary>
    /// Here the ground is a 30 m tile around the box that the map reaches, so at Medium no triangle
    /// may be drawn without the lookup.
    /// </summary>
    [WindowFact]
    public void At_medium_a_box_shades_the_ground_beside_it_and_at_low_nothing_is_drawn_into_the_map()
        => BoxInTheYard(farTile: false);

    // The ground is a long strip whose middle lies 140 m off, far outside the depth map: judged by its middle alone
    // it would be drawn without the lookup and take no shadow. The far tile does lie wholly outside and is drawn without.
    [WindowFact]
    public void What_reaches_into_the_depth_map_takes_its_shadow_and_only_what_lies_wholly_outside_goes_without_the_lookup()
        => BoxInTheYard(farTile: true);

    // Each cloud is a few puffs that overlap: drawn see-through one over another, every overlap showed as a brighter
    // lens. Seen against a clear sky, a row of a cloud is one colour wherever its puffs meet.
    [WindowFact]
    public void A_cloud_is_one_even_colour_where_its_puffs_overlap()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "offroad-tests", Guid.NewGuid().ToString("N"));
        using var engine = new Engine(new EngineOptions { DataDir = dataDir, Log = new Diagnostics.EngineLog { EchoToStderr = false } });
        engine.Scenes.Register("Sky", e =>
        {
            var cam = e.CreateObject("Camera");
            cam.Transform.LookAt(Vector3.UnitZ);
            cam.AddComponent<Camera>().FieldOfView = 60f;
        });
        using var host = new DesktopHost(engine, new DesktopOptions { Width = 640, Height = 360 });
        try
        {
            Assert.True(host.TryOpen(out var error), error);
            host.Start();
            engine.Scenes.LoadScene("Sky");
            host.RunFrame(); // the scene loads, its light set to the defaults
            DisplaySettings.Of(engine).Quality = QualityPreset.High;
            // Cover is set only after the scene's first frame, since loading puts the light back
            // to its defaults. The caller owns the returned image and must unload it.
            Image Shot(float cover, string name)
            {
                RenderSettings.Of(engine).CloudCover = cover;
                for (int i = 0; i < 3; i++) host.RunFrame();
                var file = Path.Combine(dataDir, name);
                Assert.True(host.TryScreenshot(file, out var err), err);
                return Raylib.LoadImage(file);
            }
            var clear = Shot(0f, "clear.png");
            var cloudy = Shot(0.6f, "cloudy.png");
            try
            {
                int Grey(Image img, int x, int y) { var c = Raylib.GetImageColor(img, x, y); return c.R + c.G + c.B; }
                // The camera stays still between the shots, so a pixel whose R+G+B differs from
                // the clear shot by more than 12, brighter or darker, is cloud.
                bool Cloud(int x, int y) => Math.Abs(Grey(cloudy, x, y) - Grey(clear, x, y)) > 12;
                int rows = 0;
                // Only the upper half is scanned, the camera looking level. Rows and columns stop
                // one short of the border so the neighbour tests stay inside the image.
                for (int y = 1; y < cloudy.Height / 2 - 1; y++)
                {
                    int lo = int.MaxValue, hi = int.MinValue;
                    for (int x = 1; x < cloudy.Width - 1; x++)
                    {
                        // Inside a cloud only: its edge pixels blend with the sky.
                        if (!Cloud(x, y) || !Cloud(x - 1, y) || !Cloud(x + 1, y) || !Cloud(x, y - 1) || !Cloud(x, y + 1)) continue;
                        int g = Grey(cloudy, x, y);
                        (lo, hi) = (Math.Min(lo, g), Math.Max(hi, g));
                    }
                    // With no inside pixel, lo and hi keep their starting extremes and the row is
                    // skipped without being counted.
                    if (lo > hi) continue;
                    rows++;
                    // The range covers the whole row, so two clouds on one row must match each
                    // other as well. Nine over three channels is about 3 levels each.
                    Assert.True(hi - lo <= 9, $"row {y}: a cloud's inside runs from {lo} to {hi} (R+G+B)");
                }
                // Without this the test would pass on a sky where no cloud was drawn.
                Assert.True(rows > 20, $"rows across a cloud: {rows}");
            }
            finally
            {
                Raylib.UnloadImage(clear);
                Raylib.UnloadImage(cloudy);
            }
        }
        finally
        {
            // A folder that can't be removed is left behind: an exception thrown here would
            // replace the assertion failure that is already on its way out.
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Draws the same yard at Medium and then at Low on one host, comparing a ground point in the
    /// box's shadow with one in the open.
    /// </summary>
    private static void BoxInTheYard(bool farTile)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "offroad-tests", Guid.NewGuid().ToString("N"));
        using var engine = new Engine(new EngineOptions { DataDir = dataDir, Log = new Diagnostics.EngineLog { EchoToStderr = false } });
        engine.Scenes.Register("Yard", e =>
        {
            var rs = RenderSettings.Of(e);
            // The light falls at 45 degrees, so the box's top edge at x = -1, 2 m up, throws its
            // shadow to x = -3. The sample at x = -2.2 lies inside it, the one at +2.2 in full
            // light.
            rs.SunDirection = Vector3.Normalize(new Vector3(-1f, -1f, 0f)); // shadows fall toward -X
            rs.FogEnabled = false;
            var ground = e.CreateObject("Ground").AddComponent<MeshRenderer>();
            ground.Mesh = Primitives.Box(new Vector3(farTile ? 300f : 30f, 0.2f, 30f), new Rgba(0.6f, 0.6f, 0.6f));
            // Keeps the ground out of the caster count, so it can't satisfy the check meant for
            // the box.
            ground.CastsShadow = false;
            // The long strip runs from x = -10 to 290, so the box at the origin still stands on
            // it. Its top face is at y = 0, the height of the sampled points.
            ground.Transform.Position = new Vector3(farTile ? 140f : 0f, -0.1f, 0f);
            if (farTile)
            {
                var far = e.CreateObject("FarTile").AddComponent<MeshRenderer>();
                far.Mesh = Primitives.Box(new Vector3(10f, 0.2f, 10f), new Rgba(0.5f, 0.6f, 0.5f));
                far.Transform.Position = new Vector3(0f, 0.5f, 120f);
                // The count of 12 expected below depends on this tile being drawn despite its
                // distance.
                far.AlwaysDraw = true;
            }
            var box = e.CreateObject("Box").AddComponent<MeshRenderer>();
            box.Mesh = Primitives.Box(new Vector3(2f, 2f, 2f), new Rgba(0.8f, 0.2f, 0.2f));
            box.Transform.Position = new Vector3(0f, 1f, 0f);
            var cam = e.CreateObject("Camera");
            // The 0.01 m offset keeps the near view from looking exactly along the up axis, where
            // a look-at has no defined sideways direction. The far view is tilted so that both the
            // box and the tile at z = 120 are in the picture.
            cam.Transform.Position = farTile ? new Vector3(0f, 14f, -14f) : new Vector3(0f, 25f, -0.01f);
            cam.Transform.LookAt(farTile ? new Vector3(0f, 0f, 20f) : Vector3.Zero);
            cam.AddComponent<Camera>().FieldOfView = farTile ? 60f : 40f;
        });
        using var host = new DesktopHost(engine, new DesktopOptions { Width = 640, Height = 360 });
        try
        {
            Assert.True(host.TryOpen(out var error), error);
            host.Start();
            engine.Scenes.LoadScene("Yard");
            var shot = Path.Combine(dataDir, "yard.png");
            (int Casters, float Shade, float Open, int Unshadowed) Look(QualityPreset q)
            {
                DisplaySettings.Of(engine).Quality = q;
                // The counters returned below describe the last of these frames, the same one the
                // screenshot shows.
                for (int i = 0; i < 3; i++) host.RunFrame();
                Assert.True(host.TryScreenshot(shot, out var err), err);
                var cam = Camera.Current(engine)!;
                var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                var img = Raylib.LoadImage(shot);
                try
                {
                    float Grey(Vector3 world)
                    {
                        // A point outside the view fails here instead of giving the colour of some
                        // unrelated pixel.
                        Assert.True(cam.TryWorldToScreen(world, size, out var p));
                        var c = Raylib.GetImageColor(img, (int)p.X, (int)p.Y);
                        return (c.R + c.G + c.B) / 3f;
                    }
                    // 2.2 m to the shaded side against as far to the lit side, both on open ground.
                    return (host.Renderer.ShadowCasters, Grey(new Vector3(-2.2f, 0f, 0f)), Grey(new Vector3(2.2f, 0f, 0f)), host.Renderer.UnshadowedTriangles);
                }
                finally { Raylib.UnloadImage(img); }
            }

            var medium = Look(QualityPreset.Medium);
            Assert.True(medium.Casters >= 1, "the box was not drawn into the shadow map");
            Assert.True(medium.Shade < medium.Open * 0.8f, $"shaded ground {medium.Shade} against open ground {medium.Open}");
            // A box is 12 triangles: the far tile alone is drawn without the lookup.
            Assert.Equal(farTile ? 12 : 0, medium.Unshadowed);
            var low = Look(QualityPreset.Low);
            // Medium has just filled the map on this same host, so a count left over from it would
            // show up here.
            Assert.Equal(0, low.Casters);
            // Both points lie on the same flat, evenly coloured ground, so without shadows they
            // must agree once rounded to a whole grey level.
            Assert.Equal(low.Open, low.Shade, 0);
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }
}
