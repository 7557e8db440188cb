using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vorlick.Engine;

namespace Vorlick.Game.Records;

/// <summary>One kept run of the top ten.</summary>
public sealed class RecordEntry
{
    /// <summary>Endless: the score in metres. Stage: the height reached in the stage, in metres.</summary>
    public float score { get; set; }
    /// <summary>Stage runs: the stage the run played (1 for the first); 0 for endless runs.</summary>
    public int stage { get; set; }
    /// <summary>When the run ended (local time, ISO 8601).</summary>
    public string date { get; set; } = "";
    public string skin { get; set; } = "";
    /// <summary>The run's replay file in the replays folder, or empty when none was kept.</summary>
    public string replay { get; set; } = "";
}

/// <summary>The lifetime figures over every run played.</summary>
public sealed class LifetimeStats
{
    public int runs { get; set; }
    public double playSeconds { get; set; }
    public double metresClimbed { get; set; }
    public long bananas { get; set; }
    public int hits { get; set; }
    public int revives { get; set; }
    public int stagesCleared { get; set; }
    public int fevers { get; set; }
}

/// <summary>
/// The local top ten per mode and the lifetime statistics, with their files in the data folder:
/// "records.json" (both lists) and "stats.json", each replaced atomically. A file that cannot be read as
/// such is moved aside to "NAME.damaged-TIME" with one log line and the game goes on from empty figures.
/// Endless runs rank by score; stage runs by the stage reached, then the height in it. An equal run ranks
/// below the ones already kept, and the eleventh falls off.
/// </summary>
public sealed class RecordBook
{
    public const int Size = 10;
    public const string RecordsFile = "records.json";
    public const string StatsFile = "stats.json";
    public const string ReplayFolder = "replays";
    private const int MaxFileBytes = 1 << 20;

    public List<RecordEntry> endless { get; set; } = new();
    public List<RecordEntry> stage { get; set; } = new();
    [JsonIgnore] public LifetimeStats stats { get; private set; } = new();

    public List<RecordEntry> For(bool endlessMode) => endlessMode ? endless : stage;

    /// <summary>Whether <paramref name="a"/> ranks above <paramref name="b"/>.</summary>
    public static bool Above(RecordEntry a, RecordEntry b, bool endlessMode) =>
        endlessMode ? a.score > b.score : a.stage > b.stage || (a.stage == b.stage && a.score > b.score);

    /// <summary>Whether a run like <paramref name="e"/> would enter the list.</summary>
    public bool Qualifies(RecordEntry e, bool endlessMode)
    {
        var list = For(endlessMode);
        return list.Count < Size || Above(e, list[^1], endlessMode);
    }

    /// <summary>Adds a run in its place. Returns its rank from 0, or −1 when it did not enter; <paramref name="dropped"/> is the entry that fell off.</summary>
    public int Add(RecordEntry e, bool endlessMode, out RecordEntry? dropped)
    {
        dropped = null;
        var list = For(endlessMode);
        int at = list.Count;
        while (at > 0 && Above(e, list[at - 1], endlessMode)) at--;
        if (at >= Size) return -1;
        list.Insert(at, e);
        if (list.Count > Size)
        {
            dropped = list[^1];
            list.RemoveAt(list.Count - 1);
        }
        return at;
    }

    // ---------------- Files ----------------

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public static RecordBook Load(string folder, Logger log, DateTime now)
    {
        var book = new RecordBook();
        var lists = Read<RecordBook>(Path.Combine(folder, RecordsFile), log, now, b => Valid(b.endless, true) && Valid(b.stage, false));
        if (lists != null) { book.endless = lists.endless; book.stage = lists.stage; }
        book.stats = Read<LifetimeStats>(Path.Combine(folder, StatsFile), log, now, Valid) ?? new LifetimeStats();
        return book;
    }

    public void Save(string folder)
    {
        AtomicFile.Write(Path.Combine(folder, RecordsFile), JsonSerializer.SerializeToUtf8Bytes(this, Json));
        AtomicFile.Write(Path.Combine(folder, StatsFile), JsonSerializer.SerializeToUtf8Bytes(stats, Json));
    }

    private static bool Valid(List<RecordEntry>? list, bool endlessMode)
    {
        if (list == null || list.Count > Size) return false;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e == null || !float.IsFinite(e.score) || e.score < 0 || e.stage < 0 || e.date == null || e.skin == null || e.replay == null) return false;
            if (e.replay.Length > 0 && e.replay != Path.GetFileName(e.replay)) return false;
            if (i > 0 && Above(e, list[i - 1], endlessMode)) return false;
        }
        return true;
    }

    private static bool Valid(LifetimeStats s) =>
        s.runs >= 0 && s.hits >= 0 && s.revives >= 0 && s.stagesCleared >= 0 && s.fevers >= 0 && s.bananas >= 0
        && double.IsFinite(s.playSeconds) && s.playSeconds >= 0 && double.IsFinite(s.metresClimbed) && s.metresClimbed >= 0;

    private static T? Read<T>(string path, Logger log, DateTime now, Func<T, bool> valid) where T : class
    {
        if (!File.Exists(path) && !Directory.Exists(path)) return null;
        string? problem = null;
        try
        {
            var info = new FileInfo(path);
            if (Directory.Exists(path) || (info.Attributes & FileAttributes.Device) != 0) problem = "is not a regular file";
            else if (info.Length > MaxFileBytes) problem = $"is larger than {MaxFileBytes} bytes";
            else
            {
                var value = JsonSerializer.Deserialize<T>(File.ReadAllBytes(path));
                if (value != null && valid(value)) return value;
                problem = "holds figures that cannot be right";
            }
        }
        catch (JsonException e) { problem = $"is not readable ({e.Message})"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = $"cannot be read ({e.Message})"; }
        string aside = path + ".damaged-" + now.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside); else File.Move(path, aside);
            log.Warning($"Records: {path} {problem}; set aside as {Path.GetFileName(aside)}, starting from empty figures.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Records: {path} {problem} and cannot be set aside ({e.Message}); starting from empty figures.");
        }
        return null;
    }
}
