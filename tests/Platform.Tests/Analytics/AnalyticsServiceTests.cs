/*
 * Checks the two analytics services, which share one log per engine and append each accepted event
 * to it as a line of JSON. The tests read that file back with a JSON parser, so they cover what
 * was written as well as what was counted. Events sent before a service is switched on are counted
 * and not logged. Dependency and tracking answers are set on the service beforehand and must reach
 * the caller on a later frame.
 */
using System.Text.Json;
using Offroad.Platform.Analytics;
using Offroad.Platform.Core;
using Offroad.Platform.Tests.Support;

namespace Offroad.Platform.Tests.Analytics;

public class AnalyticsServiceTests
{
    [Fact]
    public void Both_services_append_json_lines_and_keep_events_until_a_service_is_off()
    {
        using var t = new TestEngine();
        var firebase = FirebaseAnalyticsService.Of(t.Engine);
        var ga = GameAnalyticsService.Of(t.Engine);

        // Neither service is on yet, so both calls only raise a counter; the log count of 2
        // further down confirms they never reached the file.
        firebase.LogEvent("dropped");
        ga.NewAdEvent(GAAdAction.Show, GAAdType.Banner, "ADMOB", "before init");
        Assert.Equal(1, firebase.Dropped);
        Assert.Equal(1, ga.IgnoredBeforeInitialize);

        firebase.SetAnalyticsCollectionEnabled(true);
        ga.Initialize();
        // The arguments are event name, parameter name and parameter value; their stray commas and
        // spaces must survive unchanged, since the lookup below uses them exactly.
        firebase.LogEvent("Ad Action = Show", ", Ad Type = Banner ", ", Formate = Banner");
        ga.NewBusinessEvent("USD", 700, "Banner", "unit", "");

        var log = AnalyticsLog.Of(t.Engine);
        Assert.Equal(2, log.Events.Count);
        var lines = File.ReadAllLines(log.FilePath);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("firebase", first.RootElement.GetProperty("service").GetString());
        Assert.Equal(", Formate = Banner", first.RootElement.GetProperty("params").GetProperty(", Ad Type = Banner ").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        // The amount goes in as the number 700 but is written as a JSON string; GetString would
        // throw on a JSON number.
        Assert.Equal("700", second.RootElement.GetProperty("params").GetProperty("amount").GetString());
    }

    [Fact]
    public void Placements_are_written_as_they_are_and_every_line_stays_json()
    {
        using var t = new TestEngine();
        var ga = GameAnalyticsService.Of(t.Engine);
        ga.Initialize();
        ga.NewAdEvent(GAAdAction.Show, GAAdType.RewardedVideo, "Admob", "<RewardedAd>");
        // The line break has to be escaped in the file: written raw, it would split the event over
        // two lines and lines[1] would no longer parse.
        ga.NewAdEvent(GAAdAction.Show, GAAdType.Interstitial, "Admob", "a \"quoted\" & \\ <odd>\n one");
        var lines = File.ReadAllLines(AnalyticsLog.Of(t.Engine).FilePath);
        Assert.Contains("<RewardedAd>", lines[0]);
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("a \"quoted\" & \\ <odd>\n one", second.RootElement.GetProperty("params").GetProperty("adPlacement").GetString());
    }

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavilableMissing)]
    public void The_dependency_check_answers_on_a_later_frame(DependencyStatus answer)
    {
        using var t = new TestEngine();
        var firebase = FirebaseAnalyticsService.Of(t.Engine);
        firebase.DependencyResult = answer;
        DependencyStatus? heard = null;
        firebase.CheckAndFixDependenciesAsync(s => heard = s);
        // The callback must not run inside the call itself; a nullable status tells "not heard
        // yet" apart from an actual answer.
        Assert.Null(heard);
        t.Host.RunSeconds(0.2);
        Assert.Equal(answer, heard);
    }

    [Fact]
    public void Tracking_authorisation_answers_the_listener_next_frame()
    {
        using var t = new TestEngine();
        var ga = GameAnalyticsService.Of(t.Engine);
        // The answer is set before the request, and one frame is enough to deliver it.
        ga.TrackingAnswer = TrackingAuthorization.Denied;
        var listener = new Listener();
        ga.RequestTrackingAuthorization(listener);
        Assert.Null(listener.Heard);
        t.Frames(1);
        Assert.Equal("Denied", listener.Heard);
    }

    /// <summary>
    /// Records which callback was called; Heard stays null until one is, and a later call would
    /// overwrite it.
    /// </summary>
    private sealed class Listener : IGameAnalyticsATTListener
    {
        public string? Heard;
        public void GameAnalyticsATTListenerNotDetermined() => Heard = "NotDetermined";
        public void GameAnalyticsATTListenerRestricted() => Heard = "Restricted";
        public void GameAnalyticsATTListenerDenied() => Heard = "Denied";
        public void GameAnalyticsATTListenerAuthorized() => Heard = "Authorized";
    }
}
