/*
 * Times the game's idle main menu in a real window and sets it beside two baselines drawn in that
 * same window. Run opens the host over a throwaway data directory, and Measure drives the game to
 * the menu by script, then times game frames, replayed frames and empty frames in turn. One game
 * frame is recorded after the game's timing, so recording adds nothing to its figures, and
 * RecordedFrame is built from it before the game draws again. The report goes to standard output,
 * failures to standard error, and the result is 0 or 1.
 */
using System.Diagnostics;
using System.Numerics;
using Offroad.App.Automation;
using Offroad.App;
using Offroad.Platform.Diagnostics;
using Offroad.Platform.Hosting;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui.Drawing;
using Raylib_cs;
using DrawKind = Offroad.Platform.Ui.Drawing.RaylibUiPainter.DrawKind;
using Offroad.Platform.Core;

namespace Offroad.Bench;

/// <summary>
/// Figures for the real window (run under xvfb-run): the idle main menu of a returning player, uncapped, against a
/// bare Raylib loop in the same window that replays the same frame's draw calls (meshes, particles, widgets)
/// straight through Raylib, and against an empty frame (clear and swap only), the fixed cost of a frame here.
/// </summary>
internal static unsafe class DesktopBench
{
    /// <summary>
    /// Run by ScriptRunner in this order. The data directory is new each time, so the preference
    /// that makes this a returning player must be set before anything else.
    /// </summary>
    private static readonly string[] ToIdleMenu =
    {
        "pref set firstInstall 1",
        "wait 4",
        "call MainMenuCutScene.Skip",
        "wait 2",
    };

    /// <summary>
    /// Needs at least one frame, since the percentiles have no value to pick from an empty array;
    /// warmup may be 0. Returns 1 when there is no display, the window does not open or the menu is
    /// not reached.
    /// </summary>
    public static int Run(int frames, int warmup)
    {
        if (!DesktopHost.HasDisplay(out var why))
        {
            Console.Error.WriteLine($"Offroad.Bench --desktop: {why}; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 1;
        }
        // A fresh GUID keeps runs apart, so neither saved progress nor a run at the same time can
        // change what the menu shows.
        var dataDir = Path.Combine(Path.GetTempPath(), "offroad-bench", Guid.NewGuid().ToString("N"));
        // No interstitial: the intro's end would put one over the menu and the figure would time the advert.
        CommandLine.TryParse(new[] { "--data-dir", dataDir, "--ads-fail", "interstitial" }, out var cl, out _);
        var engine = GameRunner.CreateEngine(cl, new EngineLog { EchoToStderr = false });
        // Uncapped, because a frame limiter would hide the cost of the frame behind its waiting
        // time.
        var host = new DesktopHost(engine, new DesktopOptions { Width = 1280, Height = 720, Uncapped = true });
        try
        {
            if (!host.TryOpen(out var error))
            {
                Console.Error.WriteLine($"Offroad.Bench --desktop: {error}");
                return 1;
            }
            return Measure(host, frames, warmup);
        }
        finally
        {
            // The host goes before the engine it runs on, and the directory last, once both have
            // let go of it. An IOException, which includes a directory that was never created,
            // leaves the result as it is.
            host.Dispose();
            engine.Dispose();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    private static int Measure(DesktopHost host, int frames, int warmup)
    {
        var engine = host.Engine;
        var runner = new ScriptRunner(new BenchScriptHost(host), ToIdleMenu, TextWriter.Null);
        // The script advances once before each frame, so its waits pass only while the loop below
        // keeps running frames.
        host.BeforeFrame = () => runner.BeforeFrame();
        host.Start();
        while (!runner.IsDone && host.RunFrame()) { }
        // Unhooked so that the timed frames carry no script work.
        host.BeforeFrame = null;
        // A script may end without a failure and still leave another scene active, so the scene
        // index is checked as well.
        if (runner.Failure != null || engine.Scenes.ActiveSceneIndex != 1)
        {
            Console.Error.WriteLine($"Offroad.Bench --desktop: the idle main menu was not reached ({runner.Failure ?? "scene " + engine.Scenes.ActiveSceneIndex})");
            return 1;
        }
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();

        // The game.
        for (int i = 0; i < warmup; i++) host.RunFrame();
        var game = new double[frames];
        var sections = new FrameSections[frames];
        // Clears the garbage of start-up and warm-up, so that it is not what sets off a collection
        // among the timed frames. The result arrays are allocated above, outside the count.
        GC.Collect();
        // Counts this thread's allocations only, while the collection count below covers the whole
        // process.
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        int gen0Before = GC.CollectionCount(0);
        long last = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            host.RunFrame();
            long now = Stopwatch.GetTimestamp();
            // Each frame runs from the previous stamp to this one, so nothing between frames is
            // lost: stamps at 0, 5 and 12 ms give 5 and 7.
            game[i] = Ms(now - last);
            last = now;
            sections[i] = host.LastSections;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        int gcs = GC.CollectionCount(0) - gen0Before;

        // One frame's calls, for the bare loop.
        var meshes = new List<Renderer3D.MeshDraw>();
        var particles = new List<Renderer3D.ParticleQuad>();
        var widgets = new List<RaylibUiPainter.DrawCall>();
        // A list that is set turns recording on and null turns it off, so the lists hold exactly
        // the one frame run in between.
        host.Renderer.RecordedMeshes = meshes;
        host.Renderer.RecordedParticles = particles;
        host.Painter.Recorded = widgets;
        host.RunFrame();
        host.Renderer.RecordedMeshes = null;
        host.Renderer.RecordedParticles = null;
        host.Painter.Recorded = null;
        // Read before the game draws again, so that these counts describe the same frame as the
        // recorded calls.
        int drawn = host.Renderer.DrawnMeshes, culled = host.Renderer.CulledMeshes, uiWidgets = host.Ui.DrawnWidgets;
        var frame = new RecordedFrame(host.Renderer, meshes, particles, widgets);

        // The bare loop and the empty frame, in the same window.
        var bare = new double[frames];
        var bareSubmit = new double[frames];
        var empty = new double[frames];
        // The replay gets its own warm-up, as its code has not run yet and would otherwise be
        // compiled inside the timed frames.
        for (int i = 0; i < warmup; i++) frame.Draw(width, height, false, out _, out _);
        last = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            bareSubmit[i] = frame.Draw(width, height, false, out _, out _);
            long now = Stopwatch.GetTimestamp();
            bare[i] = Ms(now - last);
            last = now;
        }
        // The same again, waiting for the GPU before the swap, to see where the rest of the frame goes.
        bool split = RecordedFrame.CanFinish();
        // Without glFinish these are neither filled nor printed, so one element is enough.
        var gpu = new double[split ? frames : 1];
        var swap = new double[split ? frames : 1];
        if (split)
            for (int i = 0; i < frames; i++) frame.Draw(width, height, true, out gpu[i], out swap[i]);
        for (int i = 0; i < warmup; i++) EmptyFrame();
        // Taken again after the warm-up; the old stamp would put all the work since then into the
        // first empty frame.
        last = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            EmptyFrame();
            long now = Stopwatch.GetTimestamp();
            empty[i] = Ms(now - last);
            last = now;
        }

        double gameMedian = Percentile(game, 0.5), bareMedian = Percentile(bare, 0.5);
        Console.WriteLine($"Offroad desktop benchmark: idle main menu at {width}x{height}, {frames} frames after {warmup} of warm-up, uncapped");
        Console.WriteLine($"  drawn per frame: {frame.MeshCalls} mesh draw calls ({drawn} renderers, {culled} culled), {frame.Triangles} triangles, {particles.Count} particles");
        Console.WriteLine($"                   {uiWidgets} widgets: {frame.Count(DrawKind.RoundedRect)} rounded rects, {frame.Count(DrawKind.Rect)} rects, " +
                          $"{frame.Count(DrawKind.RoundedLines) + frame.Count(DrawKind.RectLines)} outlines, {frame.Count(DrawKind.Circle)} circles, " +
                          $"{frame.Count(DrawKind.Triangle)} triangles, {frame.Count(DrawKind.Text)} texts ({frame.Glyphs} glyphs), {frame.Count(DrawKind.Clip)} clips");
        Row("main menu", game);
        // Sections are picked in seconds and shown in milliseconds. Each median is taken by
        // itself, so the four need not add up to the median frame.
        Console.WriteLine($"    where the time went (median ms): update {Percentile(sections, s => s.Update),5:F2}  scene {Percentile(sections, s => s.Scene),5:F2}  " +
                          $"ui {Percentile(sections, s => s.Ui),5:F2}  present {Percentile(sections, s => s.Present),5:F2}");
        Row("bare Raylib loop", bare);
        Console.WriteLine($"    where the time went (median ms): handing the calls over {Percentile(bareSubmit, 0.5),5:F2}" +
                          (split ? $"  the GPU finishing them {Percentile(gpu, 0.5),5:F2}  the swap {Percentile(swap, 0.5),5:F2}" : ""));
        Row("empty frame (clear, swap)", empty);
        // Both are medians: 5 ms for the menu against 2 ms for the bare loop prints 2.50x, and
        // 1.00x would mean the engine adds nothing.
        Console.WriteLine($"  main menu / bare loop frame time:       {gameMedian / bareMedian,8:F2}x");
        Console.WriteLine($"  managed allocation per frame:           {allocated / (double)frames,8:F1} bytes ({gcs} gen-0 collections)");
        return 0;
    }

    private static void Row(string name, double[] ms)
    {
        // The rate is derived from the median time, not averaged over frames: a median of 4 ms
        // prints as 250.0 fps, however long the slowest frame took.
        double median = Percentile(ms, 0.5);
        Console.WriteLine($"  {name + ":",-28} {1000.0 / median,7:F1} fps median   {median,6:F2} ms median   {Percentile(ms, 0.99),6:F2} ms p99   {ms.Max(),6:F2} ms max");
    }

    /// <summary>
    /// The least a frame can cost in this window: whatever it takes is also part of the other two
    /// loops' frame times.
    /// </summary>
    private static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Renderer3D.ClearFrame(Color.Black);
        Raylib.EndDrawing();
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Nearest rank, without interpolation, on a sorted copy so that the caller's array keeps its
    /// frame order. With 10 values, 0.5 gives Ceiling(5) - 1 = 4, the fifth smallest, and 0.99
    /// gives Ceiling(9.9) - 1 = 9, the largest. The clamp keeps p = 0 at the first value.
    /// </summary>
    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int i = Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }

    /// <summary>
    /// The median of one section over all frames, turned from seconds into milliseconds.
    /// </summary>
    private static double Percentile(FrameSections[] s, Func<FrameSections, double> pick) =>
        Percentile(s.Select(x => pick(x) * 1000.0).ToArray(), 0.5);

    /// <summary>
    /// Lets the script act on the window's engine. It states no fixed frame length, since uncapped
    /// frames last as long as they take.
    /// </summary>
    private sealed class BenchScriptHost(DesktopHost host) : IScriptHost
    {
        public Engine Engine => host.Engine;
        public float? FixedFrameSeconds => null;
        public bool TryScreenshot(string path, out string error) => host.TryScreenshot(path, out error);
    }

    /// <summary>A frame's calls as the game made them, drawn again with nothing of the engine in between.</summary>
    private sealed class RecordedFrame
    {
        private readonly Renderer3D _renderer;
        private readonly Renderer3D.MeshDraw[] _meshes;
        private readonly Renderer3D.ParticleQuad[] _particles;
        private readonly RaylibUiPainter.DrawCall[] _widgets;
        private readonly Matrix4x4 _projection, _view;
        private readonly (int HorizonY, Color Top, Color Horizon) _sky;

        public RecordedFrame(Renderer3D renderer, List<Renderer3D.MeshDraw> meshes, List<Renderer3D.ParticleQuad> particles, List<RaylibUiPainter.DrawCall> widgets)
        {
            _renderer = renderer;
            // Copied to arrays, so later changes to the lists cannot alter the replay, and so Draw
            // can walk the calls by reference without copying each struct.
            _meshes = meshes.ToArray();
            _particles = particles.ToArray();
            _widgets = widgets.ToArray();
            // These are whatever the renderer drew last, which is why the constructor must follow
            // the recorded frame directly.
            _projection = renderer.LastProjection;
            _view = renderer.LastView;
            _sky = renderer.LastSky;
        }

        /// <summary>
        /// Shared by all instances and filled by CanFinish. Draw with finish set calls through it
        /// without a null check.
        /// </summary>
        private static delegate* unmanaged<void> _glFinish;

        public int MeshCalls => _meshes.Length;
        public int Triangles => _meshes.Sum(m => m.Mesh.TriangleCount);
        public int Count(DrawKind kind) => _widgets.Count(w => w.Kind == kind);
        /// <summary>
        /// The length of a text is the position of its first zero byte, so "OK" with its terminator
        /// counts 2; spaces count too.
        /// </summary>
        public int Glyphs => _widgets.Where(w => w.Kind == DrawKind.Text).Sum(w => Array.IndexOf(w.Text!, (byte)0));

        /// <summary>Whether the GPU's work can be waited for on its own (glFinish found).</summary>
        public static bool CanFinish()
        {
            // A pointer already found is kept; after a failure the next call looks again. Where
            // this library name does not exist, the result is false and the split timing is left
            // out.
            if (_glFinish == null && System.Runtime.InteropServices.NativeLibrary.TryLoad("libGL.so.1", out var gl)
                && System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glFinish", out var f))
                _glFinish = (delegate* unmanaged<void>)f;
            return _glFinish != null;
        }

        /// <summary>
        /// Draws and shows the frame; returns the milliseconds spent handing the calls over. With FINISH, waits for the
        /// GPU's work before the swap and gives how long that wait (GPU) and the swap itself (SWAP) took.
        /// </summary>
        public double Draw(int width, int height, bool finish, out double gpu, out double swap)
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Renderer3D.ClearFrame(Color.Black);
            // The sky: the clear colour below the horizon, a gradient above it.
            Renderer3D.ClearFrame(_sky.Horizon);
            // With the horizon at or above the window's top edge there is no sky to shade, and the
            // clear colour alone remains.
            if (_sky.HorizonY > 0) Raylib.DrawRectangleGradientV(0, 0, width, _sky.HorizonY, _sky.Top, _sky.Horizon);

            // The camera's values do not matter: this call is needed for Raylib's 3D state, and
            // the recorded projection and view then take the place of its matrices. They must be
            // set after it, or it would overwrite them.
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(_projection);
            Rlgl.SetMatrixModelView(_view);
            Rlgl.SetCullFace(0);
            Rlgl.EnableBackfaceCulling();
            var material = _renderer.RaylibMaterial;
            foreach (ref readonly var m in _meshes.AsSpan())
            {
                // Maps is a pointer, so these writes land in the renderer's own material map and
                // stay there after the replay. Each mesh therefore sets colour and texture afresh.
                material.Maps[0].Color = m.Color;
                material.Maps[0].Texture = m.Texture;
                material.Shader = m.Shader;
                Raylib.DrawMesh(m.Mesh, material, m.Transposed);
            }
            if (_particles.Length > 0)
            {
                // Pending geometry is drawn with the state at the moment of the flush, so it must
                // leave the batch before the state changes for the particles.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                Rlgl.Begin(0x0007);
                foreach (ref readonly var p in _particles.AsSpan())
                {
                    Rlgl.Color4ub(p.Color.R, p.Color.G, p.Color.B, p.Color.A);
                    // Corners go round the quad from the one at minus both axes. With centre
                    // (5,5,0), AxisX (1,0,0) and AxisY (0,1,0) they are (4,4), (6,4), (6,6) and
                    // (4,6), so each axis is half a side.
                    var a = p.Centre - p.AxisX - p.AxisY; var b = p.Centre + p.AxisX - p.AxisY;
                    var c = p.Centre + p.AxisX + p.AxisY; var d = p.Centre - p.AxisX + p.AxisY;
                    Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
                    Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
                    Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X, c.Y, c.Z);
                    Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
                }
                Rlgl.End();
                // Sends the quads out before depth writes return, since rlgl would otherwise draw
                // them later with the mask enabled.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
            }
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();

            // Widgets are replayed in recorded order, because later ones cover earlier ones and
            // Clip, EndClip and Clear act on what follows.
            foreach (ref readonly var w in _widgets.AsSpan())
            {
                switch (w.Kind)
                {
                    case DrawKind.Rect: Raylib.DrawRectangleRec(w.Rect, w.Color); break;
                    case DrawKind.RoundedRect: Raylib.DrawRectangleRounded(w.Rect, w.Amount, RaylibUiPainter.CornerSegments, w.Color); break;
                    case DrawKind.RectLines: Raylib.DrawRectangleLinesEx(w.Rect, w.Amount, w.Color); break;
                    // Amount is the line thickness here, unlike in RoundedRect where it is the
                    // roundness; that value travels in A.X instead.
                    case DrawKind.RoundedLines: Raylib.DrawRectangleRoundedLinesEx(w.Rect, w.A.X, RaylibUiPainter.CornerSegments, w.Amount, w.Color); break;
                    case DrawKind.Circle: Raylib.DrawCircleV(w.A, w.Amount, w.Color); break;
                    case DrawKind.Triangle: Raylib.DrawTriangle(w.A, w.B, w.C, w.Color); break;
                    case DrawKind.Line: Raylib.DrawLineEx(w.A, w.B, w.Amount, w.Color); break;
                    case DrawKind.Text:
                        // Pinned so that the collector cannot move the bytes during the native
                        // call, which reads up to the terminating zero.
                        fixed (byte* t = w.Text) Raylib.DrawTextEx(w.Font, (sbyte*)t, w.A, w.Amount, w.Spacing, w.Color);
                        break;
                    case DrawKind.Clip:
                        // The scissor takes whole pixels: X 10.6 and width 20.2 become 10 and 21.
                        Raylib.BeginScissorMode((int)MathF.Floor(w.Rect.X), (int)MathF.Floor(w.Rect.Y), (int)MathF.Ceiling(w.Rect.Width), (int)MathF.Ceiling(w.Rect.Height));
                        break;
                    case DrawKind.EndClip: Raylib.EndScissorMode(); break;
                    // Flushed first so that the clear wipes the widgets before it, rather than
                    // having them drawn over it later.
                    case DrawKind.Clear: Rlgl.DrawRenderBatchActive(); Renderer3D.ClearFrame(w.Color); break;
                }
            }
            long submitted = Stopwatch.GetTimestamp();
            gpu = swap = 0;
            if (finish)
            {
                // Without this flush glFinish would not wait for the last batch, which would then
                // be sent in EndDrawing and counted as swap time.
                Rlgl.DrawRenderBatchActive();
                _glFinish();
                long finished = Stopwatch.GetTimestamp();
                gpu = Ms(finished - submitted);
                Raylib.EndDrawing();
                swap = Ms(Stopwatch.GetTimestamp() - finished);
            }
            else Raylib.EndDrawing();
            return Ms(submitted - start);
        }
    }
}
