/*
 * Checks the music, sound and vibration switches in the running game scene, from the flags and
 * saved options through to the painted images and the volume of playing sounds. OptionsRig starts
 * the scene and holds the option and sound managers; the tests flip a switch by a method call or a
 * tap, advance the runner by frames or seconds, and compare. Switches are numbered 0 music, 1
 * sound and 2 vibration throughout, and the same number indexes Rows and the saved nowOption list.
 * Because DataManager.instance is reached statically, a test builds its rig before reading it.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Tests.Support;
using Vorlick.Game.Sounds;
using Vorlick.Game.SavedData;
using Vorlick.Game.Run;
using Vorlick.Game.Interface;

namespace Vorlick.Game.Tests.Options;

/// <summary>The real game scene with handles on the switches, their rows and the sound player.</summary>
internal sealed class OptionsRig : IDisposable
{
    public readonly GameHost Host;
    public readonly OptionManager Options;
    public readonly SoundManager Sound;

    public OptionsRig(string? dataDir = null, string appVersion = "1.0.0")
    {
        Host = new GameHost(dataDir: dataDir);
        // The device info has to be in place before the scene starts: the first-launch test reads
        // the version label without running a frame of its own after construction.
        Host.App.platform.device = new DefaultDeviceInfo { model = "test phone", appVersion = appVersion };
        Host.StartGameScene();
        Options = Host.Runner.Get<OptionManager>()!;
        Sound = Host.Runner.Get<SoundManager>()!;
    }

    /// <summary>
    /// Object names in switch-number order, used by TapRow to find the row to press. The screen
    /// shake row is not among them, so its test looks that row up itself.
    /// </summary>
    public static readonly string[] Rows = { "MusicRow", "SoundRow", "VibrationRow" };

    /// <summary>
    /// The last arm takes every number other than 0 and 1, so a wrong index yields the vibration
    /// parts instead of an exception. Callers keep to 0..2.
    /// </summary>
    public List<Image?> Parts(int which) => which switch
    {
        0 => Options.musicObj,
        1 => Options.soundObj,
        _ => Options.vibrationObj,
    };

    public bool Flag(int which) => which switch
    {
        0 => Options.music,
        1 => Options.sound,
        _ => Options.vibration,
    };

    /// <summary>Taps a switch's row the way a player does: press and release on it in the open popup.</summary>
    public void TapRow(int which)
    {
        // The row's centre is a canvas position while Tap wants a screen point, so it goes through
        // the canvas conversion first.
        var canvas = Host.Scene.Find("UICanvas")!.GetComponent<Canvas>()!;
        var row = Host.Scene.Find(Rows[which])!.GetComponent<UIRect>()!;
        Host.Runner.Tap(canvas.CanvasToScreenPoint(row.worldRect.center));
    }

    public void OpenSettings()
    {
        // The popup is opened only once the game has reached Main, with 10 seconds allowed for
        // that. The half second afterwards gives the popup its frames before a test reads
        // positions in it or taps a row.
        var gm = Host.Runner.Get<GameManager>()!;
        Assert.True(Host.Runner.RunUntil(() => gm.GameState == eGameState.Main, 10f));
        Host.Runner.Get<UIManager>()!.OpenPopup("PopupSetting");
        Host.Runner.Run(0.5f);
    }

    /// <summary>Every part of the switch has its on or off look: boxes and shadows their colours, covers their alpha.</summary>
    public void AssertLook(int which, bool on)
    {
        // The eight parts are two groups of four with the same roles, which is why i % 4 is
        // enough: 0 is a box, 1 and 2 take the shadow colour, 3 is a cover. Covers are compared by
        // alpha alone, 0 when on and 1 when off.
        var parts = Parts(which);
        Assert.Equal(8, parts.Count);
        for (int i = 0; i < parts.Count; i++)
        {
            var c = parts[i]!.color;
            int role = i % 4;
            if (role == 3)
            {
                Assert.Equal(on ? 0f : 1f, c.a, 3);
                continue;
            }
            // ColorPool holds box on, shadow on, box off, shadow off. Part 5 of a switch that is
            // off has role 1, so it is compared with entry 2 + 1 = 3.
            var want = Options.ColorPool[(on ? 0 : 2) + (role == 0 ? 0 : 1)];
            AssertColor(want, c, $"switch {which} part {i}");
        }
    }

    /// <summary>
    /// Each channel may differ by less than 0.001, because a colour that arrives through a blend
    /// need not match the pool entry bit for bit.
    /// </summary>
    public static void AssertColor(Color want, Color got, string what)
    {
        bool same = MathF.Abs(want.r - got.r) < 1e-3f && MathF.Abs(want.g - got.g) < 1e-3f
            && MathF.Abs(want.b - got.b) < 1e-3f && MathF.Abs(want.a - got.a) < 1e-3f;
        Assert.True(same, $"{what}: expected {want}, got {got}");
    }

    /// <summary>
    /// A lazy walk over the pool's children, so each enumeration sees the pool as it is then; the
    /// RunUntil conditions rely on that to notice music added between frames. Only Type is tested,
    /// so silent sounds are included, and Last() means last in child order.
    /// </summary>
    public IEnumerable<Vorlick.Game.Sounds.Sound> Playing(bool music)
    {
        var pool = Sound.Play_Pool!;
        for (int i = 0; i < pool.childCount; i++)
        {
            var s = pool.GetChild(i).gameObject.GetComponent<Vorlick.Game.Sounds.Sound>()!;
            if (s.Type == music) yield return s;
        }
    }

    public void Dispose() => Host.Dispose();
}

public class OptionManagerTests
{
    [Fact]
    public void First_launch_has_every_switch_on_painted_on_and_the_version_shown()
    {
        // A version unlike the rig's default of 1.0.0, so the label check proves that the device's
        // value is shown.
        using var rig = new OptionsRig(appVersion: "2.7.1");
        Assert.True(rig.Options.music);
        Assert.True(rig.Options.sound);
        Assert.True(rig.Options.vibration);
        Assert.True(rig.Sound.isMusic);
        Assert.True(rig.Sound.isSound);
        Assert.Equal(4, rig.Options.ColorPool.Count);
        for (int w = 0; w < 3; w++) rig.AssertLook(w, true);
        Assert.Single(rig.Options.versionObj);
        Assert.Equal("v2.7.1", rig.Options.versionObj[0]!.text);

        // The menu music fades in at the first reset and is heard.
        Assert.True(rig.Host.Runner.RunUntil(() => rig.Playing(true).Any(s => s.source!.volume > 0.05f), 5f));
    }

    [Fact]
    public void Turning_music_off_mutes_the_playing_music_at_once_and_leaves_effects_alone()
    {
        using var rig = new OptionsRig();
        // The music must be audible first, otherwise finding its volume at 0 after the flip would
        // prove nothing.
        Assert.True(rig.Host.Runner.RunUntil(() => rig.Playing(true).Any(s => s.source!.volume > 0.05f), 5f));
        rig.Sound.Play("GetItem");
        var effect = rig.Playing(false).Last();
        float effectVolume = effect.source!.volume;
        Assert.True(effectVolume > 0f);

        // No frame runs between this call and the volume checks below, so the muting has to happen
        // inside SetMusic itself. The volume of the source is what is heard and drops to 0, while
        // the sound's own Volume keeps its level.
        rig.Options.SetMusic();

        Assert.False(rig.Options.music);
        Assert.False(DataManager.instance!.nowOption[0]);
        Assert.False(rig.Sound.isMusic);
        foreach (var m in rig.Playing(true))
        {
            Assert.Equal(0f, m.source!.volume);
            Assert.True(m.Volume > 0f); // the level it comes back at
        }
        Assert.Equal(effectVolume, effect.source.volume);

        // A music faded in while the switch is off rises without being heard.
        rig.Sound.SetFadeVolume("Bgm_Ingame", 0.1f, true);
        var ingame = rig.Playing(true).Last();
        rig.Host.Runner.Run(0.2f);
        Assert.True(ingame.Volume > 0f);
        Assert.Equal(0f, ingame.source!.volume);
    }

    [Fact]
    public void A_flip_changes_the_look_smoothly_over_the_change_time()
    {
        using var rig = new OptionsRig();
        var box = rig.Options.soundObj[0]!;
        var cover = rig.Options.soundObj[3]!;
        rig.Options.SetSound(false);
        rig.Host.Runner.Step(3); // 0.033 s of 0.15 s: on the way
        var on = rig.Options.ColorPool[0];
        var off = rig.Options.ColorPool[2];
        Assert.NotEqual(on, box.color);
        Assert.NotEqual(off, box.color);
        Assert.InRange(cover.color.a, 0.01f, 0.99f);
        // Running slightly past the change time puts the blend at its end, so the final look can
        // be compared. The other two switches must not have been repainted along the way.
        rig.Host.Runner.Run(rig.Options.time + 0.02f);
        rig.AssertLook(1, false);
        rig.AssertLook(0, true);
        rig.AssertLook(2, true);

        // The knob stands on the off side when the popup shows, and slides with its cover on the next flip.
        var knob = rig.Options.soundObj[6]!.transform.parent!.gameObject.GetComponent<UIRect>()!;
        // Part 6 is a shadow in the second group of four, and its parent is the knob that carries
        // both the rectangle and the SwitchKnob with its two end positions.
        var slide = knob.gameObject.GetComponent<SwitchKnob>()!;
        rig.OpenSettings();
        Assert.Equal(slide.offX, knob.anchoredPosition.X, 3);
        rig.Options.SetSound(true);
        rig.Host.Runner.Step(3);
        // One unit in from either end shows that the knob is truly between them. The range also
        // needs onX to be more than two units greater than offX, so switching on slides towards
        // larger X.
        Assert.InRange(knob.anchoredPosition.X, slide.offX + 1f, slide.onX - 1f);
        rig.Host.Runner.Run(rig.Options.time + 0.02f);
        Assert.Equal(slide.onX, knob.anchoredPosition.X, 3);
        rig.AssertLook(1, true);
    }

    [Fact]
    public void Reset_reads_the_saved_switches_and_repaints_them_at_once()
    {
        using var rig = new OptionsRig();
        var data = DataManager.instance!;
        // Writing to the saved list changes neither the flags nor the sound manager by way of a
        // switch; it is Reset that has to carry the values over.
        data.nowOption[0] = false;
        data.nowOption[2] = false;
        rig.Options.Reset();
        Assert.False(rig.Options.music);
        Assert.True(rig.Options.sound);
        Assert.False(rig.Options.vibration);
        Assert.False(rig.Sound.isMusic);
        Assert.True(rig.Sound.isSound);
        // Boxes and shadows at once; covers with the frame's tweens, in this frame, not over the change time.
        rig.Host.Runner.Step();
        rig.AssertLook(0, false);
        rig.AssertLook(1, true);
        rig.AssertLook(2, false);
    }

    [Theory]
    [InlineData(0, "0,1,1,")]
    [InlineData(1, "1,0,1,")]
    [InlineData(2, "1,1,0,")]
    public void A_tapped_switch_stays_flipped_across_pause_resume_and_the_next_launch(int which, string saved)
    {
        // A folder with a unique name keeps parallel or repeated runs apart. Both launches use it,
        // which is how the second one finds what the first one saved.
        var dir = Path.Combine(Path.GetTempPath(), "vorlick-options-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using (var rig = new OptionsRig(dir))
        {
            rig.OpenSettings();
            rig.TapRow(which);
            Assert.False(rig.Flag(which));
            Assert.False(DataManager.instance!.nowOption[which]);
            for (int w = 0; w < 3; w++) Assert.Equal(w != which, rig.Flag(w));

            rig.Host.App.Pause(true);
            // The stored text has one digit per switch in number order, each followed by a comma,
            // so music off with the others on reads 0,1,1, including the final comma.
            Assert.Equal(saved, DataManager.instance.store.GetString("DataOption"));
            rig.Host.App.Pause(false);
            Assert.False(rig.Flag(which));
            Assert.False(DataManager.instance.nowOption[which]);

            rig.Host.Runner.Run(0.3f);
            for (int w = 0; w < 3; w++) rig.AssertLook(w, w != which);
        }

        // A new launch on the same data starts with the switch off and painted off.
        var again = new GameHost(dataDir: dir);
        try
        {
            again.StartGameScene();
            var options = again.Runner.Get<OptionManager>()!;
            Assert.False(which switch { 0 => options.music, 1 => options.sound, _ => options.vibration });
            // The sound manager mirrors only music and sound, so for switch 2 both of its flags
            // are expected to be true.
            Assert.Equal(which != 0, again.Runner.Get<SoundManager>()!.isMusic);
            Assert.Equal(which != 1, again.Runner.Get<SoundManager>()!.isSound);
            var parts = which switch { 0 => options.musicObj, 1 => options.soundObj, _ => options.vibrationObj };
            // The test runs no frames after the scene start, so the off look must come from the
            // start itself and not from a flip that blends over time.
            OptionsRig.AssertColor(options.ColorPool[2], parts[0]!.color, "box after launch");
            Assert.Equal(1f, parts[3]!.color.a, 3);
        }
        finally
        {
            // The host goes first, so that a file it might still hold open cannot block deleting
            // the folder.
            again.Dispose();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Two_taps_bring_a_switch_back_on()
    {
        using var rig = new OptionsRig();
        rig.OpenSettings();
        // Nothing is run between the taps, so the second flip can arrive while the first is still
        // blending. The look after 0.3 s must follow the last flip.
        rig.TapRow(2);
        rig.TapRow(2);
        Assert.True(rig.Options.vibration);
        Assert.True(DataManager.instance!.nowOption[2]);
        rig.Host.Runner.Run(0.3f);
        rig.AssertLook(2, true);
    }
}
