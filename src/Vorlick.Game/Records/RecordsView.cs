using System.Globalization;
using System.Text;
using Vorlick.Engine;

namespace Vorlick.Game.Records;

/// <summary>
/// The records popup: its text (the top ten of both modes and the lifetime statistics, written when it opens)
/// and a control per mode that watches that list's best run, shown when its replay was kept.
/// </summary>
public sealed class RecordsView : Singleton<RecordsView>
{
    public UIText? text;
    public GameObject? watchEndless, watchStage;

    /// <summary>Asks the host to play the best run of a list from its replay.</summary>
    public void Watch(bool endless)
    {
        var path = RunRecords.instance.BestReplay(endless);
        if (path != null) scene.app?.RequestWatch(path);
    }

    public void Refresh()
    {
        var records = RunRecords.instance;
        if (text == null) return;
        var book = records.book;
        watchEndless?.SetActive(records.BestReplay(true) != null);
        watchStage?.SetActive(records.BestReplay(false) != null);
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("ENDLESS\n");
        Lines(sb, book.endless, e => e.score.ToString("0.0", inv) + "M");
        sb.Append("\nSTAGE\n");
        Lines(sb, book.stage, e => "STAGE " + e.stage.ToString(inv) + "  " + e.score.ToString("0.0", inv) + "M");
        var s = book.stats;
        sb.Append("\nRUNS ").Append(s.runs.ToString(inv))
          .Append("   TIME ").Append(TimeSpan.FromSeconds(s.playSeconds).ToString(@"h\:mm\:ss", inv))
          .Append("\nCLIMBED ").Append(s.metresClimbed.ToString("0", inv)).Append("M   BANANAS ").Append(s.bananas.ToString(inv))
          .Append("\nHITS ").Append(s.hits.ToString(inv)).Append("   REVIVES ").Append(s.revives.ToString(inv))
          .Append("\nSTAGES CLEARED ").Append(s.stagesCleared.ToString(inv)).Append("   FEVERS ").Append(s.fevers.ToString(inv));
        text.text = sb.ToString();
    }

    private static void Lines(StringBuilder sb, List<RecordEntry> list, Func<RecordEntry, string> figure)
    {
        if (list.Count == 0) { sb.Append("no runs yet\n"); return; }
        for (int i = 0; i < list.Count && i < 5; i++)
        {
            var e = list[i];
            string day = e.date.Length >= 10 ? e.date[..10] : e.date;
            sb.Append((i + 1).ToString(CultureInfo.InvariantCulture)).Append(". ").Append(figure(e)).Append("  ").Append(day).Append("  ").Append(e.skin).Append('\n');
        }
    }
}
