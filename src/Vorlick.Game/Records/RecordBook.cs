using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vorlick.Engine;
using Vorlick.Engine.Storage;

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

/// <summary>A stage's best run: the height it reached, its bananas, when, and its replay when one was kept.</summary>
public sealed class StageBest
{
    /// <summary>The stage (1 for the first).</summary>
    public int stage { get; set; }
    /// <summary>The height reached in the stage, in metres.</summary>
    public float height { get; set; }
    public int bananas { get; set; }
    /// <summary>When the run ended (local time, ISO 8601).</summary>
    public string date { get; set; } = "";
    /// <summary>The run's replay file in the replays folder, or empty when none was kept.</summary>
    public string replay { get; set; } = "";
}

/// <summary>
/// The lifetime figures over every run played. The counts stay in the types the file has always had (so an
/// older game still reads it) and saturate at their largest value instead of wrapping.
/// </summary>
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
    /// <summary>Runs the player ended from the pause menu (RESTART, HOME); counted in <see cref="runs"/> too.</summary>
    public int endedByPlayer { get; set; }

    /// <summary>Counts one finished run with its figures.</summary>
    public void AddRun(double metres, long runBananas, int runHits, int runRevives, int runFevers, bool cleared)
    {
        runs = Sum(runs, 1);
        metresClimbed = Sum(metresClimbed, metres);
        bananas = Sum(bananas, runBananas);
        hits = Sum(hits, runHits);
        revives = Sum(revives, runRevives);
        fevers = Sum(fevers, runFevers);
        if (cleared) stagesCleared = Sum(stagesCleared, 1);
    }

    /// <summary>A count plus a non-negative amount, held at <see cref="int.MaxValue"/>.</summary>
    public static int Sum(int count, int more) => (int)Math.Min(int.MaxValue, (long)count + Math.Max(0, more));
    public static long Sum(long count, long more) => more <= 0 ? count : count > long.MaxValue - more ? long.MaxValue : count + more;
    /// <summary>An amount plus a non-negative one, held at the largest finite value.</summary>
    public static double Sum(double amount, double more) => double.IsFinite(more) && more > 0 ? Math.Min(double.MaxValue, amount + more) : amount;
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
    /// <summary>Each stage's best run, one entry per stage played; read by everything that shows a stage's best.</summary>
    public const string StageBestsFile = "stage-bests.json";
    public const string ReplayFolder = "replays";
    private const int MaxFileBytes = 1 << 20;

    [JsonRequired] public List<RecordEntry> endless { get; set; } = new();
    [JsonRequired] public List<RecordEntry> stage { get; set; } = new();
    [JsonIgnore] public LifetimeStats stats { get; private set; } = new();
    /// <summary>Each stage's best run, by stage (from <see cref="StageBestsFile"/>).</summary>
    [JsonIgnore] public List<StageBest> stageBests { get; private set; } = new();

    /// <summary>The best run of <paramref name="stage"/> (1 for the first), or null before one ended.</summary>
    public StageBest? BestOf(int stage)
    {
        foreach (var b in stageBests) if (b.stage == stage) return b;
        return null;
    }

    /// <summary>Keeps <paramref name="run"/> as its stage's best when it climbed higher (or it is the first); says whether it did.</summary>
    public bool OfferStageBest(StageBest run)
    {
        var old = BestOf(run.stage);
        if (old != null && old.height >= run.height) return false;
        if (old != null) stageBests.Remove(old);
        stageBests.Add(run);
        stageBests.Sort((a, b) => a.stage.CompareTo(b.stage));
        return true;
    }
    /// <summary>The lists were read from their file, or there was none: the replays folder holds only theirs.</summary>
    [JsonIgnore] public bool listsRead { get; private set; }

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


    /// <summary>
    /// Reads both files. Never throws: a file that cannot be used (not a regular file, over 1 MB, not JSON,
    /// impossible figures, or the machine out of memory while reading it) is one log line, set aside when it
    /// is there, and the book goes on from empty figures. Smaller faults keep the rest of the file: an entry
    /// naming a replay that is not a plain file name of the replays folder is dropped, and a statistic out of
    /// its range starts from 0, each with one line.
    /// </summary>
    public static RecordBook Load(string folder, Logger log, DateTime now)
    {
        var book = new RecordBook();
        string recordsPath = Path.Combine(folder, RecordsFile);
        var lists = Read(recordsPath, log, now, bytes =>
        {
            var b = JsonSerializer.Deserialize(bytes, RecordsJson.Default.RecordBook);
            if (b == null) return null;
            DropForeignReplays(b.endless, recordsPath, log);
            DropForeignReplays(b.stage, recordsPath, log);
            return Valid(b.endless, true) && Valid(b.stage, false) ? b : null;
        });
        if (lists != null) { book.endless = lists.endless; book.stage = lists.stage; }
        book.listsRead = lists != null || DataFile.IsMissing(recordsPath);
        string statsPath = Path.Combine(folder, StatsFile);
        book.stats = Read(statsPath, log, now, bytes => ReadStats(bytes, statsPath, log)) ?? new LifetimeStats();
        string bestsPath = Path.Combine(folder, StageBestsFile);
        book.stageBests = Read(bestsPath, log, now, bytes =>
        {
            var list = JsonSerializer.Deserialize(bytes, RecordsJson.Default.ListStageBest);
            return list != null && ValidBests(list) ? list : null;
        }) ?? new List<StageBest>();
        return book;
    }

    public void Save(string folder)
    {
        AtomicFile.Write(Path.Combine(folder, RecordsFile), ListsBytes());
        AtomicFile.Write(Path.Combine(folder, StatsFile), StatsBytes());
        AtomicFile.Write(Path.Combine(folder, StageBestsFile), StageBestsBytes());
    }

    /// <summary>One entry per stage, each with figures a run can have and a replay that is a plain name or none.</summary>
    private static bool ValidBests(List<StageBest> list)
    {
        var seen = new HashSet<int>();
        foreach (var b in list)
        {
            if (b == null || b.stage < 1 || !seen.Add(b.stage)) return false;
            if (!float.IsFinite(b.height) || b.height < 0 || b.bananas < 0 || b.date == null || b.replay == null) return false;
            if (b.replay.Length > 0 && !DataFile.IsPlainName(b.replay, out _)) return false;
        }
        return true;
    }

    /// <summary>What <see cref="RecordsFile"/> holds for the lists as they are now.</summary>
    public byte[] ListsBytes() => JsonSerializer.SerializeToUtf8Bytes(this, RecordsJson.Indented.RecordBook);
    /// <summary>What <see cref="StatsFile"/> holds for the statistics as they are now.</summary>
    public byte[] StatsBytes() => JsonSerializer.SerializeToUtf8Bytes(stats, RecordsJson.Indented.LifetimeStats);
    /// <summary>What <see cref="StageBestsFile"/> holds for the stages' bests as they are now.</summary>
    public byte[] StageBestsBytes() => JsonSerializer.SerializeToUtf8Bytes(stageBests, RecordsJson.Indented.ListStageBest);

    /// <summary>
    /// Removes the replays (".vrp", and the temporary files of interrupted writes) in the replays folder that
    /// no entry of <paramref name="book"/> names, with one line saying how many.
    /// </summary>
    public static void SweepReplays(string folder, RecordBook book, Logger log)
    {
        string dir = Path.Combine(folder, ReplayFolder);
        if (!DataFile.IsFolder(dir)) return;
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in book.endless) if (e.replay.Length > 0) named.Add(e.replay);
        foreach (var e in book.stage) if (e.replay.Length > 0) named.Add(e.replay);
        foreach (var b in book.stageBests) if (b.replay.Length > 0) named.Add(b.replay);
        int removed = 0;
        try
        {
            foreach (var path in Directory.EnumerateFiles(dir))
            {
                string name = Path.GetFileName(path);
                if (named.Contains(name) || !(name.EndsWith(".vrp", StringComparison.Ordinal) || name.EndsWith(AtomicFile.DefaultTempSuffix, StringComparison.Ordinal))) continue;
                File.Delete(path);
                removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Records: could not tidy the replays folder {dir} ({e.Message}).");
        }
        if (removed > 0) log.Info($"Records: removed {removed} replay file(s) in {dir} that no record names.");
    }

    /// <summary>Removes the entries whose replay is not a plain file name (a path, "..", "."), one line each.</summary>
    private static void DropForeignReplays(List<RecordEntry>? list, string path, Logger log)
    {
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (e?.replay is not { Length: > 0 } name || DataFile.IsPlainName(name, out string why)) continue;
            log.Warning($"Records: {path}: dropped the entry of {DataFile.Printable(e.date ?? "")} whose replay '{DataFile.Printable(name)}' {why}, not a file of the {ReplayFolder} folder.");
            list.RemoveAt(i);
        }
    }

    private static bool Valid(List<RecordEntry>? list, bool endlessMode)
    {
        if (list == null || list.Count > Size) return false;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e == null || !float.IsFinite(e.score) || e.score < 0 || e.stage < 0 || e.date == null || e.skin == null || e.replay == null) return false;
            if (i > 0 && Above(e, list[i - 1], endlessMode)) return false;
        }
        return true;
    }

    /// <summary>
    /// The statistics of a JSON object, each figure on its own: one that is not a number in its range (a
    /// count from 0 to its type's largest, an amount finite and not negative) starts from 0 with one line and
    /// the others are kept. Null (the file is set aside) when it is not an object or holds none of them.
    /// </summary>
    private static LifetimeStats? ReadStats(byte[] bytes, string path, Logger log)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
        var s = new LifetimeStats();
        bool any = false;
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            var v = p.Value;
            bool known = true, ok;
            switch (p.Name)
            {
                case nameof(LifetimeStats.runs): ok = Count(v, out int runs); s.runs = runs; break;
                case nameof(LifetimeStats.hits): ok = Count(v, out int hits); s.hits = hits; break;
                case nameof(LifetimeStats.revives): ok = Count(v, out int revives); s.revives = revives; break;
                case nameof(LifetimeStats.stagesCleared): ok = Count(v, out int cleared); s.stagesCleared = cleared; break;
                case nameof(LifetimeStats.fevers): ok = Count(v, out int fevers); s.fevers = fevers; break;
                case nameof(LifetimeStats.endedByPlayer): ok = Count(v, out int ended); s.endedByPlayer = ended; break;
                case nameof(LifetimeStats.bananas):
                    long bananas = 0;
                    ok = v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out bananas) && bananas >= 0;
                    s.bananas = ok ? bananas : 0;
                    break;
                case nameof(LifetimeStats.playSeconds): ok = Amount(v, out double seconds); s.playSeconds = seconds; break;
                case nameof(LifetimeStats.metresClimbed): ok = Amount(v, out double metres); s.metresClimbed = metres; break;
                default: known = ok = false; break;
            }
            if (!known) continue;
            any = true;
            if (!ok) log.Warning($"Records: {path}: \"{p.Name}\" is {DataFile.Printable(Clip(v.GetRawText()))}, outside its range; it starts from 0 and the other figures are kept.");
        }
        return any ? s : null;
    }

    private static bool Count(JsonElement v, out int n)
    {
        n = 0;
        bool ok = v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out n) && n >= 0;
        if (!ok) n = 0;
        return ok;
    }

    private static bool Amount(JsonElement v, out double x)
    {
        x = 0;
        bool ok = v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out x) && double.IsFinite(x) && x >= 0;
        if (!ok) x = 0;
        return ok;
    }

    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "...";

    /// <summary>
    /// Reads one file with the data folder's safe reader and makes it into a value; null, with one line, when
    /// it is missing (no line then), cannot be read, or <paramref name="parse"/> finds it unusable (null or a
    /// <see cref="JsonException"/>). A file that is there but unusable is set aside.
    /// </summary>
    private static T? Read<T>(string path, Logger log, DateTime now, Func<byte[], T?> parse) where T : class
    {
        string? problem;
        try
        {
            var bytes = DataFile.TryRead(path, MaxFileBytes, out problem);
            if (bytes == null && problem == DataFile.Missing) return null;
            if (bytes != null)
            {
                var value = parse(bytes);
                if (value != null) return value;
                problem = "holds figures that cannot be right";
            }
        }
        catch (JsonException e) { problem = $"is not readable ({e.Message})"; }
        catch (OutOfMemoryException e) { problem = $"cannot be read ({e.Message})"; }
        string aside = path + ".damaged-" + now.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path) && (File.GetAttributes(path) & FileAttributes.ReparsePoint) == 0) Directory.Move(path, aside); else File.Move(path, aside);
            log.Warning($"Records: {path} {problem}; set aside as {Path.GetFileName(aside)}, starting from empty figures.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Records: {path} {problem} and cannot be set aside ({e.Message}); starting from empty figures.");
        }
        return null;
    }
}

/// <summary>
/// The records' files as the compiler wrote their readers and writers (no reflection, nothing compiled at
/// the first write in a session): read with the default settings, written indented.
/// </summary>
[JsonSerializable(typeof(RecordBook))]
[JsonSerializable(typeof(LifetimeStats))]
[JsonSerializable(typeof(List<StageBest>))]
internal sealed partial class RecordsJson : JsonSerializerContext
{
    /// <summary>The same contracts, written indented as the files have always been.</summary>
    public static RecordsJson Indented { get; } = new(new JsonSerializerOptions { WriteIndented = true });
}
