/*
 * Runs the sound player and its clip table inside the real game scene on a headless runner, so
 * time moves only when a test steps frames. SoundRig starts the scene and exposes the manager's
 * two pools. A SoundManagerTests test starts a play or fade, takes the sound from Last before
 * another one is started, advances the clock and checks pool, active state and volumes. Two levels
 * matter throughout: Volume is the level a sound has reached, while source.volume is what is heard
 * and drops to 0 when its switch goes off. ClipTableTests checks the loaded entries behind those
 * names.
 */
using Vorlick.Engine;
using Vorlick.Game.Tests.Support;
using Vorlick.Game.SavedData;
using Vorlick.Game.Skins;
using Vorlick.Game.Sounds;

namespace Vorlick.Game.Tests.Sound;

/// <summary>The real game scene with handles on the sound player's pools.</summary>
internal sealed class SoundRig : IDisposable
{
    public readonly GameHost Host = new();
    public readonly SoundManager Manager;

    public SoundRig()
    {
        // The scene must be loaded and have run its first frame before the manager is looked up.
        // The host gets no data folder here, so it makes a fresh one and no options saved by
        // another test can reach this rig.
        Host.StartGameScene();
        Manager = Host.Runner.Get<SoundManager>()!;
    }

    public Transform Playing => Manager.Play_Pool!;
    public Transform Ready => Manager.Ready_Pool!;
    public OptionManager Options => Host.Runner.Get<OptionManager>()!;
    /// <summary>
    /// Game clock in seconds. RunTo steps whole frames and stops on the first one that is no more
    /// than 1e-9 short of its target, so it can end up to one frame (1/60 s) late; time checks must
    /// leave room for that.
    /// </summary>
    public double Now => Host.Scene.time.time;

    /// <summary>The sound object that the last play or fade-in took (plays append to Play_Pool).</summary>
    public Vorlick.Game.Sounds.Sound Last => Playing.GetChild(Playing.childCount - 1).gameObject.GetComponent<Vorlick.Game.Sounds.Sound>()!;

    /// <summary>
    /// Matches the exact object name. A pooled object keeps the name of its last audio after it is
    /// returned, so this also counts finished sounds in Ready.
    /// </summary>
    public int Count(Transform parent, string name)
    {
        int n = 0;
        for (int i = 0; i < parent.childCount; i++) if (parent.GetChild(i).name == name) n++;
        return n;
    }

    /// <summary>Frames until the scene's game clock reaches <paramref name="time"/>.</summary>
    public void RunTo(double time)
    {
        while (Now < time - 1e-9) Host.Runner.Step();
    }

    /// <summary>
    /// Sets the stored option and the manager's own switch together, so the two agree whichever of
    /// them a later play reads.
    /// </summary>
    public void SetSound(bool on)
    {
        Options.SetSound(on);
        Manager.AllSound(on);
    }

    public void SetMusic(bool on)
    {
        Options.SetMusic(on);
        Manager.AllMusic(on);
    }

    /// <summary>
    /// A returned sound must meet all three conditions: back under Ready, inactive, and with its
    /// source stopped. Reparenting alone would not show that the audio ended.
    /// </summary>
    public void AssertIdle(Vorlick.Game.Sounds.Sound s)
    {
        Assert.Same(Ready, s.transform.parent);
        Assert.False(s.gameObject.activeSelf);
        Assert.False(s.source!.isPlaying);
    }

    public void AssertPlaying(Vorlick.Game.Sounds.Sound s)
    {
        Assert.Same(Playing, s.transform.parent);
        Assert.True(s.gameObject.activeSelf);
        Assert.True(s.source!.isPlaying);
    }

    public void Dispose() => Host.Dispose();
}

public class SoundManagerTests
{
    [Fact]
    public void The_pool_starts_with_30_idle_sound_objects_and_a_31st_play_grows_it()
    {
        using var rig = new SoundRig();
        Assert.Equal(30, rig.Ready.childCount);
        Assert.Equal(0, rig.Playing.childCount);
        for (int i = 0; i < rig.Ready.childCount; i++) Assert.False(rig.Ready.GetChild(i).gameObject.activeSelf);

        // No frame is stepped between these plays, so none can finish and free its object. The
        // first 30 empty Ready, and the 31st has to create a new object.
        for (int i = 0; i < 31; i++) rig.Manager.Play("Fanfare");
        Assert.Equal(31, rig.Playing.childCount);
        Assert.Equal(0, rig.Ready.childCount);
        Assert.Equal(31, rig.Count(rig.Playing, "Fanfare"));

        // Each goes back after the clip's length + 1 s; the pool keeps all 31 (it never shrinks).
        float length = rig.Manager.Find("Fanfare")!.clip!.length;
        // The extra 0.1 s beyond the one-second tail covers frame rounding. From here the counts
        // go by name, so a sound started by the running scene itself would not upset them.
        rig.RunTo(rig.Now + length + 1.1);
        Assert.Equal(0, rig.Count(rig.Playing, "Fanfare"));
        Assert.Equal(31, rig.Count(rig.Ready, "Fanfare"));
        Assert.True(rig.Ready.childCount + rig.Playing.childCount >= 31);
    }

    [Fact]
    public void A_plain_play_names_its_object_after_the_audio_and_returns_after_its_length_plus_one_second()
    {
        using var rig = new SoundRig();
        double start = rig.Now;
        // The raised pitch is deliberate: the return time checked below is still the clip's plain
        // length plus 1 s, not the length divided by 1.35.
        rig.Manager.Play("GetCoin", 1.35f);
        var s = rig.Last;
        var entry = rig.Manager.Find("GetCoin")!;

        Assert.Equal("GetCoin", s.name);
        Assert.Equal("GetCoin", s.clipName);
        Assert.Same(entry.clip, s.source!.clip);
        Assert.Equal(1.35f, s.Pitch);
        Assert.Equal(1.35f, s.source.pitch);
        Assert.Equal(entry.volume, s.Volume);
        Assert.Equal(entry.volume, s.OriginVolume);
        Assert.Equal(entry.volume, s.source.volume);
        Assert.False(s.Type);
        rig.AssertPlaying(s);

        // Stops 0.05 s before the return is due. Even a frame of overshoot gives about 0.967 s of
        // the one-second tail, so the sound must still be out.
        rig.RunTo(start + entry.clip!.length + 0.95);
        Assert.Same(rig.Playing, s.transform.parent);
        Assert.True(s.gameObject.activeSelf);
        rig.RunTo(start + entry.clip.length + 1.0 + 1.0 / 60);
        rig.AssertIdle(s);
    }

    /// <summary>
    /// A play fixes Volume when it starts, so one begun with the switch off has Volume 0. Switching
    /// on brings the source back to Volume, which is still 0, and the object stays taken for its
    /// full length plus 1 s.
    /// </summary>
    [Fact]
    public void A_play_with_the_sound_switch_off_stays_silent_for_its_length_even_when_the_switch_comes_on()
    {
        using var rig = new SoundRig();
        rig.SetSound(false);
        double start = rig.Now;
        rig.Manager.Play("GetItem");
        var s = rig.Last;
        Assert.Equal(0f, s.Volume);
        Assert.Equal(0f, s.source!.volume);
        Assert.True(s.source.isPlaying);

        rig.SetSound(true);
        Assert.True(rig.Manager.isSound);
        Assert.Equal(0f, s.Volume);
        Assert.Equal(0f, s.source.volume);

        float length = s.source.length;
        rig.RunTo(start + length * 0.9);
        Assert.True(s.source.isPlaying);
        Assert.Equal(0f, s.source.volume);
        rig.RunTo(start + length + 1.0 + 1.0 / 60);
        rig.AssertIdle(s);

        // The next play with the switch on is heard at the entry's volume.
        rig.Manager.Play("GetItem");
        Assert.Equal(rig.Manager.Find("GetItem")!.volume, rig.Last.source!.volume);
    }

    [Fact]
    public void A_fade_in_with_music_off_raises_Volume_without_touching_the_source_and_music_on_makes_it_heard_at_the_level_reached()
    {
        using var rig = new SoundRig();
        rig.SetMusic(false);
        rig.Manager.SetFadeVolume("Bgm_Main", 1f, true);
        var s = rig.Last;
        float full = rig.Manager.Find("Bgm_Main")!.volume;
        Assert.Equal("Bgm_Main", s.name);
        Assert.True(s.Type);
        Assert.Equal(full, s.OriginVolume);
        Assert.True(s.source!.isPlaying);
        Assert.True(s.source.loop);

        // About halfway: the fade counts 0.02 s per fixed step, plus the frame it began in.
        rig.RunTo(rig.Now + 0.5);
        // Half a second is about 25 steps of 0.02 s, or 0.50 of a one-second fade; one more step
        // gives 0.52. The range allows for a few steps either way but not for a fade that runs at
        // the wrong rate.
        Assert.InRange(s.Volume, full * 0.45f, full * 0.56f);
        Assert.Equal(0f, s.source.volume);

        // The fade is still running here. Unmuting must pick up the level it has reached, neither
        // restarting from 0 nor jumping to full.
        rig.Manager.AllMusic(true);
        Assert.True(rig.Manager.isMusic);
        Assert.Equal(s.Volume, s.source.volume);

        rig.RunTo(rig.Now + 0.6);
        Assert.Equal(full, s.Volume);
        rig.AssertPlaying(s); // a looping clip stays after its fade-in
    }

    [Fact]
    public void With_music_on_a_fade_in_reaches_the_source_every_fixed_step_and_stops_at_the_entry_volume()
    {
        using var rig = new SoundRig();
        rig.Manager.SetFadeVolume("Bgm_Ingame", 0.4f, true);
        var s = rig.Last;
        float full = s.OriginVolume;
        float previous = s.source!.volume;
        // Checked before any frame is stepped. One 0.02 s step of a 0.4 s fade is 5 % of full, so
        // the 10 % ceiling fits a single raise.
        Assert.InRange(previous, 0.0001f, full * 0.1f); // the first raise comes at once
        for (int i = 0; i < 10; i++)
        {
            rig.Host.Runner.Step();
            Assert.Equal(s.Volume, s.source.volume);
            // Equality is allowed because a frame (1/60 s) is shorter than a fixed step (0.02 s),
            // so some frames contain no step and leave the volume unchanged.
            Assert.True(s.source.volume >= previous);
            previous = s.source.volume;
        }
        rig.RunTo(rig.Now + 0.4);
        Assert.Equal(full, s.Volume);
        Assert.Equal(full, s.source.volume);
    }

    [Fact]
    public void Two_fade_ins_leave_two_copies_and_one_fade_out_silences_only_the_first()
    {
        using var rig = new SoundRig();
        rig.Manager.SetFadeVolume("Bgm_Main", 0.1f, true);
        var first = rig.Last;
        rig.Manager.SetFadeVolume("Bgm_Main", 0.1f, true);
        var second = rig.Last;
        Assert.NotSame(first, second);
        Assert.Equal(2, rig.Count(rig.Playing, "Bgm_Main"));
        rig.RunTo(rig.Now + 0.15);
        Assert.Equal(first.OriginVolume, first.Volume);
        Assert.Equal(second.OriginVolume, second.Volume);

        // Both copies carry the same name, and the fade-out takes the one that started first. The
        // second must keep its full volume to the end of the test.
        rig.Manager.SetFadeVolume("Bgm_Main", 0.2f, false);
        rig.RunTo(rig.Now + 0.1);
        // 0.1 s into a 0.2 s fade-out leaves about half the volume; the bounds prove it is falling
        // but not yet finished.
        Assert.InRange(first.Volume, 0.0001f, first.OriginVolume * 0.6f);
        Assert.Equal(first.Volume, first.source!.volume);
        rig.AssertPlaying(first);

        rig.RunTo(rig.Now + 0.15);
        rig.AssertIdle(first);
        rig.AssertPlaying(second);
        Assert.Equal(second.OriginVolume, second.Volume);
        Assert.Equal(second.OriginVolume, second.source!.volume);
    }

    [Fact]
    public void A_fade_out_over_0_seconds_returns_the_sound_at_once()
    {
        using var rig = new SoundRig();
        rig.Manager.SetFadeVolume("BirdCaw", 2f, true);
        var s = rig.Last;
        Assert.False(s.Type); // an effect that loops
        Assert.True(s.source!.loop);
        rig.RunTo(rig.Now + 0.5);
        // Interrupts a fade-in that is only a quarter done (0.5 s of 2 s). No frame is stepped
        // before the checks, so a zero-length fade has to finish inside the call itself, without
        // dividing by its duration or waiting for a step.
        rig.Manager.SetFadeVolume("BirdCaw", 0f, false);
        Assert.Equal(0f, s.Volume);
        rig.AssertIdle(s);
    }

    [Fact]
    public void Fades_stand_still_while_the_time_scale_is_0()
    {
        using var rig = new SoundRig();
        rig.Manager.SetFadeVolume("Bgm_Ingame", 1f, true);
        var s = rig.Last;
        rig.RunTo(rig.Now + 0.3);
        rig.Host.Scene.time.timeScale = 0f;
        float held = s.Volume;
        // Uses Run instead of RunTo, because RunTo loops until the game clock advances and would
        // not end while that clock is stopped.
        rig.Host.Runner.Run(1f);
        Assert.Equal(held, s.Volume);
        Assert.True(s.source!.isPlaying); // the audio itself runs on in real time
        rig.Host.Scene.time.timeScale = 1f;
        rig.Host.Runner.Run(0.2f);
        Assert.True(s.Volume > held);
    }

    [Fact]
    public void A_fade_in_of_a_clip_that_does_not_loop_ends_it_when_the_fade_completes()
    {
        using var rig = new SoundRig();
        rig.Manager.SetFadeVolume("Fanfare", 0.2f, true);
        var s = rig.Last;
        rig.RunTo(rig.Now + 0.1);
        rig.AssertPlaying(s);
        rig.RunTo(rig.Now + 0.15);
        // The sound is already back in the pool, yet Volume still shows the full level, which
        // proves that the fade completed before the return. At 0.25 s the return cannot come from
        // the plain-play rule, which waits for length plus 1 s.
        Assert.Equal(s.OriginVolume, s.Volume);
        rig.AssertIdle(s);
    }

    [Fact]
    public void Muting_music_silences_playing_music_only_and_keeps_each_Volume_for_the_unmute()
    {
        using var rig = new SoundRig();
        // A fade-in over 0 seconds reaches full volume at once, so the music can be muted without
        // stepping a frame.
        rig.Manager.SetFadeVolume("Bgm_Ingame", 0f, true);
        var music = rig.Last;
        rig.Manager.Play("BirdCaw");
        var effect = rig.Last;

        rig.Manager.AllMusic(false);
        Assert.False(rig.Manager.isMusic);
        Assert.Equal(0f, music.source!.volume);
        Assert.Equal(music.OriginVolume, music.Volume);
        Assert.Equal(effect.Volume, effect.source!.volume);

        rig.Manager.AllSound(false);
        Assert.Equal(0f, effect.source.volume);
        rig.Manager.AllMusic(true);
        rig.Manager.AllSound(true);
        Assert.Equal(music.Volume, music.source.volume);
        Assert.Equal(effect.Volume, effect.source.volume);
    }

    [Fact]
    public void A_name_missing_from_the_table_plays_nothing_and_a_fade_out_of_a_silent_name_leaves_the_pool_as_it_was()
    {
        using var rig = new SoundRig();
        int ready = rig.Ready.childCount;
        rig.Manager.Play("NoSuchClip");
        rig.Manager.Play("getcoin", 1.2f);              // names match exactly
        rig.Manager.SetFadeVolume("Bgm_Menu", 1f, true);
        // The family is known here but the table has no Dance voice, whereas the next call fails
        // earlier because the skin belongs to no family.
        rig.Manager.SkinPlay("Dance", eSkin.Monkey_Main);
        rig.Manager.SkinPlay("Hit", eSkin.Max);          // no family
        Assert.Equal(0, rig.Playing.childCount);
        Assert.Equal(ready, rig.Ready.childCount);

        rig.Manager.SetFadeVolume("Fanfare", 1f, false); // not playing: an idle object goes back at once
        Assert.Equal(0, rig.Playing.childCount);
        Assert.Equal(ready, rig.Ready.childCount);
        for (int i = 0; i < rig.Ready.childCount; i++) Assert.False(rig.Ready.GetChild(i).gameObject.activeSelf);
    }

    /// <summary>
    /// The skin picks the family and the voice is appended to it: Hit with Monkey_Blue gives
    /// Monkey_Hit. Colour and variant parts of the skin name do not matter, and Surprise appears
    /// with two families to show that the skin decides.
    /// </summary>
    [Theory]
    [InlineData("Shout", eSkin.Enemy_King, "Enemy_Shout")]
    [InlineData("Fever", eSkin.Gorilla_Pink, "Gorilla_Fever")]
    [InlineData("Hit", eSkin.Monkey_Blue, "Monkey_Hit")]
    [InlineData("Die", eSkin.Monkey_Main_White, "Monkey_Die")]
    [InlineData("Surprise", eSkin.Enemy_Main_NoSpear, "Enemy_Surprise")]
    [InlineData("Surprise", eSkin.Gorilla_White, "Gorilla_Surprise")]
    public void SkinPlay_plays_the_voice_of_the_skins_family(string voice, eSkin skin, string expected)
    {
        using var rig = new SoundRig();
        rig.Manager.SkinPlay(voice, skin);
        Assert.Equal(1, rig.Playing.childCount);
        var s = rig.Last;
        Assert.Equal(expected, s.name);
        Assert.Equal(expected, s.source!.clip!.name);
        rig.AssertPlaying(s);
    }

    [Fact]
    public void Plays_and_switches_allocate_nothing_while_idle_objects_remain()
    {
        using var rig = new SoundRig();
        // Called directly and never turned into a delegate, so it adds no allocation of its own to
        // the measurement. One call takes three objects; five calls take 15, so two rounds fit in
        // the 30 idle objects without growing the pool.
        void Burst()
        {
            rig.Manager.Play("GetCoin", 1.1f);
            rig.Manager.Play("Niddle");
            rig.Manager.SkinPlay("Hit", eSkin.Gorilla_Red);
            rig.Manager.AllSound(false);
            rig.Manager.AllSound(true);
            rig.Manager.AllMusic(false);
            rig.Manager.AllMusic(true);
        }
        // A first round as large as the measured one: the pool's lists grow to hold that many playing
        // sounds once. The measured round then plays mostly on objects that have never played (idle objects are
        // taken in order and returned ones go to the back).
        for (int i = 0; i < 5; i++) Burst();
        float longest = 0f;
        foreach (var n in new[] { "GetCoin", "Niddle", "Gorilla_Hit" }) longest = MathF.Max(longest, rig.Manager.Find(n)!.clip!.length);
        // Waits for the longest of the three clips plus its one-second tail, so the warm-up sounds
        // are all back in the pool before measuring.
        rig.RunTo(rig.Now + longest + 1.2);
        Assert.Equal(0, rig.Count(rig.Playing, "GetCoin"));

        // Counts only this thread's allocations. The name checks and the wait come before it so
        // that their own allocations stay out of the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) Burst();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}

public class ClipTableTests
{
    [Fact]
    public void The_table_holds_the_nine_plain_names_and_fifteen_voices_with_their_audio_loaded()
    {
        using var host = new GameHost();
        host.StartGameScene();
        var table = host.Runner.Get<SoundManager>()!.Clip_Pool;
        var names = table.Select(c => c.name).ToArray();

        // Order is part of the check: nine plain names first, then the voices grouped by family, 9
        // + 15 = 24 entries.
        Assert.Equal(new[] { "Bgm_Main", "Bgm_Ingame", "BirdCaw", "Fanfare", "Niddle", "GetCoin", "GetItem", "UIScroll", "UIButtonClick" }, names[..9]);
        var voices = new List<string>();
        foreach (var f in new[] { "Monkey", "Gorilla", "Enemy" })
            foreach (var v in new[] { "Hit", "Die", "Surprise", "Shout", "Fever" }) voices.Add(f + "_" + v);
        Assert.Equal(voices, names[9..]);

        foreach (var c in table)
        {
            Assert.NotNull(c.clip);
            Assert.Equal(c.name, c.clip!.name); // fades find sounds by the audio's name
            Assert.Equal(1f, c.pitch);
            Assert.True(c.clip.length > 0.02f, c.name);
        }
        Assert.Equal(new[] { "Bgm_Main", "Bgm_Ingame" }, table.Where(c => c.Type).Select(c => c.name));
        Assert.Equal(new[] { "Bgm_Main", "Bgm_Ingame", "BirdCaw" }, table.Where(c => c.loop).Select(c => c.name));
        // Each music entry must be quieter than the quietest effect, not just quieter than the
        // average one.
        Assert.All(table.Where(c => c.Type), m => Assert.True(m.volume < table.Where(e => !e.Type).Min(e => e.volume)));
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_missing_sound_file_is_logged_and_its_entry_plays_nothing()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vorlick-clips-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "sounds"));
        try
        {
            // Only one of the 24 files exists in this folder, so the load must keep all 24 entries
            // and log 24 - 1 = 23 errors, one for each missing file.
            File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "sounds", "GetCoin.wav"), Path.Combine(dir, "sounds", "GetCoin.wav"));
            var log = new MemoryLogSink();
            var table = ClipTable.Load(new ContentStore(dir), new Logger(log));
            Assert.Equal(24, table.Count);
            Assert.NotNull(table.Single(c => c.name == "GetCoin").clip);
            Assert.Null(table.Single(c => c.name == "Fanfare").clip);
            Assert.Equal(23, log.Lines.Count(l => l.Level == LogLevel.Error));
            Assert.True(log.Contains("sounds/Fanfare.wav"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
