using System.Diagnostics;
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Input;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui.Drawing;
using Raylib_cs;

namespace Offroad.Platform.Hosting;

/// <summary>How the desktop window starts.</summary>
public sealed class DesktopOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public string Title { get; set; } = "Offroad";

    /// <summary>The window's icon: Size x Size RGBA bytes, rows top to bottom; none when null.</summary>
    public byte[]? Icon { get; set; }
    public int IconSize { get; set; }

    /// <summary>Ignores the game's target frame rate and draws as fast as it can, without vertical sync (for measuring).</summary>
    public bool Uncapped { get; set; }
}

/// <summary>Where the real time of one desktop frame went, in seconds.</summary>
public struct FrameSections
{
    /// <summary>Reading the devices and the frame loop's steps, drawing excluded.</summary>
    public double Update;
    /// <summary>The sky, the meshes and the particles handed to the GPU.</summary>
    public double Scene;
    /// <summary>The widgets handed to the GPU.</summary>
    public double Ui;
    /// <summary>Ending the frame: the GPU finishing its work and the buffer swap.</summary>
    public double Present;
}

/// <summary>
/// Runs the engine in a resizable Raylib window: each frame reads the devices, runs the frame loop on the measured
/// frame time (capped at 0.1 s), draws the 3D scene and the UI, and shows it. F11 toggles fullscreen.
/// The game's <see cref="Timing.GameClock.TargetFrameRate"/> is applied whenever it changes: a positive value caps the
/// frame rate there; 0 or below means vertical sync, the display's own rate (under Xvfb, which has no vertical
/// sync, that is as fast as frames can be drawn). Closing the window or the game's quit ends <see cref="Run"/>.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>What the game says when started where there is no display.</summary>
    public const string NoDisplayMessage = "no display: run with --headless or under xvfb-run";

    public const float MaxFrameSeconds = 0.1f;

    /// <summary>Time a frame may spend uploading what the next scene will draw (the splash's frames are mostly idle).</summary>
    public const double UploadAheadSeconds = 0.004;

    /// <summary>
    /// A scene load leaving a heap past this is followed by a compacting collection (about 10 ms, in the new scene's
    /// second frame). Kept low: a scene whose heap had been collected just before the check was left uncompacted,
    /// and its build's garbage then stayed resident all through play (about 35 MB more in a race). The heap counted
    /// includes the free gaps the last collection left inside its regions: those stay resident as much as objects do.
    /// </summary>
    public const long CompactAfterLoadBytes = 16L << 20;

    private readonly Stopwatch _clock = new();
    private double _lastFrame;
    private int _appliedFrameRate = int.MinValue;
    private readonly List<(long Frame, string Path)> _shotsAtFrame = new();
    private bool _inDraw;
    private int _loadsSeen;
    private int _compactAfterFrames;
    private int _compactAgainIn;
    private FrameSections _sections;
    private long _drawStarted, _drawEnded;
    private readonly Action _drawFrame;

    public DesktopHost(Engine engine, DesktopOptions? options = null)
    {
        Engine = engine;
        PlatformSystems.Register(engine);
        Options = options ?? new DesktopOptions();
        Renderer = new Renderer3D(engine);
        Painter = new RaylibUiPainter();
        Ui = new UiDrawer(engine, Painter);
        Renderer.HiddenBy = Ui.CoversWindow;
        Input = new RaylibInput(engine.Input);
        _drawFrame = DrawFrame;
    }

    public Engine Engine { get; }
    public DesktopOptions Options { get; }
    public Renderer3D Renderer { get; }
    public RaylibUiPainter Painter { get; }
    public UiDrawer Ui { get; }
    public RaylibInput Input { get; }

    public bool IsOpen { get; private set; }

    /// <summary>Called before each frame, after the devices are read (the automation feeds input and runs its lines here).</summary>
    public Action? BeforeFrame { get; set; }

    /// <summary>Called after the scene and the UI are drawn, before the frame is shown (overlays drawn on top).</summary>
    public Action? AfterDraw { get; set; }

    /// <summary>When false the devices are not read (a script drives the input alone).</summary>
    public bool ReadDevices { get; set; } = true;

    /// <summary>Real seconds the last frame took, before the cap.</summary>
    public float LastFrameSeconds { get; private set; }

    /// <summary>Where the time of the last frame went.</summary>
    public FrameSections LastSections => _sections;

    /// <summary>Frames run by this host.</summary>
    public long FramesRun { get; private set; }

    /// <summary>False, with a one-line reason, when no display can be reached or it offers no OpenGL.</summary>
    public static bool HasDisplay(out string why)
    {
        using var probe = DisplayProbe.Open(out why, out _);
        return probe != null;
    }

    /// <summary>The OpenGL renderer and version, once the window is open.</summary>
    public string Graphics { get; private set; } = "no window";

    private unsafe void SetIcon()
    {
        var icon = Options.Icon;
        int size = Options.IconSize;
        if (icon == null || size <= 0 || icon.Length != size * size * 4) return;
        fixed (byte* data = icon)
        {
            // The window system copies the pixels, so they need only stay put for the call.
            Raylib.SetWindowIcon(new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>Opens the window; false with a one-line ERROR when there is no display or the window cannot open.</summary>
    public bool TryOpen(out string error)
    {
        if (IsOpen) { error = ""; return true; }
        // Held until Raylib has its own connection, so the X server cannot reset between the two (see DisplayProbe).
        using (var probe = DisplayProbe.Open(out var why, out _))
        {
            if (probe == null) { error = why; return false; }
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            try
            {
                Raylib.InitWindow(Math.Max(Options.Width, 320), Math.Max(Options.Height, 180), Options.Title);
            }
            catch (DllNotFoundException e)
            {
                error = "the graphics library could not be loaded: " + e.Message.Split('\n')[0];
                return false;
            }
        }
        if (!Raylib.IsWindowReady())
        {
            error = "the window could not be opened";
            return false;
        }
        IsOpen = true;
        Graphics = GlInfo.Read();
        Engine.Log.Info($"graphics: {Graphics}");
        SetIcon();
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the menus
        if (Options.Fullscreen) ToggleFullscreen();
        Renderer.Load();
        Painter.Load(line => Engine.Log.Info(line));
        ApplyFrameRate();
        _clock.Start();
        _lastFrame = _clock.Elapsed.TotalSeconds;
        error = "";
        return true;
    }

    /// <summary>Loads the first scene, as at any start.</summary>
    public void Start(int firstScene = 0) => Engine.Start(firstScene);

    /// <summary>Switches between a window and borderless fullscreen.</summary>
    public void ToggleFullscreen()
    {
        if (IsOpen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Runs frames until the window closes, the game quits, or MAXFRAMES have run (0: no limit). Returns the frames run.</summary>
    public long Run(long maxFrames = 0)
    {
        long start = FramesRun;
        while (RunFrame())
            if (maxFrames > 0 && FramesRun - start >= maxFrames) break;
        return FramesRun - start;
    }

    /// <summary>Leaves SECONDS of wall time out of the next frame's step: time spent drawing something else (a benchmark's own frames).</summary>
    public void ExcludeTime(double seconds) => _lastFrame += seconds;

    /// <summary>Runs one frame; false when the window was closed or the game asked to quit.</summary>
    public bool RunFrame()
    {
        if (!IsOpen || Raylib.WindowShouldClose() || Engine.QuitRequested) return false;
        ApplyDisplay();
        ApplyFrameRate();
        double now = _clock.Elapsed.TotalSeconds;
        LastFrameSeconds = (float)(now - _lastFrame);
        _lastFrame = now;
        float dt = Math.Clamp(LastFrameSeconds, 1e-4f, MaxFrameSeconds);

        long started = Stopwatch.GetTimestamp();
        _drawStarted = _drawEnded = 0;
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        if (ReadDevices) Input.Poll();
        else Engine.Input.WindowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        BeforeFrame?.Invoke();
        Engine.Input.BeginFrame();
        Engine.RunFrame(dt, _drawFrame);
        long ended = Stopwatch.GetTimestamp();
        if (_drawStarted != 0) _sections.Update = Seconds(ended - started - (_drawEnded - _drawStarted));
        else _sections = new FrameSections { Update = Seconds(ended - started) };
        FramesRun++;
        // A scene's build leaves its scratch (mesh lists grown and copied, the old scene) spread through the heap, and
        // its first drawn frame uploads the meshes and lets go of the ground's and props' lists: one compacting
        // collection right after that frame gives the memory back before play, not bit by bit during it.
        // A level that finishes building in its first second (the story's) is collected once more then.
        if (Engine.Scenes.LoadCount != _loadsSeen) { _compactAfterFrames = 1; _compactAgainIn = 60; }
        else if (_compactAgainIn > 0 && --_compactAgainIn == 0) _compactAfterFrames = 1;
        if (Engine.Scenes.LoadCount == _loadsSeen && _compactAfterFrames > 0 && --_compactAfterFrames == 0 && HeapWithGaps() > CompactAfterLoadBytes)
        {
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            NativeHeap.Trim();
        }
        _loadsSeen = Engine.Scenes.LoadCount;
        return !Engine.QuitRequested && !Raylib.WindowShouldClose();
    }

    /// <summary>
    /// Asks for the compacting collection after the next frame, from any thread: for work that lets go of much
    /// memory at once outside a scene load (a silent run dropping its clips' samples, 13 MB of them).
    /// </summary>
    public void CompactSoon() => Volatile.Write(ref _compactAfterFrames, 1);

    // A collection that swept instead of compacting leaves its gaps committed; the objects alone can read small while
    // the heap holds twice their size (16 MB of objects beside 19 MB of gaps seen after a story level's build).
    private static long HeapWithGaps() => GC.GetTotalMemory(false) + GC.GetGCMemoryInfo().FragmentedBytes;

    private static double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;

    private void DrawFrame()
    {
        // The scene is replaced once this frame ends: its last picture would only add its drawing time to the
        // frame that also builds the next scene (the window keeps showing the frame before).
        if (Engine.Scenes.ChangeDue && FramesRun > 0) return;
        _drawStarted = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        _inDraw = true;
        try
        {
            DrawContents(timed: true);
            // Not in the first frame, the one the player waits for at start.
            if (FramesRun > 0) Renderer.UploadAhead(UploadAheadSeconds);
            for (int i = _shotsAtFrame.Count - 1; i >= 0; i--)
            {
                if (_shotsAtFrame[i].Frame > FramesRun + 1) continue;
                var path = _shotsAtFrame[i].Path;
                _shotsAtFrame.RemoveAt(i);
                if (ScreenshotWriter.TryWrite(path, out var err)) Engine.Log.Info($"Screenshot written to {path}");
                else Engine.Log.Error(err);
            }
        }
        finally
        {
            _inDraw = false;
            long presenting = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            _drawEnded = Stopwatch.GetTimestamp();
            _sections.Present = Seconds(_drawEnded - presenting);
        }
    }

    private void DrawContents(bool timed = false)
    {
        var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        long t0 = Stopwatch.GetTimestamp();
        Renderer3D.ClearFrame(Color.Black);
        Renderer.Draw(size);
        long t1 = Stopwatch.GetTimestamp();
        Ui.Draw(size);
        AfterDraw?.Invoke();
        if (!timed) return;
        _sections.Scene = Seconds(t1 - t0);
        _sections.Ui = Seconds(Stopwatch.GetTimestamp() - t1);
    }

    /// <summary>
    /// Writes a PNG of the window as it is now. Outside a frame's drawing the current state is drawn again first,
    /// so the picture is what the player sees; inside it, what has been drawn so far.
    /// </summary>
    public bool TryScreenshot(string path, out string error)
    {
        if (!IsOpen) { error = "no window to take a screenshot of"; return false; }
        if (!_inDraw)
        {
            Rlgl.LoadIdentity();
            DrawContents();
            Rlgl.DrawRenderBatchActive();
        }
        return ScreenshotWriter.TryWrite(path, out error);
    }

    /// <summary>Takes a screenshot at the end of the drawing of frame number FRAME (1 is the first frame this host runs).</summary>
    public void ScreenshotAtFrame(long frame, string path) => _shotsAtFrame.Add((frame, path));

    private (bool? Fullscreen, (int, int)? Size, bool VSync) _appliedDisplay = (null, null, true);

    // The player's window choices, applied when they change.
    private void ApplyDisplay()
    {
        var d = Rendering.DisplaySettings.Of(Engine);
        int monitor = Raylib.GetCurrentMonitor();
        d.MonitorSize = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        // Only a new choice moves the window: F11 in between is the player's too.
        if (d.Fullscreen is bool full && d.Fullscreen != _appliedDisplay.Fullscreen && full != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleFullscreen();
        if (d.WindowSize is (int w, int h) && d.WindowSize != _appliedDisplay.Size && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            Raylib.SetWindowSize(w, h);
        if (d.VSync != _appliedDisplay.VSync) _appliedFrameRate = int.MinValue;
        _appliedDisplay = (d.Fullscreen, d.WindowSize, d.VSync);
    }

    private void ApplyFrameRate()
    {
        int target = Options.Uncapped ? -1 : Engine.Clock.TargetFrameRate;
        if (target == _appliedFrameRate || !IsOpen) return;
        if (Options.Uncapped)
        {
            _appliedFrameRate = target;
            Raylib.SetTargetFPS(0);
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            return;
        }
        _appliedFrameRate = target;
        if (target > 0)
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(target);
        }
        else
        {
            Raylib.SetTargetFPS(0);
            if (Rendering.DisplaySettings.Of(Engine).VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>Frees what was uploaded and closes the window.</summary>
    public void Dispose()
    {
        if (!IsOpen) return;
        Renderer.Dispose();
        Painter.Dispose();
        Raylib.CloseWindow();
        IsOpen = false;
    }
}
