/*
 * Checks the conversion from playback speed to octaves, and the silent backend, which plays
 * nothing audible but tracks voices by a clock handed to it. The voice tests move that clock by
 * assigning a field and then ask for state and position, so no real waiting is involved. Calls
 * take the integer handle from CreateVoice, which stays usable until ReleaseVoice.
 */
namespace Vorlick.Engine.Tests.Audio;

public class AudioPitchTests
{
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, -1f)]
    [InlineData(1.5f, 0.5849625f)]
    [InlineData(0.75f, -0.4150375f)]
    [InlineData(1.05f, 0.0703893f)]   // the banana combo's first step
    [InlineData(4f, 1f)]               // held to 2 first
    [InlineData(0.1f, -1f)]            // held to 0.5 first
    [InlineData(0f, -1f)]
    [InlineData(float.NaN, 0f)]
    public void A_speed_factor_maps_to_octaves_as_its_base_2_logarithm_within_one_octave(float pitch, float octaves)
    {
        // The factor is held to 0.5 to 2 before the logarithm is taken, which is why 0 gives -1
        // and not negative infinity. NaN counts as normal speed.
        Assert.Equal(octaves, AudioPitch.ToOctaves(pitch), 5);
    }

    [Fact]
    public void Doubling_the_speed_is_always_one_octave_more()
    {
        // The range stops at 1 because the doubled factor must stay within 2; beyond that it would
        // be clamped and the difference would shrink below one octave.
        for (float p = 0.5f; p <= 1f; p += 0.05f)
            Assert.Equal(AudioPitch.ToOctaves(p) + 1f, AudioPitch.ToOctaves(2f * p), 5);
    }
}

public class SilentAudioBackendTests
{
    private double _clock;
    private readonly SilentAudioBackend _b;
    private readonly AudioClip _clip = AudioClip.FromSamples("half", 1000, 1, new short[500]); // 0.5 s

    /// <summary>
    /// The lambda captures this instance, so the backend sees each new value of _clock. xUnit
    /// creates a new instance per test, so each starts at time 0 with no voices.
    /// </summary>
    public SilentAudioBackendTests() => _b = new SilentAudioBackend(() => _clock);

    [Fact]
    public void A_voice_plays_for_its_clip_length_at_its_pitch_and_a_loop_until_stopped()
    {
        int once = _b.CreateVoice(_clip);
        int loop = _b.CreateVoice(_clip);
        Assert.NotEqual(once, loop);
        Assert.Equal(AudioVoiceState.Stopped, _b.GetState(once));
        _b.SetPitch(once, 2f);
        _b.SetLoop(loop, true);
        _b.Play(once, 0f);
        _b.Play(loop, 0.1f);
        Assert.Equal(AudioVoiceState.Playing, _b.GetState(once));

        // At pitch 2, 0.2 s of clock covers 0.4 s of clip. The whole 0.5 s clip lasts 0.25 s, so
        // the next reading, at 0.26, finds it ended.
        _clock = 0.2;
        Assert.Equal(AudioVoiceState.Playing, _b.GetState(once));
        Assert.Equal(0.4f, _b.GetPosition(once), 5);
        _clock = 0.26;
        Assert.Equal(AudioVoiceState.Stopped, _b.GetState(once));

        // The loop began 0.1 s in, so its unwrapped place is 10.15 s; less twenty passes of 0.5 s,
        // that leaves 0.15.
        _clock = 10.05;
        Assert.Equal(AudioVoiceState.Playing, _b.GetState(loop));
        Assert.Equal(0.15f, _b.GetPosition(loop), 4);
        _b.Stop(loop);
        Assert.Equal(AudioVoiceState.Stopped, _b.GetState(loop));
    }

    [Fact]
    public void A_paused_voice_holds_its_place_and_resumes_from_it()
    {
        int v = _b.CreateVoice(_clip);
        _b.Play(v, 0f);
        _clock = 0.3;
        _b.Pause(v);
        Assert.Equal(AudioVoiceState.Paused, _b.GetState(v));
        _clock = 5;
        Assert.Equal(0.3f, _b.GetPosition(v), 5);
        _b.Resume(v);
        Assert.Equal(AudioVoiceState.Playing, _b.GetState(v));
        // With 0.2 s left on resuming at 5, the end falls at 5.2; the two readings bracket it.
        _clock = 5.19;
        Assert.Equal(AudioVoiceState.Playing, _b.GetState(v));
        _clock = 5.21;
        Assert.Equal(AudioVoiceState.Stopped, _b.GetState(v));
    }

    [Fact]
    public void A_pitch_change_while_playing_keeps_the_position()
    {
        int v = _b.CreateVoice(_clip);
        _b.Play(v, 0f);
        _clock = 0.2;
        _b.SetPitch(v, 0.5f);
        Assert.Equal(0.2f, _b.GetPosition(v), 5);
        // The remaining 0.3 s of clip takes 0.6 s at half speed, which moves the end from 0.5 to
        // 0.8.
        _clock = 0.79;
        Assert.Equal(AudioVoiceState.Playing, _b.GetState(v));
        _clock = 0.81;
        Assert.Equal(AudioVoiceState.Stopped, _b.GetState(v));
    }

    [Fact]
    public void Settings_are_kept_in_range_and_a_released_handle_is_dead_until_given_out_again()
    {
        int v = _b.CreateVoice(_clip);
        _b.SetVolume(v, 3f);
        _b.SetPitch(v, 7f);
        Assert.Equal(1f, _b.GetVolume(v));
        Assert.Equal(2f, _b.GetPitch(v));
        _b.Play(v, 0f);
        Assert.Equal(1, _b.voiceCount);

        _b.ReleaseVoice(v);
        Assert.Equal(0, _b.voiceCount);
        Assert.Equal(AudioVoiceState.Stopped, _b.GetState(v));
        _b.Play(v, 0f);         // ignored
        _b.SetVolume(v, 0.5f);  // ignored
        _b.ReleaseVoice(v);     // ignored
        Assert.Equal(0, _b.voiceCount);
        Assert.Equal(AudioVoiceState.Stopped, _b.GetState(0));
        Assert.Equal(AudioVoiceState.Stopped, _b.GetState(-4));

        // The freed number is handed out again, with volume and state back at their defaults, so a
        // handle kept after release can come to mean another voice.
        int again = _b.CreateVoice(_clip);
        Assert.Equal(v, again);
        Assert.Equal(1f, _b.GetVolume(again));
        Assert.Equal(AudioVoiceState.Stopped, _b.GetState(again));
    }

    [Fact]
    public void A_play_from_past_the_end_plays_nothing_unless_looping()
    {
        int v = _b.CreateVoice(_clip);
        _b.Play(v, 9f);
        Assert.Equal(AudioVoiceState.Stopped, _b.GetState(v));
        _b.SetLoop(v, true);
        // Nine seconds is eighteen whole passes of the 0.5 s clip, so a wrapped start lands on 0.
        _b.Play(v, 9f);
        Assert.Equal(AudioVoiceState.Playing, _b.GetState(v));
        Assert.Equal(0f, _b.GetPosition(v));
    }
}
