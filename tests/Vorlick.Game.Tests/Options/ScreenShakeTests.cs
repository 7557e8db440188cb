/*
 * Checks that the screen shake switch decides whether a hit turns the camera, and that its state
 * is kept in a file of its own in the data folder. The hit test runs a live race through RaceRig
 * and watches the camera frame by frame; the file tests start the scene through OptionsRig on a
 * temporary folder whose content is what the launch begins from.
 */
using Vorlick.Engine;
using Vorlick.Game.Tests.Race;
using Vorlick.Game.Tests.Support;
using Vorlick.Game.SavedData;
using Vorlick.Game.Players;

namespace Vorlick.Game.Tests.Options;

public class ScreenShakeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hit_shakes_the_camera_only_while_the_screen_shake_switch_is_on(bool on)
    {
        using var rig = new RaceRig();
        rig.GoLive();
        OptionManager.instance!.SetScreenShake(on);
        var mm = MoveManager.instance!;
        var cam = mm.Camera!;
        float maxTurn = 0f;
        bool shaking = false;
        rig.Scene.Find("Player_Spine")!.GetComponent<PlayerState>()!.OnPlayerHit();
        for (int i = 0; i < 12; i++)
        {
            rig.Step();
            // The peak of the absolute turn over twelve frames is kept, because a shake can turn
            // either way and pass near zero in any single frame. With the switch off the turn must
            // be exactly 0 throughout.
            maxTurn = MathF.Max(maxTurn, MathF.Abs(cam.rotation));
            shaking |= mm.isShake;
        }
        Assert.Equal(on, shaking);
        if (on) Assert.True(maxTurn > 0.05f, $"turned at most {maxTurn}");
        else Assert.Equal(0f, maxTurn);
    }

    [Fact]
    public void The_switch_in_the_settings_turns_off_is_kept_in_its_own_file_and_leaves_the_saved_keys_alone()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vorlick-shake-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using (var rig = new OptionsRig(dataDir: dir))
            {
                Assert.True(rig.Options.screenShake);
                rig.OpenSettings();
                var canvas = rig.Host.Scene.Find("UICanvas")!.GetComponent<Canvas>()!;
                var row = rig.Host.Scene.Find("ScreenShakeRow")!.GetComponent<UIRect>()!;
                rig.Host.Runner.Tap(canvas.CanvasToScreenPoint(row.worldRect.center));
                rig.Host.Runner.Run(0.3f);
                Assert.False(rig.Options.screenShake);
                Assert.Equal(8, rig.Options.screenShakeObj.Count);
                Assert.Equal(1f, rig.Options.screenShakeObj[3]!.color.a, 3); // the badge's crossed-out cover shows
                // The other three switches and their saved flags are untouched.
                Assert.True(rig.Options.music && rig.Options.sound && rig.Options.vibration);
                Assert.Equal(new[] { true, true, true }, DataManager.instance!.nowOption.Take(3));
                // Read while the first rig is still alive and without a pause, so the flip itself
                // has to lead to the file being written within the 0.3 s run.
                Assert.Contains("false", File.ReadAllText(Path.Combine(dir, ScreenShakeSetting.FileName)));
            }
            using (var again = new OptionsRig(dataDir: dir))
            {
                again.Host.Runner.Step(2);
                Assert.False(again.Options.screenShake);
                Assert.True(again.Options.vibration);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_damaged_setting_file_leaves_shakes_on_with_a_warning()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vorlick-shake-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The text breaks off inside the word false and is not valid JSON. It has to be on
            // disk before the rig starts the scene; the switch must then stay on although the
            // fragment hints at off.
            File.WriteAllText(Path.Combine(dir, ScreenShakeSetting.FileName), "{ \"shake\": fal");
            using var rig = new OptionsRig(dataDir: dir);
            rig.Host.Runner.Step(2);
            Assert.True(rig.Options.screenShake);
            Assert.True(rig.Host.Log.Contains("Screen shake setting"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
