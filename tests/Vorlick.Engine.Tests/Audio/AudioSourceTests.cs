/*
 * Checks audio sources against the voices they use on a silent backend, so timing can be tested
 * without a sound device. AudioFixture makes the scene, its sources and its clips; a test starts a
 * source, advances real time with Run, and compares what the source reports with the state of its
 * backend voice, found through VoiceOf. The last class runs the same kind of source inside a
 * GameApp, with a backend and clock that the test owns, to see what a scene change does.
 */
namespace Vorlick.Engine.Tests.Audio;

/// <summary>A scene without an application: its sources play on a silent backend that follows the scene's real-time clock.</summary>
internal sealed class AudioFixture
{
    public readonly MemoryLogSink Log = new();
    public readonly Scene Scene;
    public readonly AudioSystem Audio;

    public AudioFixture()
    {
        Scene = new Scene("audio", log: new Logger(Log), random: new GameRandom(3));
        Scene.Build(_ => { });
        Audio = Scene.GetSystem<AudioSystem>();
    }

    /// <summary>
    /// The cast doubles as a check: it throws if a scene without an application is given another
    /// kind of backend.
    /// </summary>
    public SilentAudioBackend Backend => (SilentAudioBackend)Audio.backend;

    /// <summary>A mono clip of <paramref name="seconds"/> at 1 kHz.</summary>
    public static AudioClip Clip(string name, float seconds) =>
        AudioClip.FromSamples(name, 1000, 1, new short[(int)MathF.Round(seconds * 1000)]);

    /// <summary>
    /// The clip may be null, which leaves a source with nothing to play. Tests that look up several
    /// sources at once need a different clip for each, because VoiceOf identifies a voice by its
    /// clip.
    /// </summary>
    public AudioSource Source(AudioClip? clip, string name = "speaker")
    {
        var s = Scene.CreateObject(name).AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    /// <summary>Runs frames of 0.05 s (within the frame clamp) until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(double seconds)
    {
        // The tiny allowance keeps rounding in the summed clock from costing an extra frame. Spans
        // that are not a multiple of 0.05 run over: 0.12 s takes three frames, or 0.15 s.
        double until = Scene.time.realtimeSinceStartup + seconds - 1e-9;
        while (Scene.time.realtimeSinceStartup < until) Scene.Step(0.05f, default);
    }

    /// <summary>The backend voice a source plays on (found through the clip it holds).</summary>
    public int VoiceOf(AudioSource s)
    {
        // Tries handles 1 to 64 and compares clips by reference, so two sources sharing one clip
        // would both get the first voice. An empty voice or a source without a clip never matches.
        for (int v = 1; v <= 64; v++)
            if (Backend.GetClip(v) is { } c && ReferenceEquals(c, s.clip)) return v;
        // Zero stands for no voice, as the search starts at 1.
        return 0;
    }
}

public class AudioSourceTests
{
    /// <summary>
    /// The expected time is (1 - from) / pitch for the one-second clip: starting at 0.5 with pitch
    /// 2 leaves 0.5 / 2 = 0.25 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1.0)]
    [InlineData(2f, 0f, 0.5)]
    [InlineData(0.5f, 0f, 2.0)]
    [InlineData(1f, 0.6f, 0.4)]
    [InlineData(2f, 0.5f, 0.25)]
    public void A_clip_stops_playing_after_what_is_left_of_it_divided_by_the_pitch(float pitch, float from, double expected)
    {
        var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip("one", 1f));
        s.pitch = pitch;
        s.Play(from);
        Assert.Equal(from, s.time, 4);

        // Stops 0.1 s short to prove that the source does not end early; the next 0.1 s brings it
        // exactly to the end. Source and voice are both checked, since one could stop without the
        // other.
        f.Run(expected - 0.1);
        Assert.True(s.isPlaying);
        Assert.Equal(AudioVoiceState.Playing, f.Backend.GetState(f.VoiceOf(s)));
        f.Run(0.1);
        Assert.False(s.isPlaying);
        Assert.Equal(AudioVoiceState.Stopped, f.Backend.GetState(f.VoiceOf(s)));
    }

    [Fact]
    public void Sound_follows_real_time_so_a_time_scale_of_0_does_not_hold_it()
    {
        var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip("one", 1f));
        f.Scene.time.timeScale = 0f;
        s.Play();
        // One frame longer than the clip. On scaled time the source would still be at 0 and
        // playing.
        f.Run(1.05);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_on_and_its_time_wraps_until_stopped()
    {
        var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip("loop", 1f));
        s.loop = true;
        s.Play(0.25f);
        f.Run(3.5);
        Assert.True(s.isPlaying);
        // 0.25 + 3.5 = 3.75 s, and the whole passes drop out, leaving 0.75.
        Assert.Equal(0.75f, s.time, 3);
        Assert.True(f.Backend.GetLoop(f.VoiceOf(s)));

        s.Stop();
        Assert.False(s.isPlaying);
        // Stop also rewinds, so the next plain Play starts at the beginning.
        Assert.Equal(0f, s.time);
        Assert.Equal(AudioVoiceState.Stopped, f.Backend.GetState(f.VoiceOf(s)));
    }

    [Fact]
    public void Turning_loop_off_while_playing_ends_the_clip_at_the_end_of_the_current_pass()
    {
        var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip("loop", 1f));
        s.loop = true;
        s.Play();
        f.Run(2.3);
        // The source is 0.3 s into its third pass, with 0.7 s to go. Measured against all 2.3 s
        // played, a one-second clip would seem long over and stop at once, so the count has to
        // restart from the current pass.
        s.loop = false;
        Assert.True(s.isPlaying);
        Assert.Equal(0.3f, s.time, 3);
        // Reaches 0.9 s of the pass; the 0.15 s after it goes past the end.
        f.Run(0.6);
        Assert.True(s.isPlaying);
        f.Run(0.15);
        Assert.False(s.isPlaying);
        Assert.Equal(AudioVoiceState.Stopped, f.Backend.GetState(f.VoiceOf(s)));
    }

    [Fact]
    public void Changing_the_pitch_while_playing_goes_on_from_the_same_place_at_the_new_speed()
    {
        var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip("one", 1f));
        s.Play();
        f.Run(0.5);
        // The new pitch must apply from here on. Applied to the 0.5 s already played, it would
        // make the time jump to 1.0. From 0.5, 0.2 s at double speed reaches 0.9, and the next 0.1
        // s would need 0.2 s of a clip that has 0.1 left.
        s.pitch = 2f;
        Assert.Equal(0.5f, s.time, 3);
        f.Run(0.2);
        Assert.True(s.isPlaying);
        Assert.Equal(0.9f, s.time, 3);
        f.Run(0.1);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Volume_and_pitch_are_held_to_their_ranges_and_reach_the_voice()
    {
        var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip("one", 1f));
        // The checks pin volume to 0 to 1 and pitch to 0.5 to 2; values outside are moved to the
        // nearer end rather than refused.
        s.volume = 1.7f;
        s.pitch = 9f;
        Assert.Equal(1f, s.volume);
        Assert.Equal(2f, s.pitch);
        s.pitch = 0.1f;
        s.volume = -3f;
        Assert.Equal(0.5f, s.pitch);
        Assert.Equal(0f, s.volume);

        // Values set before the voice exists must be handed over when playing starts, and later
        // changes must reach the same voice while it plays.
        s.Play();
        int v = f.VoiceOf(s);
        Assert.Equal(0f, f.Backend.GetVolume(v));
        Assert.Equal(0.5f, f.Backend.GetPitch(v));
        s.volume = 0.4f;
        s.pitch = 1.25f;
        Assert.Equal(0.4f, f.Backend.GetVolume(v));
        Assert.Equal(1.25f, f.Backend.GetPitch(v));
    }

    [Fact]
    public void Setting_the_time_while_stopped_chooses_where_the_next_play_starts_and_while_playing_moves_it()
    {
        var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip("one", 2f));
        s.time = 1.5f;
        Assert.False(s.isPlaying);
        // Play without an argument starts from the time set above, not from 0.
        s.Play();
        Assert.Equal(1.5f, s.time, 4);
        Assert.Equal(1.5f, f.Backend.GetPosition(f.VoiceOf(s)), 4);
        s.time = 0.25f;
        f.Run(0.5);
        Assert.Equal(0.75f, s.time, 3);
        Assert.Equal(0.75f, f.Backend.GetPosition(f.VoiceOf(s)), 3);
        s.time = 99f; // held to the length: nothing is left
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Deactivating_stops_the_source_and_an_inactive_source_does_not_start()
    {
        var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip("one", 1f));
        s.Play();
        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
        Assert.Equal(AudioVoiceState.Stopped, f.Backend.GetState(f.VoiceOf(s)));
        // Play on an inactive object does nothing and does not throw.
        s.Play();
        Assert.False(s.isPlaying);
        s.gameObject.SetActive(true);
        s.Play();
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void A_source_keeps_one_voice_across_plays_changes_it_with_the_clip_and_gives_it_back_when_destroyed()
    {
        var f = new AudioFixture();
        var a = AudioFixture.Clip("a", 1f);
        var b = AudioFixture.Clip("b", 1f);
        var s = f.Source(a);
        // Repeated plays reuse the voice they already have, so the backend holds one voice rather
        // than five.
        for (int i = 0; i < 5; i++) { s.Play(); s.Stop(); }
        Assert.Equal(1, f.Backend.voiceCount);

        s.Play();
        s.clip = b; // another clip stops the source
        Assert.False(s.isPlaying);
        s.Play();
        // Still one: the voice for the old clip was not left behind when the clip changed.
        Assert.Equal(1, f.Backend.voiceCount);
        Assert.Same(b, f.Backend.GetClip(f.VoiceOf(s)));

        f.Scene.Destroy(s.gameObject);
        // A frame is run before the counts are read, so destruction may finish within the step.
        // The voice must go back to the backend and the source must leave the system's list.
        f.Run(0.05);
        Assert.Equal(0, f.Backend.voiceCount);
        Assert.Equal(0, f.Audio.sourceCount);
    }

    [Fact]
    public void Pausing_the_scene_audio_holds_every_source_except_those_that_ignore_the_pause()
    {
        var f = new AudioFixture();
        var held = f.Source(AudioFixture.Clip("held", 1f), "held");
        var free = f.Source(AudioFixture.Clip("free", 1f), "free");
        free.ignorePause = true;
        held.Play();
        free.Play();
        f.Run(0.4);

        f.Audio.paused = true;
        Assert.True(held.isPaused);
        Assert.Equal(AudioVoiceState.Paused, f.Backend.GetState(f.VoiceOf(held)));
        Assert.Equal(AudioVoiceState.Playing, f.Backend.GetState(f.VoiceOf(free)));
        // Real time reaches 1.4 s: the free source passes its one-second end, while the held one
        // stays at 0.4. A paused source still reports isPlaying, since it has not ended.
        f.Run(1.0);
        Assert.False(free.isPlaying);
        Assert.True(held.isPlaying);
        Assert.Equal(0.4f, held.time, 3);

        // A source started during the pause starts held.
        var late = f.Source(AudioFixture.Clip("late", 1f), "late");
        late.Play();
        Assert.True(late.isPaused);

        f.Audio.paused = false;
        // The held source goes on from 0.4 to 0.95, and the 0.1 s after that takes it past its
        // end. The late one began from 0 at the same moment, so it is then at 0.65 and still
        // playing.
        f.Run(0.55);
        Assert.True(held.isPlaying);
        f.Run(0.1);
        Assert.False(held.isPlaying);
        Assert.True(late.isPlaying);
    }

    [Fact]
    public void Playing_stopping_and_changing_a_source_allocates_nothing_once_its_voice_exists()
    {
        var f = new AudioFixture();
        var s = f.Source(AudioFixture.Clip("one", 1f));
        // Covers the calls a game may make often. The values stay within the source's ranges:
        // volume up to 0.99, pitch 0.5 to 1.49, start up to 0.495 s. Loop changes while the source
        // plays, so that path is measured as well.
        void Exercise()
        {
            for (int i = 0; i < 100; i++)
            {
                s.volume = i / 100f;
                s.pitch = 0.5f + i / 100f;
                s.Play(i / 200f);
                _ = s.isPlaying;
                _ = s.time;
                s.loop = i % 2 == 0;
                s.Stop();
            }
        }
        Exercise(); // the first round makes the voice and compiles the paths

        // The counter belongs to this thread, so tests running in parallel on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Exercise();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_source_without_a_clip_plays_nothing()
    {
        var f = new AudioFixture();
        var s = f.Source(null);
        s.Play();
        Assert.False(s.isPlaying);
        // A missing clip counts as zero length, and no voice is taken for it.
        Assert.Equal(0f, s.length);
        Assert.Equal(0, f.Backend.voiceCount);
    }
}

public class AudioSceneTests
{
    [Fact]
    public void Sources_play_on_the_application_backend_and_a_new_scene_stops_the_old_scenes_sounds()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vorlick-audio-app-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var log = new MemoryLogSink();
            // The clock is never moved, so no sound can run out by itself; if the first source
            // stops, the scene change did it.
            double clock = 0;
            var backend = new SilentAudioBackend(() => clock);
            var app = new GameApp(new Logger(log), new ContentStore(dir), dir, 1) { audio = backend };
            var clip = AudioFixture.Clip("music", 10f);
            AudioSource? first = null, second = null;
            // The scene callbacks fill in the two variables, so each is null until its scene has
            // been loaded.
            app.AddScene("a", s => { first = s.CreateObject("a").AddComponent<AudioSource>(); first.clip = clip; first.loop = true; });
            app.AddScene("b", s => { second = s.CreateObject("b").AddComponent<AudioSource>(); second.clip = clip; });

            app.LoadSceneNow(0);
            first!.Play();
            Assert.Same(backend, app.scene!.GetSystem<AudioSystem>().backend);
            Assert.Equal(1, backend.voiceCount);

            app.LoadSceneNow(1);
            second!.Play();
            Assert.False(first.isPlaying);
            // Both sources use the same clip, so the count is what tells: one voice means the old
            // scene gave its voice back and the new one took its own.
            Assert.Equal(1, backend.voiceCount);
            Assert.True(second.isPlaying);
        }
        finally { Directory.Delete(dir, true); }
    }
}
