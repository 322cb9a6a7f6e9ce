using Offroad.Game.Ads;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Ads;
using Offroad.Platform.Analytics;
using Offroad.Platform.Core;
using Offroad.Platform.Diagnostics;
using Offroad.Platform.Hosting;

namespace Offroad.Game.Tests.Ads;

/// <summary>
/// Only the advertising objects of the first scene, in a quiet engine whose frames stand for 0.05 s of real time,
/// with debug texts on and a wall clock the test moves. The SDK answers in ServiceSeconds 0.2 and loads in 1 s unless told.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    public const float Frame = 0.05f;

    public AdsFixture(Action<AdmobManager>? configure = null, int? ramMb = 4096, Action<Engine>? before = null, params (string Key, string Value)[] settings)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "offroad-ads-tests", Guid.NewGuid().ToString("N"));
        var options = new EngineOptions { DataDir = DataDir, Log = new EngineLog { EchoToStderr = false }, DeviceRamMb = ramMb };
        foreach (var (k, v) in settings) options.Settings[k] = v;
        Engine = new Engine(options);
        Sdk.Now = () => WallClock;
        before?.Invoke(Engine);
        Engine.Scenes.Register("Ads", e =>
        {
            Facade = AdsObjects.Build(e);
            Facade.DebugMode = true;
            configure?.Invoke(Facade._admobManager!);
        });
        Engine.Scenes.Register("Other", _ => { });
        Host = new HeadlessHost(Engine, Frame);
        Host.Start();
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public AdsController Facade { get; private set; } = null!;
    public AdmobManager Manager => Facade._admobManager!;
    public AdsPlatform Sdk => AdsPlatform.Of(Engine);
    public IEnumerable<AnalyticsEvent> GameAnalytics => GameAnalyticsService.Of(Engine).Events;
    public IEnumerable<AnalyticsEvent> Firebase => FirebaseAnalyticsService.Of(Engine).Events;
    public DateTime WallClock { get; set; } = new(2026, 5, 1, 12, 0, 0);
    public double Now => Engine.Clock.RealTime;

    public IReadOnlyList<string> Log => Engine.Log.Lines;

    public int Count(string line) => Log.Count(l => l == line);

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(double s) => Host.RunSeconds(s);

    /// <summary>Runs until CONDITION holds (at most 30 s of real time); fails the test otherwise.</summary>
    public void Until(Func<bool> condition, string what)
    {
        Assert.True(Host.RunUntil(condition, 30), $"never happened: {what}");
    }

    /// <summary>Runs until the SDK has started and every preload has come back.</summary>
    public AdsFixture Ready()
    {
        Until(() => AdmobManager._isInitialized == true, "initialisation");
        Seconds(2 * Manager._InterstitialAdUnit.Count + 2 * Manager._RewardedAdUnit.Count + 2 * Manager._RewardedInterstitalAdUnit.Count + 1.5);
        return this;
    }

    public int Loads(AdFormat f) => Sdk.Loads.Count(l => l.Format == f);

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
