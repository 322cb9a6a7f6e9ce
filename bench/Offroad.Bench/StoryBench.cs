/*
 * Times story level 5 in a real window, then times a plain Raylib loop redrawing one recorded
 * frame of it, so that the ratio shows what the engine costs beyond the drawing. Run opens the
 * window over a throwaway data directory and hands it to Measure, which scripts its way into the
 * level, times live frames, records one more and times its replay. The replay has to run while
 * that window and renderer are still open, because it reuses their meshes, textures, shaders and
 * fonts.
 */
using System.Diagnostics;
using System.Numerics;
using Offroad.App;
using Offroad.App.Automation;
using Offroad.Platform.Diagnostics;
using Offroad.Platform.Hosting;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui.Drawing;
using Raylib_cs;
using DrawKind = Offroad.Platform.Ui.Drawing.RaylibUiPainter.DrawKind;
using Offroad.Platform.Core;

namespace Offroad.Bench;

/// <summary>
/// The story scene's figures in the real window (run under xvfb-run): story level 5, the valley with its fullest
/// environment, driving with the gas held once its start sequence has handed over, uncapped; beside a bare Raylib
/// loop in the same window that replays one of those frames' draw calls with nothing of the engine in between.
/// </summary>
internal static unsafe class StoryBench
{
    /// <summary>
    /// Waits here count real seconds, since Host gives no fixed step. The level number is set
    /// before scene 2 loads, the expect line ends the run if the controls are not up in time, and
    /// no line releases W, so the gas stays down for all later frames.
    /// </summary>
    private static readonly string[] ToLevel5 =
    {
        "wait 3.2",
        "pref set levels 11",
        "set MainMenuController.levelNo 5",
        "load 2",
        "frames 3",
        "wait 6.5",
        "expect active DrivingControls true",
        "key down W",
        "wait 1",
    };

    /// <summary>
    /// Returns 0 once the figures are printed and 1 when there is no display, no window or no
    /// level. At least one frame is needed, as Percentile cannot pick from an empty array.
    /// </summary>
    public static int Run(int frames, int warmup)
    {
        if (!DesktopHost.HasDisplay(out var why))
        {
            Console.Error.WriteLine($"Offroad.Bench --story: {why}; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 1;
        }
        // A fresh name for each run keeps saved preferences of earlier runs out of the figures and
        // lets the finally block delete the whole directory.
        var dataDir = Path.Combine(Path.GetTempPath(), "offroad-bench", Guid.NewGuid().ToString("N"));
        // No interstitials: the figures are the level's, not an advert's over it.
        CommandLine.TryParse(new[] { "--data-dir", dataDir, "--ads-fail", "interstitial" }, out var cl, out _);
        var engine = GameRunner.CreateEngine(cl, new EngineLog { EchoToStderr = false });
        var host = new DesktopHost(engine, new DesktopOptions { Width = 1280, Height = 720, Uncapped = true });
        try
        {
            if (!host.TryOpen(out var error))
            {
                Console.Error.WriteLine($"Offroad.Bench --story: {error}");
                return 1;
            }
            return Measure(host, frames, warmup);
        }
        finally
        {
            // The host was built over the engine, so it goes first; the directory goes last, when
            // both have been disposed. A directory that cannot be removed does not change the
            // result.
            host.Dispose();
            engine.Dispose();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    private static int Measure(DesktopHost host, int frames, int warmup)
    {
        var engine = host.Engine;
        var runner = new ScriptRunner(new Host(host), ToLevel5, TextWriter.Null);
        // The script advances inside RunFrame through this hook, so the loop below has only to
        // watch IsDone.
        host.BeforeFrame = () => runner.BeforeFrame();
        host.Start();
        while (!runner.IsDone && host.RunFrame()) { }
        // Unhooked so that the timed frames do not call a finished script.
        host.BeforeFrame = null;
        // Failure is also set when a component threw during the script. The scene is checked as
        // well because the loop can end on RunFrame returning false, with the script unfinished
        // and no failure set.
        if (runner.Failure != null || engine.Scenes.ActiveSceneIndex != 2)
        {
            Console.Error.WriteLine($"Offroad.Bench --story: level 5 was not reached ({runner.Failure ?? "scene " + engine.Scenes.ActiveSceneIndex})");
            return 1;
        }
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();

        for (int i = 0; i < warmup; i++) host.RunFrame();
        var game = new double[frames];
        var sections = new FrameSections[frames];
        // Each frame is timed from the end of the one before, with no gap between intervals;
        // copying LastSections therefore falls into the next frame's time.
        long last = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            host.RunFrame();
            long now = Stopwatch.GetTimestamp();
            game[i] = Ms(now - last);
            last = now;
            sections[i] = host.LastSections;
        }

        // Recording happens in one extra frame after the timed ones, so filling the lists costs
        // the figures nothing.
        var meshes = new List<Renderer3D.MeshDraw>();
        var particles = new List<Renderer3D.ParticleQuad>();
        var widgets = new List<RaylibUiPainter.DrawCall>();
        host.Renderer.RecordedMeshes = meshes;
        host.Renderer.RecordedParticles = particles;
        host.Painter.Recorded = widgets;
        host.RunFrame();
        host.Renderer.RecordedMeshes = null;
        host.Renderer.RecordedParticles = null;
        host.Painter.Recorded = null;
        // Built straight after the recorded frame, because the constructor reads the renderer's
        // last matrices and sky, and these must belong to the same frame as the lists.
        var replay = new Replay(host.Renderer, meshes, particles, widgets);

        for (int i = 0; i < warmup; i++) replay.Draw(width);
        var bare = new double[frames];
        last = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            replay.Draw(width);
            long now = Stopwatch.GetTimestamp();
            bare[i] = Ms(now - last);
            last = now;
        }

        Console.WriteLine($"Offroad story benchmark: level 5 driving at {width}x{height}, {frames} frames after {warmup} of warm-up, uncapped");
        // Triangles are summed over draw calls, so a mesh drawn twice counts twice.
        Console.WriteLine($"  drawn per frame: {meshes.Count} mesh draw calls, {meshes.Sum(m => m.Mesh.TriangleCount)} triangles, {particles.Count} particles, {widgets.Count} widget calls");
        Row("story level 5", game);
        // Sections are in seconds, hence the factor 1000. Each median is taken on its own, so the
        // four need not add up to the median frame time.
        double Median(Func<FrameSections, double> pick) => Percentile(sections.Select(x => pick(x) * 1000.0).ToArray(), 0.5);
        Console.WriteLine($"    where the time went (median ms): update {Median(s => s.Update),5:F2}  scene {Median(s => s.Scene),5:F2}  " +
                          $"ui {Median(s => s.Ui),5:F2}  present {Median(s => s.Present),5:F2}");
        Row("bare Raylib loop, same draws", bare);
        // A median of 4 ms against 2 ms for the bare loop prints 2.00x.
        Console.WriteLine($"  story / bare loop frame time:           {Percentile(game, 0.5) / Percentile(bare, 0.5),8:F2}x");
        return 0;
    }

    /// <summary>
    /// Frames per second come from the median time, not from an average: 5 ms gives 200 fps,
    /// however slow the few worst frames were.
    /// </summary>
    private static void Row(string name, double[] ms)
    {
        double median = Percentile(ms, 0.5);
        Console.WriteLine($"  {name + ":",-31} {1000.0 / median,7:F1} fps median   {median,6:F2} ms median   {Percentile(ms, 0.99),6:F2} ms p99");
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Nearest-rank percentile: of 10 values, 0.5 picks index 5 - 1 = 4 and 0.99 picks ceil(9.9) -
    /// 1 = 9. The result is thus a time that was really measured, not one interpolated between two.
    /// </summary>
    private static double Percentile(double[] values, double p)
    {
        // Sorting a copy leaves the caller's array in frame order.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int i = Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }

    private sealed class Host(DesktopHost host) : IScriptHost
    {
        public Engine Engine => host.Engine;
        /// <summary>
        /// Null makes the script's wait lines follow the real clock.
        /// </summary>
        public float? FixedFrameSeconds => null;
        public bool TryScreenshot(string path, out string error) => host.TryScreenshot(path, out error);
    }

    /// <summary>One frame's recorded calls, drawn again straight through Raylib.</summary>
    private sealed class Replay(Renderer3D renderer, List<Renderer3D.MeshDraw> meshes, List<Renderer3D.ParticleQuad> particles, List<RaylibUiPainter.DrawCall> widgets)
    {
        private readonly Renderer3D.MeshDraw[] _meshes = meshes.ToArray();
        private readonly Renderer3D.ParticleQuad[] _particles = particles.ToArray();
        private readonly RaylibUiPainter.DrawCall[] _widgets = widgets.ToArray();
        /// <summary>
        /// Read once, so each Draw uses the recorded frame's camera and sky whatever the renderer
        /// holds later.
        /// </summary>
        private readonly Matrix4x4 _projection = renderer.LastProjection, _view = renderer.LastView;
        private readonly (int HorizonY, Color Top, Color Horizon) _sky = renderer.LastSky;

        public void Draw(int width)
        {
            Raylib.BeginDrawing();
            Renderer3D.ClearFrame(_sky.Horizon);
            // The clear has already laid the horizon colour everywhere; the gradient covers only
            // the rows above HorizonY, and none when that is zero or less.
            if (_sky.HorizonY > 0) Raylib.DrawRectangleGradientV(0, 0, width, _sky.HorizonY, _sky.Top, _sky.Horizon);
            // BeginMode3D turns on depth testing and loads matrices made from this camera. The two
            // calls below replace them with the recorded ones, so they have to come after it.
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(_projection);
            Rlgl.SetMatrixModelView(_view);
            Rlgl.SetCullFace(0);
            Rlgl.EnableBackfaceCulling();
            // Maps is a pointer, so colour and texture are written into the map array of the
            // renderer's material, while Shader is set on the local copy. All three are set for
            // every mesh, so none carries over from the one before.
            var material = renderer.RaylibMaterial;
            foreach (ref readonly var m in _meshes.AsSpan())
            {
                material.Maps[0].Color = m.Color;
                material.Maps[0].Texture = m.Texture;
                material.Shader = m.Shader;
                Raylib.DrawMesh(m.Mesh, material, m.Transposed);
            }
            if (_particles.Length > 0)
            {
                // Rlgl batches vertices and draws them with the state in force at the flush, so
                // what is pending goes out before the state changes.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                // Particles are still tested against the meshes' depth but write none, so
                // overlapping quads do not cut holes in each other.
                Rlgl.DisableDepthMask();
                Rlgl.Begin(0x0007);
                foreach (ref readonly var p in _particles.AsSpan())
                {
                    Rlgl.Color4ub(p.Color.R, p.Color.G, p.Color.B, p.Color.A);
                    // The axes are half extents: centre (0,0,5) with axes (1,0,0) and (0,1,0)
                    // gives corners from (-1,-1,5) to (1,1,5), a quad 2 wide and 2 high.
                    var a = p.Centre - p.AxisX - p.AxisY; var b = p.Centre + p.AxisX - p.AxisY;
                    var c = p.Centre + p.AxisX + p.AxisY; var d = p.Centre - p.AxisX + p.AxisY;
                    Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
                    Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
                    Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X, c.Y, c.Z);
                    Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
                }
                Rlgl.End();
                // Flushed while depth writes are still off; enabling them first would let the
                // quads write depth.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
            }
            // Back to the value the widgets are drawn with, since 0 was meant for the 3D pass
            // alone.
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            // The recorded order is kept because later widgets cover earlier ones and a clip
            // applies to the calls after it.
            foreach (ref readonly var w in _widgets.AsSpan())
            {
                // Amount changes meaning with the kind: roundness, line thickness, radius or font
                // size. RoundedLines needs two of these, so its roundness travels in A.X.
                switch (w.Kind)
                {
                    case DrawKind.Rect: Raylib.DrawRectangleRec(w.Rect, w.Color); break;
                    case DrawKind.RoundedRect: Raylib.DrawRectangleRounded(w.Rect, w.Amount, RaylibUiPainter.CornerSegments, w.Color); break;
                    case DrawKind.RectLines: Raylib.DrawRectangleLinesEx(w.Rect, w.Amount, w.Color); break;
                    case DrawKind.RoundedLines: Raylib.DrawRectangleRoundedLinesEx(w.Rect, w.A.X, RaylibUiPainter.CornerSegments, w.Amount, w.Color); break;
                    case DrawKind.Circle: Raylib.DrawCircleV(w.A, w.Amount, w.Color); break;
                    case DrawKind.Triangle: Raylib.DrawTriangle(w.A, w.B, w.C, w.Color); break;
                    case DrawKind.Line: Raylib.DrawLineEx(w.A, w.B, w.Amount, w.Color); break;
                    case DrawKind.Text:
                        // The bytes are pinned for the call and read as a C string, so they must
                        // end in a zero byte.
                        fixed (byte* t = w.Text) Raylib.DrawTextEx(w.Font, (sbyte*)t, w.A, w.Amount, w.Spacing, w.Color);
                        break;
                    case DrawKind.Clip:
                        // Scissor boxes are whole pixels: X 10.6 with width 20.2 becomes 10 and
                        // 21.
                        Raylib.BeginScissorMode((int)MathF.Floor(w.Rect.X), (int)MathF.Floor(w.Rect.Y), (int)MathF.Ceiling(w.Rect.Width), (int)MathF.Ceiling(w.Rect.Height));
                        break;
                    case DrawKind.EndClip: Raylib.EndScissorMode(); break;
                    // Pending shapes are flushed first, or they would be drawn after the clear and
                    // show on top of it.
                    case DrawKind.Clear: Rlgl.DrawRenderBatchActive(); Renderer3D.ClearFrame(w.Color); break;
                }
            }
            Raylib.EndDrawing();
        }
    }
}
