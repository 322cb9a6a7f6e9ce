/*
 * Checks how a sound source's playback state changes frame by frame. Make builds an engine that
 * advances 0.1 s a frame and one speaker with a 0.5 s clip, so the clip runs out after five
 * frames. A test then calls the source, runs whole frames and reads the state back. The last test
 * puts a recording back end into the audio system to see what reaches it once a frame.
 */
using Offroad.Platform.Audio;
using Offroad.Platform.Core;
using Offroad.Platform.Tests.Support;

namespace Offroad.Platform.Tests.Audio;

public class AudioSourceTests
{
    // half a second of sound at 100 Hz keeps the numbers readable
    private static readonly AudioClip HalfSecond = new("half", new float[50], 100);

    /// <summary>
    /// Counts calls where a real back end would play. Sync overwrites LastCount, so it tells how
    /// many sources the latest frame handed over, while Syncs and Released add up over the whole
    /// test.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public int Syncs;
        public int LastCount;
        public readonly List<AudioSource> Released = new();
        public bool HasDevice => false;
        public void Sync(IReadOnlyList<AudioSource> sources, float masterVolume) { Syncs++; LastCount = sources.Count; }
        public void Release(AudioSource source) => Released.Add(source);
    }

    private static (TestEngine, AudioSource) Make(bool loop = false)
    {
        // The callback creates the source while the engine is being constructed, so a captured
        // local carries it out. The null-forgiving return relies on the callback having run by
        // then.
        AudioSource? source = null;
        var t = new TestEngine(0.1f, e =>
        {
            source = e.CreateObject("speaker", null, true).AddComponent<AudioSource>();
            source.Clip = HalfSecond;
            source.Loop = loop;
        });
        return (t, source!);
    }

    [Fact]
    public void A_clip_plays_to_its_end_and_stops_unless_it_loops()
    {
        var (t, once) = Make();
        using (t)
        {
            once.Play();
            // Three frames reach 0.3 s, inside the clip. Three more make 0.6 s, past its 0.5 s,
            // and the time must then read 0 and not stay at the end.
            t.Frames(3);
            Assert.True(once.IsPlaying);
            Assert.Equal(0.3f, once.PlaybackTime, 3);
            t.Frames(3);
            Assert.False(once.IsPlaying);
            Assert.Equal(0f, once.PlaybackTime);
        }
        var (t2, looping) = Make(loop: true);
        using (t2)
        {
            looping.Play();
            // Seven frames are 0.7 s; a looping source wraps at 0.5 s, which leaves 0.2 s.
            t2.Frames(7);
            Assert.True(looping.IsPlaying);
            Assert.Equal(0.2f, looping.PlaybackTime, 3);
        }
    }

    [Fact]
    public void Pause_holds_the_time_unpause_carries_on_stop_rewinds_and_play_restarts()
    {
        var (t, s) = Make(loop: true);
        using var _ = t;
        s.Play();
        // Read after the first Play, so the later comparison counts just the restart.
        int version = s.PlayVersion;
        t.Frames(2);
        s.Pause();
        // These three frames must add nothing: the time stays at 0.2 s and the single frame after
        // UnPause brings it to 0.3 s.
        t.Frames(3);
        Assert.True(s.IsPaused);
        Assert.False(s.IsPlaying);
        Assert.Equal(0.2f, s.PlaybackTime, 3);
        s.UnPause();
        t.Frames(1);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.3f, s.PlaybackTime, 3);
        s.Play(); // while playing: from the top, and the back end is told to restart
        Assert.Equal(0f, s.PlaybackTime);
        Assert.Equal(version + 1, s.PlayVersion);
        s.Stop();
        Assert.False(s.IsPlaying);
        s.UnPause(); // nothing to resume after a stop
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void One_shots_wait_for_the_back_end_then_leave_when_their_clip_has_run_out()
    {
        var (t, s) = Make();
        using var _ = t;
        s.PlayOneShot(HalfSecond, 0.5f);
        // A null clip is ignored: it adds no entry, does not raise PlayCount and does not replace
        // LastOneShot.
        s.PlayOneShot(null);
        Assert.Single(s.OneShots);
        Assert.False(s.OneShots[0].Started);
        Assert.Equal(0.5f, s.OneShots[0].VolumeScale);
        // Four frames are 0.4 s, still inside the 0.5 s clip. Six are one more than it needs, so
        // the test does not pin the exact frame of removal.
        t.Frames(4);
        Assert.Single(s.OneShots);
        t.Frames(2);
        Assert.Empty(s.OneShots);
        Assert.Equal(1, s.PlayCount);
        Assert.Same(HalfSecond, s.LastOneShot);
    }

    [Fact]
    public void A_disabled_source_stays_silent_and_warns_and_disabling_stops_what_played()
    {
        var (t, s) = Make();
        using var _ = t;
        s.Play();
        s.PlayOneShot(HalfSecond);
        // No frame runs between this call and the asserts, so switching the object off has to stop
        // the clip and clear the one-shots by itself.
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Empty(s.OneShots);
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.True(t.Engine.Log.Contains("Can not Play a disabled audio source (speaker)"));
    }

    [Fact]
    public void The_back_end_is_synced_once_a_frame_with_every_source_and_told_when_one_is_destroyed()
    {
        var (t, s) = Make();
        using var _ = t;
        var backend = new RecordingBackend();
        // Set after Make has finished, so Syncs counts from zero and three frames give exactly
        // three.
        AudioSystem.Of(t.Engine).Backend = backend;
        t.Frames(3);
        Assert.Equal(3, backend.Syncs);
        Assert.Equal(1, backend.LastCount);
        t.Engine.Destroy(s.SceneObject);
        t.Frames(1);
        Assert.Equal(new[] { s }, backend.Released);
        t.Frames(1); // destruction lands at the end of its frame
        Assert.Equal(0, backend.LastCount);
    }
}
