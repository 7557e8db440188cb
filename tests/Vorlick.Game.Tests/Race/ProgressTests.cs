using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Tests.Support;
using Vorlick.Game.Interface;
using Vorlick.Game.Run;
using Vorlick.Game.Maps;

namespace Vorlick.Game.Tests.Race;

public class ProgressTests
{
    /// <summary>A run whose height the test sets: the referee reads the height from this object.</summary>
    private static Transform Height(RaceRig rig) => rig.HeightMarker();

    [Theory]
    [InlineData(8f, 0f, 0f, 0f)]
    [InlineData(108f, 0f, 10f, 0.1f)]     // no best yet: 100 m fill the bar
    [InlineData(1258f, 250f, 125f, 0.5f)] // best 250 m: 125 m show half
    public void Endless_score_is_metres_above_height_8_and_progress_follows_the_best(float y, float best, float score, float progress)
    {
        using var rig = new RaceRig(endless: true);
        rig.Data.nowHighScore = best;
        var h = Height(rig);
        rig.GoLive();
        h.position = new Vector3(0, y, 0);
        rig.Step();
        Assert.Equal(score, rig.Gm.ScoreValue, 3);
        Assert.Equal(progress, rig.Gm.ProgressValue, 3);
        Assert.Equal(Math.Clamp(progress, 0f, 1f), rig.Progress.ProgressBar!.value, 3);
    }

    [Fact]
    public void Stage_clears_on_the_first_frame_progress_reaches_exactly_one()
    {
        using var rig = new RaceRig();
        var h = Height(rig);
        rig.GoLive();
        float startY = rig.Map.StartY, mapY = rig.Map.MapY;
        Assert.Equal(11f, startY);
        h.position = new Vector3(0, startY - 3f, 0);
        rig.Step();
        Assert.True(rig.Gm.ProgressValue < 0);
        Assert.Equal(0f, rig.Progress.ProgressBar!.value); // the slider shows its minimum
        h.position = new Vector3(0, startY + mapY - 0.01f, 0);
        rig.Step();
        Assert.Equal(eGameState.Start, rig.Gm.GameState);
        h.position = new Vector3(0, startY + mapY, 0);
        rig.Step();
        Assert.Equal(1f, rig.Gm.ProgressValue);
        Assert.Equal(eGameState.Clear, rig.Gm.GameState);
    }

    [Fact]
    public void Lines_open_ten_below_their_start_and_a_new_section_drops_back_to_two()
    {
        using var rig = new RaceRig();
        var map = rig.Map;
        // The first stage whose pieces open all four lines.
        bool FourLines() => Enumerable.Range(0, map.MapSize.Count / 4).Any(s => map.MapSize[4 * s + 3] > -50);
        for (int stage = 1; !FourLines() && stage < map.StageCount; stage++)
        {
            rig.Data.nowStage = stage;
            rig.Gm.GameReset();
            Assert.True(rig.Host.Runner.RunUntil(() => !map.IsCreating && rig.Gm.GameState == eGameState.Main && map.PieceCount == 3, 10f));
            rig.Step();
        }
        Assert.True(FourLines(), "no stage opens four lines");
        var h = Height(rig);
        rig.GoLive();
        var p = rig.Progress;
        Assert.Equal(2, p.nowLine);
        // Walk up the whole stage in small steps, recording every change of lines and sections.
        var seen = new List<(int section, int line, float y)>();
        float top = map.StartY + map.MapY - 0.5f;
        for (float y = 0; y < top; y += 0.25f)
        {
            h.position = new Vector3(0, y, 0);
            rig.Step();
            if (seen.Count == 0 || seen[^1].section != p.nowSection || seen[^1].line != p.nowLine) seen.Add((p.nowSection, p.nowLine, y));
        }
        // What the loaded pieces say should happen.
        var expected = new List<(int section, int line)> { (0, 2) };
        float sectionTop = map.StartY;
        for (int s = 0; s < map.UpperY.Count; s++)
        {
            sectionTop += map.UpperY[s];
            for (int l = 2; l < 4; l++)
            {
                if (map.MapSize[4 * s + l] < -50) break;
                expected.Add((s, l + 1));
            }
            if (sectionTop < map.MapY && s + 1 < map.UpperY.Count) expected.Add((s + 1, 2));
        }
        Assert.Equal(expected, seen.Select(e => (e.section, e.line)).ToList());
        Assert.Contains(expected, e => e.line == 4); // the stage has a section with four lines
        // Each line opens on the first step above its start - 10.
        for (int k = 1; k < seen.Count; k++)
        {
            var (section, line, y) = seen[k];
            if (section != seen[k - 1].section) continue;
            float start = map.MapSize[4 * section + line - 1];
            Assert.InRange(y, start - 10f, start - 10f + 0.25f);
        }
    }

    [Fact]
    public void A_section_change_waits_for_the_piece_above_to_load()
    {
        using var rig = new RaceRig(endless: true);
        var h = Height(rig);
        rig.GoLive();
        var map = rig.Map;
        var p = rig.Progress;
        var saved = map.MapSize.ToList();
        float sectionTop = map.StartY + map.UpperY[0];
        h.position = new Vector3(0, sectionTop - 5f, 0);
        // Only the first piece measured: section 1's entries are missing, so nothing changes.
        map.MapSize.RemoveRange(4, map.MapSize.Count - 4);
        p.nowLine = 4;
        rig.Step(3);
        Assert.Equal((0, 4), (p.nowSection, p.nowLine));
        map.MapSize.Clear();
        map.MapSize.AddRange(saved);
        rig.Step();
        Assert.Equal((1, 2), (p.nowSection, p.nowLine));
    }

    [Fact]
    public void The_pack_closes_in_after_a_hit_holds_five_seconds_and_falls_back()
    {
        using var rig = new RaceRig();
        Height(rig);
        rig.GoLive();
        var p = rig.Progress;
        var gm = rig.Gm;
        p.TakeAwayGap(true); // at level 0 nothing changes
        Assert.Equal((0, false, 5f), (p.nowGap, p.isGap, p.readyTime));
        p.GiveGap();
        Assert.Equal((1, true, 0f), (p.nowGap, p.isGap, p.readyTime));
        rig.Run(0.5f);
        Assert.InRange(gm.Gap, 0.5f, 0.7f); // rate 3: most of the way within half a second
        Assert.True(rig.Host.Runner.RunUntil(() => !p.isGap, 3f));
        Assert.Equal(0.5f, gm.Gap);
        Assert.Equal(0f, gm.EnemyProgressValue); // progress below the gap floors at 0
        rig.Run(4.9f);
        Assert.Equal(1, p.nowGap); // still holding
        rig.Run(0.2f);
        Assert.Equal(0, p.nowGap);
        Assert.True(p.isGap);
        rig.Run(0.5f);
        Assert.InRange(gm.Gap, 0.6f, 0.85f); // rate 1: slower on the way back
        p.GiveGap(); // a hit while easing back at level 0 brings the pack to level 1 again
        Assert.Equal(1, p.nowGap);
        Assert.True(rig.Host.Runner.RunUntil(() => !p.isGap, 3f));
        p.TakeAwayGap(false);
        Assert.Equal((0, true, 0f), (p.nowGap, p.isGap, p.readyTime));
    }

    [Fact]
    public void Resume_counts_three_two_one_and_ignores_a_pause_press_meanwhile()
    {
        using var rig = new RaceRig();
        Height(rig);
        rig.GoLive();
        var gm = rig.Gm;
        var ui = UIManager.instance!;
        var text = ui.GetObj("RatingText")!.GetComponent<UIText>()!;
        gm.GamePause();
        Assert.Equal(eGameState.Pause, gm.GameState);
        gm.GamePause(); // leaves the popup: the countdown starts
        Assert.True(rig.Progress.IsRating());
        Assert.Equal("3", text.text);
        rig.Run(1.02f);
        Assert.Equal("2", text.text);
        gm.GamePause(); // ignored during the countdown
        Assert.False(ui.GetIsPopup("PopupPause"));
        rig.Run(1f);
        Assert.Equal("1", text.text);
        Assert.Equal(eGameState.Pause, gm.GameState);
        rig.Run(0.9f);
        Assert.Equal(eGameState.Pause, gm.GameState);
        rig.Run(0.15f);
        Assert.Equal(eGameState.Start, gm.GameState);
        Assert.False(rig.Progress.IsRating());
    }

    /// <summary>
    /// A live stage run whose referee reads a height below every line's start (so the lines in play stay as
    /// the test sets them), with each line's checker answering what the test says (1: bark, 0: none).
    /// </summary>
    private static RaceRig RivalsOver(string bark)
    {
        var rig = new RaceRig();
        Height(rig).position = new Vector3(0, -100f, 0);
        rig.GoLive();
        for (int i = 0; i < 4; i++)
        {
            var checker = rig.Progress.EnemyChekerPool[i]!;
            checker.enabled = false;
            checker.isLine = bark[i] == '1';
        }
        return rig;
    }

    [Theory]
    [InlineData(true, -10f, -1f, 9f / 5.5f)] // rises 5.5 per second from hidden to shown
    [InlineData(false, -1f, -10f, 9f / 9f)]  // sinks 9 per second from shown to hidden
    public void A_rival_rises_at_5_5_and_sinks_at_9_units_per_second(bool bark, float from, float to, float seconds)
    {
        using var rig = RivalsOver(bark ? "1111" : "0000");
        rig.Progress.nowLine = 2;
        var group = rig.Progress.EnemyPool[0]!;
        group.localPosition = new Vector3(group.localPosition.X, from, 0);
        rig.Run(0.5f);
        Assert.Equal(from + (to - from) / seconds * 0.5f, group.localPosition.Y, 0.01f); // evenly
        float reached = 0.5f + rig.SecondsUntil(() => group.localPosition.Y == to, seconds + 1f);
        Assert.InRange(reached, seconds - 0.001f, seconds + 1f / 60f + 0.001f);
        rig.Run(1f);
        Assert.Equal(to, group.localPosition.Y);
    }

    [Theory]
    // lines in play, bark at each line's checker, rivals shown
    [InlineData(2, "1111", "1100")]
    [InlineData(3, "1111", "1110")]
    [InlineData(4, "1111", "1111")]
    [InlineData(4, "1011", "1011")] // no bark at line 1's checker
    public void A_rival_shows_only_on_a_line_in_play_whose_checker_finds_bark(int lines, string bark, string shown)
    {
        using var rig = RivalsOver(bark);
        rig.Progress.nowLine = lines;
        rig.Run(3f);
        var seen = string.Concat(rig.Progress.EnemyPool.Select(g => g!.localPosition.Y == -1f ? '1' : g.localPosition.Y == -10f ? '0' : '?'));
        Assert.Equal(shown, seen);
    }

    [Theory]
    [InlineData(1, true)]   // the line's own trunk tile
    [InlineData(4, true)]   // a needle tile
    [InlineData(5, false)]  // a broken tile is no trunk
    [InlineData(-1, false)] // nothing
    public void A_line_checker_finds_bark_in_its_trunk_or_needle_tiles(int layer, bool bark)
    {
        using var rig = new RaceRig();
        Height(rig).position = new Vector3(0, -100f, 0);
        rig.GoLive();
        rig.Run(3f); // the camera and the pack settle
        var checker = rig.Progress.EnemyChekerPool[1]!;
        Assert.Equal(1, checker.LineNum);
        int row = TileColumn.Row(rig.Map, checker.transform.position.Y);
        TileColumn.Set(rig.Map, MapBuilder.LineX[1], row - 2, row + 2, layer);
        rig.Step();
        Assert.Equal(bark, checker.isLine);
        rig.Run(0.5f);
        Assert.Equal(bark, checker.isLine);
    }
}
