/*
 * Checks how the player's values are stored, loaded and turned into reminders, by running the real
 * game scene on a headless host. A test starts a GameHost, changes the fields of
 * DataManager.instance or the texts in its store, and then drives the application: a pause or a
 * close saves, a resume loads. The results are read from the same DataManager, from the log lines
 * and from the files in the host's data folder. DataManager.instance is static, so it belongs to
 * the host started last, and files planted for the first load must be there before StartGameScene.
 */
using Vorlick.Engine;
using Vorlick.Game.Tests.Support;
using Vorlick.Game.Services;
using Parvex;
using Vorlick.Game.Run;
using Vorlick.Game.Maps;
using Vorlick.Game.Skins;
using Vorlick.Game.SavedData;

namespace Vorlick.Game.Tests.Data;

public class DataManagerTests
{
    [Fact]
    public void First_launch_gives_the_defaults()
    {
        using var host = new GameHost();
        host.StartGameScene();
        var d = DataManager.instance!;
        Assert.Equal(eSkin.Monkey_Main, d.nowPlayerSkin);
        Assert.Equal(eSkin.Enemy_Main, d.nowEnemySkin);
        Assert.True(d.nowGetSkin[0]);
        Assert.Equal(18, d.nowGetSkin.Length);
        // Of the 18 skins just index 0 is owned at first, so the other 17 flags must be off.
        Assert.All(d.nowGetSkin.Skip(1), Assert.False);
        Assert.Equal(0, d.nowBanana);
        Assert.Equal(0, d.nowStage);
        Assert.Equal(0f, d.nowHighScore);
        Assert.Equal(new[] { true, true, true }, d.nowOption);
        Assert.True(host.Log.Contains("Load::Success"));
    }

    [Fact]
    public void Save_writes_flag_texts_and_pause_resume_keeps_every_value()
    {
        using var host = new GameHost();
        host.StartGameScene();
        var d = DataManager.instance!;
        d.nowBanana = 2345;
        d.nowStage = 4;
        d.nowHighScore = 55.2f;
        d.nowPlayerSkin = eSkin.Gorilla_Red;
        d.nowEnemySkin = eSkin.Enemy_King;
        d.nowGetSkin[11] = true;
        d.nowOption[1] = false;
        // Pausing is what saves. The resume further down loads into the same object, so values
        // that were not stored are lost there.
        host.App.Pause(true);
        Assert.True(host.Log.Contains("Save::Success"));
        // The key DataEnemySkin holds the owned-skin flags, not the rival's skin. There are 18
        // flags, each followed by a comma, the last one too; the second 1 is index 11, set above.
        Assert.Equal("1,0,0,0,0,0,0,0,0,0,0,1,0,0,0,0,0,0,", d.store.GetString("DataEnemySkin"));
        Assert.Equal("1,0,1,", d.store.GetString("DataOption"));
        host.App.Pause(false);
        Assert.Equal(2345, d.nowBanana);
        Assert.Equal(4, d.nowStage);
        Assert.Equal(55.2f, d.nowHighScore);
        Assert.Equal(eSkin.Gorilla_Red, d.nowPlayerSkin);
        Assert.Equal(eSkin.Enemy_Main, d.nowEnemySkin); // never saved: back to the rival's usual skin
        Assert.True(d.nowGetSkin[11]);
        Assert.False(d.nowOption[1]);

        // A new launch on the same folder reads the same values back from disk.
        using var again = new GameHost(dataDir: host.DataDir);
        // The second host shares the first one's folder but nothing in memory, so these values can
        // come from the files alone. From here on DataManager.instance is the new host's.
        again.StartGameScene();
        Assert.Equal(2345, DataManager.instance!.nowBanana);
        Assert.True(DataManager.instance.nowGetSkin[11]);
    }

    [Fact]
    public void Default_texts_after_first_save()
    {
        using var host = new GameHost();
        host.StartGameScene();
        // Closing saves as well, without a pause before it.
        host.App.Close();
        var d = DataManager.instance!;
        Assert.Equal("1,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,", d.store.GetString("DataEnemySkin"));
        Assert.Equal("1,1,1,", d.store.GetString("DataOption"));
    }

    [Theory]
    [InlineData("0,1,", 18, false, "0,1,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0")]
    [InlineData("0,1", 3, true, "0,1,1")]
    [InlineData("0,1,", 3, true, "0,1,0")]
    [InlineData("", 3, true, "1,1,1")]
    [InlineData(" 0,true,1,", 3, false, "0,0,1")]
    public void Flag_texts_read_by_the_rules(string text, int num, bool def, string expected)
    {
        // The text is cut at its commas, and flags with no piece of their own take the default.
        // "0,1" with 3 flags and default true gives 0,1,1. "0,1," has an empty third piece, which
        // reads as off and not as the default: 0,1,0. A wholly empty text gives the default
        // throughout, and the word "true" reads as off.
        var flags = DataManager.StringToArray(text, num, def);
        Assert.Equal(expected, string.Join(",", flags.Select(f => f ? "1" : "0")));
    }

    [Fact]
    public void Stored_owned_skins_text_loads_with_the_first_skin_forced()
    {
        using var host = new GameHost();
        host.StartGameScene();
        var d = DataManager.instance!;
        d.store.SetString("DataEnemySkin", "0,1,");
        d.store.SetString("DataOption", "0,1");
        host.App.Pause(false); // resume loads
        // The stored text says 0 for the first skin, yet it loads as owned: the player must keep
        // one skin to play with.
        Assert.True(d.nowGetSkin[0]);
        Assert.True(d.nowGetSkin[1]);
        Assert.All(d.nowGetSkin.Skip(2), Assert.False);
        // The text "0,1" has no third flag, so that option falls back to its default, on.
        Assert.Equal(new[] { false, true, true }, d.nowOption);
    }

    /// <summary>
    /// Reminders fall at 18:30 today and 1, 3 and 7 days later. At 9:00 the first is 9.5 hours
    /// away, 34200 s, and the next 34200 + 86400 = 120600 s. At 20:00 today's is 5400 s past and
    /// left out, so the list starts at 86400 - 5400 = 81000 s. At 18:29:59.5 the half second left
    /// counts as 0, which drops today's, and 86400.5 s becomes 86400.
    /// </summary>
    [Theory]
    [InlineData(9, 0, 0.0, new long[] { 34200, 120600, 293400, 639000 })]
    [InlineData(20, 0, 0.0, new long[] { 81000, 253800, 599400 })]
    [InlineData(18, 29, 59.5, new long[] { 86400, 259200, 604800 })]
    public void Reminders_are_scheduled_from_today_at_half_past_six(int hour, int minute, double seconds, long[] delays)
    {
        using var host = new GameHost();
        var now = new DateTime(2026, 12, 22, hour, minute, 0, DateTimeKind.Local).AddSeconds(seconds);
        // The delays are counted from this clock, so it has to be set before the pause that
        // schedules them.
        host.Clock.LocalNow = now;
        host.StartGameScene();
        host.App.Pause(true);
        var pending = ExternalFunctions.Instance!.notifications!.pending;
        Assert.Equal(delays.Select(d => now.AddSeconds(d)).ToArray(), pending.Select(p => p.at).ToArray());
        Assert.All(pending, p =>
        {
            Assert.Equal("WHOO! AH! AH!", p.title);
            Assert.Equal("", p.subTitle);
            Assert.Equal("Come On And Help Me Please!", p.message);
            Assert.Equal("OK", p.userData["string"]);
        });
        // The icon's badge was cleared by the save's cancel, so every reminder carries 0 + 1.
        Assert.All(pending, p => Assert.Equal(1, p.badge));
        // The schedule is also written to the data folder, not just held in memory.
        Assert.True(File.Exists(Path.Combine(host.DataDir, LocalNotifications.FileName)));
        // A load cancels them all.
        host.App.Pause(false);
        Assert.Empty(ExternalFunctions.Instance!.notifications!.pending);
    }

    [Fact]
    public void Damaged_store_gives_defaults_with_one_log_line()
    {
        using var host = new GameHost();
        // Both files are planted before the scene starts, because the first load happens during
        // that start.
        File.WriteAllBytes(Path.Combine(host.DataDir, "prefs.dat"), new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31, 32, 33, 34, 35, 36, 37, 38, 39, 40 });
        File.WriteAllBytes(Path.Combine(host.DataDir, "store.key"), new byte[32]);
        host.StartGameScene();
        var d = DataManager.instance!;
        Assert.Equal(0, d.nowBanana);
        Assert.True(d.nowGetSkin[0]);
        Assert.Equal(1, host.Log.Count("prefs.dat"));
        // The unreadable file is not thrown away: it stays in the folder under a name that begins
        // with prefs.dat.damaged.
        Assert.Contains(Directory.GetFiles(host.DataDir), f => Path.GetFileName(f).StartsWith("prefs.dat.damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void Reset_erases_everything_and_loads_first_launch_values()
    {
        using var host = new GameHost();
        host.StartGameScene();
        var d = DataManager.instance!;
        d.nowBanana = 99;
        // Saving first puts DataBanana into the store, so the HasKey check below shows that the
        // reset really erased it.
        host.App.Pause(true);
        d.Reset();
        Assert.True(host.Log.Contains("Reset::Success"));
        Assert.Equal(0, d.nowBanana);
        Assert.False(d.store.HasKey("DataBanana"));
    }

    /// <summary>Puts a folder where the file would go, so every write of it fails (also for root).</summary>
    private static string BlockFile(string dir, string name)
    {
        // An existing file has to go first, since CreateDirectory throws where a file has that
        // name. The path is returned so that a test can delete the folder again and let writes
        // succeed.
        var path = Path.Combine(dir, name);
        if (File.Exists(path)) File.Delete(path);
        Directory.CreateDirectory(path);
        return path;
    }

    [Fact]
    public void A_failed_write_reports_no_success_and_its_failure_once()
    {
        using var host = new GameHost();
        host.StartGameScene();
        var d = DataManager.instance!;
        var blocked = BlockFile(host.DataDir, "prefs.dat");
        d.nowBanana = 77;
        // Two saves and a reset fail in a row, with a load between them, and still the log may
        // hold just one error for prefs.dat.
        host.App.Pause(true);
        host.App.Pause(false);
        host.App.Pause(true);
        d.Reset();
        Assert.False(host.Log.Contains("Save::Success"));
        Assert.False(host.Log.Contains("Reset::Success"));
        Assert.Equal(1, host.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("prefs.dat")));

        // With the folder gone the next write works. The counts of exactly 1 below also show that
        // the failed tries added no success line.
        Directory.Delete(blocked);
        d.nowBanana = 78;
        host.App.Pause(true);
        Assert.Equal(1, host.Log.Count("Save::Success"));
        d.Reset();
        Assert.Equal(1, host.Log.Count("Reset::Success"));
    }

    [Fact]
    public void A_reminder_schedule_that_cannot_be_written_is_reported_once_a_session()
    {
        using var host = new GameHost();
        BlockFile(host.DataDir, LocalNotifications.FileName);
        host.StartGameScene();
        for (int i = 0; i < 3; i++)
        {
            host.App.Pause(true);
            host.App.Pause(false);
        }
        // The loop ends with a resume, which cancels the reminders, so one more pause is needed to
        // have a schedule to count. Four entries means the host's clock stands before 18:30; later
        // in the day there would be three.
        host.App.Pause(true);
        Assert.Equal(4, ExternalFunctions.Instance!.notifications!.pending.Count); // the schedule lives on in memory
        Assert.Equal(1, host.Log.Count(LocalNotifications.FileName));
    }

    /// <summary>
    /// One float parameter serves both kinds of key: whole numbers are cast back to int, while NaN
    /// and infinity can only be stored under DataHighScore. Stage 9999 is the first refused above
    /// the range, as 9998 still loads, and skin 18 is one past the last index, 17.
    /// </summary>
    [Theory]
    [InlineData("DataStage", -1)]
    [InlineData("DataStage", 100000)]
    [InlineData("DataStage", 9999)]
    [InlineData("DataPlayerSkin", -1)]
    [InlineData("DataPlayerSkin", 18)]
    [InlineData("DataPlayerSkin", 21)]
    [InlineData("DataBanana", -5)]
    [InlineData("DataHighScore", float.NaN)]
    [InlineData("DataHighScore", float.PositiveInfinity)]
    [InlineData("DataHighScore", -3f)]
    public void A_loaded_value_outside_its_range_loads_as_its_default_with_one_line(string key, float value)
    {
        using var host = new GameHost();
        host.StartGameScene();
        var d = DataManager.instance!;
        if (key == "DataHighScore") d.store.SetFloat(key, value);
        else d.store.SetInt(key, (int)value);
        host.App.Pause(false); // a resume loads
        // All four values are compared with their defaults, whichever key was spoilt, because the
        // other three were never changed.
        Assert.Equal(eSkin.Monkey_Main, d.nowPlayerSkin);
        Assert.Equal(0, d.nowStage);
        Assert.Equal(0, d.nowBanana);
        Assert.Equal(0f, d.nowHighScore);
        Assert.Equal(1, host.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains(key)));
        // The game goes on with it: a reset builds the map and reaches Main.
        var gm = GameManager.instance!;
        // The first wait lets the scene reach Main before the reset. The second also asks that
        // IsCreating is off, as the state alone does not tell that the map is finished.
        Assert.True(host.Runner.RunUntil(() => gm.GameState == eGameState.Main, 10f));
        gm.GameReset();
        Assert.True(host.Runner.RunUntil(() => gm.GameState == eGameState.Main && !MapManager.instance!.IsCreating, 10f));
    }

    [Theory]
    [InlineData("DataStage", 24)]
    [InlineData("DataStage", 9998)] // past the table's rows, stages play random pieces
    [InlineData("DataPlayerSkin", 17)]
    public void The_ends_of_a_range_load_as_they_are(string key, int value)
    {
        using var host = new GameHost();
        host.StartGameScene();
        var d = DataManager.instance!;
        Assert.Equal(24, MapManager.instance!.StageCount); // the shipped table: stage index 24 means all cleared
        d.store.SetInt(key, value);
        host.App.Pause(false);
        Assert.Equal(value, key == "DataStage" ? d.nowStage : (int)d.nowPlayerSkin);
        // No warning may appear, since a value at the edge of its range counts as valid and is not
        // replaced.
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Warning);
    }
}
