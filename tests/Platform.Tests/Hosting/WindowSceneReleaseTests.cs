using Offroad.Platform.Core;
using Offroad.Platform.Hosting;
using Offroad.Platform.Tests.Support;
using Offroad.Platform.Ui;

namespace Offroad.Platform.Tests.Hosting;

/// <summary>Runs only where a window can open (the tests run under xvfb-run in CI); elsewhere it reports itself skipped.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopHost.HasDisplay(out var why)) Skip = $"no window here ({why}): run the tests under xvfb-run -a";
    }
}

/// <summary>
/// The tests that open a window: one at a time, never beside each other, since the process has one window system
/// (two windows opened on two test threads at once crash the test host).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowTests
{
    public const string Name = "Window";
}

[Collection(WindowTests.Name)]
public class WindowSceneReleaseTests
{
    [WindowFact]
    public void A_scene_left_behind_is_collected_once_the_window_has_drawn_its_widgets()
    {
        // A player going race, menu, race, menu kept every race alive (about 30 MB more each time), held through a
        // drawn label's parents by the window's own caches.
        var left = new List<WeakReference>();
        var dataDir = Path.Combine(Path.GetTempPath(), "offroad-tests", Guid.NewGuid().ToString("N"));
        using var engine = new Engine(new EngineOptions { DataDir = dataDir, Log = new Diagnostics.EngineLog { EchoToStderr = false } });
        engine.Scenes.Register("Labels", e =>
        {
            var canvas = e.AddCanvas();
            var label = canvas.AddWidget<Text>("label", 20, 20, 200, 40);
            label.Value = "a label long enough to be wrapped over two lines";
            var button = canvas.AddWidget<Button>("button", 20, 80, 200, 60);
            button.SceneObject.AddComponent<Text>().Value = "PLAY";
            left.Add(new WeakReference(canvas));
        });
        engine.Scenes.Register("Empty", e => e.AddCanvas());
        using var host = new DesktopHost(engine, new DesktopOptions { Width = 640, Height = 360 });
        try
        {
            Assert.True(host.TryOpen(out var error), error);
            host.Start();
            for (int i = 0; i < 3; i++) host.RunFrame();
            engine.Scenes.LoadScene("Empty");
            for (int i = 0; i < 3; i++) host.RunFrame();

            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            Assert.Single(left);
            Assert.False(left[0].IsAlive, "the first scene's canvas is still reachable after the second scene loaded and drew");
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }
}
