using System.Globalization;
using Vorlick.Engine;
using Vorlick.Engine.Storage;
using Vorlick.Game.Maps;
using Vorlick.Game.Run;
using Vorlick.Game.SavedData;

namespace Vorlick.Game.Records;

/// <summary>The figures of this session (since the program started), for the headless run's summary.</summary>
public sealed class SessionFigures
{
    public int runsStarted, runsEnded, stagesCleared, bananas, hits, revives, fevers;
    public float bestHeight, bestScore;
}

/// <summary>The figures of the run that ended last, for the card the main screen shows after it.</summary>
public sealed class RunSummary
{
    public bool endless, cleared, endedByPlayer;
    /// <summary>The stage played (1 for the first); 0 for endless runs.</summary>
    public int stage;
    /// <summary>Metres climbed, and the stage's own height in metres.</summary>
    public float height, stageHeight;
    public int bananas, hits;
    /// <summary>The stage's best height after this run, in metres; the run set it when <see cref="newBest"/>.</summary>
    public float bestHeight;
    public bool newBest;
    /// <summary>Counts up with every ended run, so a reader can tell a new summary from one it has shown.</summary>
    public int number;
}

/// <summary>
/// Watches the runs as they are played and keeps their records: the session's figures, the lifetime
/// statistics and the top ten per mode (see <see cref="RecordBook"/>), written when a run ends. With a
/// recorder on the application, a run that enters the top ten keeps its replay beside the lists, marked
/// to be watched from the run's first frame. The files are written in order by a
/// <see cref="BackgroundFileWriter"/> (the frame only makes their bytes); each write's outcome is read in
/// a later frame and logged then, and quitting waits for every pending write.
/// The game reports hits, revives, fevers and bananas as they happen; the runs' starts and ends are seen
/// from the state changes.
/// </summary>
public sealed class RunRecords : Singleton<RunRecords>
{
    /// <summary>Height in metres of a monkey standing at <paramref name="y"/>.</summary>
    public static float Metres(float y) => MathF.Max(0f, (y - 8f) / 10f);

    public readonly SessionFigures session = new();
    /// <summary>The run that ended last (its <see cref="RunSummary.number"/> is 0 before any).</summary>
    public readonly RunSummary lastRun = new();
    [NotCopied] private RecordBook? _book;
    [NotCopied] private Transform? _monkey;
    private eGameState _last = eGameState.Activate;
    private bool _inRun;
    /// <summary>The run in play (or ending) is the demo's.</summary>
    private bool _demoRun;
    private bool _runEndless;
    private int _runStage;
    private float _runHeight;
    private int _runStartFrame;
    private int _runBananas, _runHits, _runRevives, _runFevers;
    [NotCopied] private BackgroundFileWriter? _writer;
    [NotCopied] private Dictionary<int, PendingWrite>? _writes;

    private enum WriteKind { Lists, Stats, Replay, Removal }
    /// <summary>What a queued write is for: the entry whose replay it is, the play time the statistics hold.</summary>
    private readonly record struct PendingWrite(WriteKind kind, string folder, RecordEntry? entry, double playSeconds);
    private bool _runEndedByPlayer;

    /// <summary>Raised after a run's records were written (the popup refreshes).</summary>
    public event Action? changed;

    public RecordBook book => _book ??= RecordBook.Load(Folder, log, Now);

    private string Folder
    {
        get
        {
            var own = DataManager.instance.storeFolder;
            return !string.IsNullOrEmpty(own) ? own : scene.app?.dataDirectory ?? Path.GetTempPath();
        }
    }

    private DateTime Now => scene.app?.platform.clock.LocalNow ?? DateTime.Now;

    protected override void Start()
    {
        _savedPlaySeconds = book.stats.playSeconds;
        // Replays that no record names (left by a kill at the wrong moment) go, once a start.
        if (book.listsRead) RecordBook.SweepReplays(Folder, book, log);
    }

    /// <summary>The replay file of a list's best run, when one was kept and is still there; else null.</summary>
    public string? BestReplay(bool endless)
    {
        var list = endless ? book.endless : book.stage;
        if (list.Count == 0 || string.IsNullOrEmpty(list[0].replay)) return null;
        var path = Path.Combine(Folder, RecordBook.ReplayFolder, list[0].replay);
        return File.Exists(path) ? path : null;
    }

    public void CountHit() { if (_demoRun) return; session.hits++; if (_inRun) _runHits++; }
    public void CountRevive() { if (_demoRun) return; session.revives++; if (_inRun) _runRevives++; }
    public void CountFever() { if (_demoRun) return; session.fevers++; if (_inRun) _runFevers++; }
    public void CountBanana() { if (_demoRun) return; session.bananas++; if (_inRun) _runBananas++; }
    /// <summary>The run in play is being ended by the player (the pause menu's RESTART or HOME).</summary>
    public void EndedByPlayer() { if (_inRun) _runEndedByPlayer = true; }

    protected override void LateUpdate()
    {
        Collect();
        var gm = GameManager.instance;
        var state = gm.GameState;
        // The demo's runs are neither kept nor counted: from their intro to their end nothing is taken.
        if (state == eGameState.Intro && _last != eGameState.Intro)
        {
            if (gm.isDemo) _demoRun = true;
            else BeginRun(gm);
        }
        if (_demoRun && state == eGameState.Main) _demoRun = false;
        if (_inRun && state == eGameState.Start)
        {
            _monkey ??= scene.Find("Player_Pivot")?.transform;
            if (_monkey != null) _runHeight = MathF.Max(_runHeight, Metres(_monkey.position.Y));
            // The session's best counts the run being played too, so that a session that ends mid-run
            // (its time is up) reports how far that run got.
            session.bestHeight = MathF.Max(session.bestHeight, _runHeight);
            session.bestScore = MathF.Max(session.bestScore, _runEndless ? gm.ScoreValue : _runHeight);
            book.stats.playSeconds += time.deltaTime;
        }
        if (_inRun && (state == eGameState.Over || state == eGameState.Clear)) EndRun(gm, state == eGameState.Clear);
        _last = state;
    }

    private void BeginRun(GameManager gm)
    {
        _inRun = true;
        _runEndless = gm.isInfinite;
        _runStage = DataManager.instance.nowStage + 1;
        _runHeight = 0f;
        _runBananas = _runHits = _runRevives = _runFevers = 0;
        _runEndedByPlayer = false;
        _runStartFrame = scene.app?.recorder?.frameCount ?? 0;
        session.runsStarted++;
    }

    private void EndRun(GameManager gm, bool cleared)
    {
        _inRun = false;
        session.runsEnded++;
        if (cleared) session.stagesCleared++;
        float score = _runEndless ? gm.ScoreValue : _runHeight;
        session.bestHeight = MathF.Max(session.bestHeight, _runHeight);
        session.bestScore = MathF.Max(session.bestScore, score);

        var b = book;
        b.stats.AddRun(_runHeight, _runBananas, _runHits, _runRevives, _runFevers, cleared);
        if (_runEndedByPlayer) b.stats.endedByPlayer = LifetimeStats.Sum(b.stats.endedByPlayer, 1);

        var entry = new RecordEntry
        {
            score = MathF.Round(score, 1),
            stage = _runEndless ? 0 : _runStage,
            date = Now.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture),
            skin = DataManager.instance.nowPlayerSkin.ToString(),
        };
        var summary = lastRun;
        summary.endless = _runEndless;
        summary.cleared = cleared;
        summary.endedByPlayer = _runEndedByPlayer;
        summary.stage = _runEndless ? 0 : _runStage;
        summary.height = _runHeight;
        var map = MapManager.instance;
        summary.stageHeight = Metres(map.StartY + map.MapY);
        summary.bananas = _runBananas;
        summary.hits = _runHits;
        summary.number++;
        StageBest? best = null;
        if (!_runEndless)
        {
            best = new StageBest { stage = _runStage, height = MathF.Round(_runHeight, 1), bananas = _runBananas, date = entry.date, replay = entry.replay };
            summary.newBest = b.OfferStageBest(best);
            summary.bestHeight = b.BestOf(_runStage)!.height;
        }
        string folder = Folder;
        // The records are written before the run's replay, and the replay only once they are: a write that
        // fails (a full disk) or a kill in between leaves at worst a record whose replay is not there (it
        // shows without one), never a replay that no record names.
        bool qualifies = b.Qualifies(entry, _runEndless);
        var recorder = qualifies ? scene.app?.recorder : null;
        RecordEntry? dropped = null;
        if (qualifies)
        {
            if (recorder != null)
                entry.replay = (_runEndless ? "endless-" : "stage-") + Now.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture)
                    + "-" + recorder.frameCount.ToString(CultureInfo.InvariantCulture) + ".vrp";
            b.Add(entry, _runEndless, out dropped);
            if (best != null && summary.newBest) best.replay = entry.replay;
        }
        int saved = Save(b, folder);
        if (recorder != null && entry.replay.Length > 0)
            Queue(Writer.Write(Path.Combine(folder, RecordBook.ReplayFolder, entry.replay), recorder.FileParts(_runStartFrame), ownerOnly: true, after: saved),
                new PendingWrite(WriteKind.Replay, folder, entry, 0));
        // The replay that fell off goes once the lists without it are on disk, unless a stage's best still names it.
        if (dropped != null && dropped.replay.Length > 0 && DataFile.IsPlainName(dropped.replay, out _) && !NamedByStageBest(b, dropped.replay))
            Queue(Writer.Delete(Path.Combine(folder, RecordBook.ReplayFolder, dropped.replay), after: saved), new PendingWrite(WriteKind.Removal, folder, null, 0));
        changed?.Invoke();
    }

    private static bool NamedByStageBest(RecordBook b, string replay)
    {
        foreach (var s in b.stageBests) if (s.replay == replay) return true;
        return false;
    }

    private BackgroundFileWriter Writer => _writer ??= new BackgroundFileWriter();

    private void Queue(int ticket, PendingWrite what) => (_writes ??= new Dictionary<int, PendingWrite>())[ticket] = what;

    /// <summary>Queues both files as the book stands now; returns the lists' ticket (the replay follows it).</summary>
    private int Save(RecordBook b, string folder)
    {
        int lists = Writer.Write(Path.Combine(folder, RecordBook.RecordsFile), b.ListsBytes());
        Queue(lists, new PendingWrite(WriteKind.Lists, folder, null, 0));
        Queue(Writer.Write(Path.Combine(folder, RecordBook.StatsFile), b.StatsBytes()), new PendingWrite(WriteKind.Stats, folder, null, b.stats.playSeconds));
        Queue(Writer.Write(Path.Combine(folder, RecordBook.StageBestsFile), b.StageBestsBytes()), new PendingWrite(WriteKind.Lists, folder, null, 0));
        return lists;
    }

    /// <summary>
    /// Takes the outcomes of the writes that have finished: a failure is one log line; a replay that could
    /// not be kept (or whose record could not be written) leaves its entry without one, and the lists are
    /// written again when the record already named it.
    /// </summary>
    private void Collect()
    {
        if (_writer == null || _writes == null) return;
        bool again = false;
        while (_writer.TryTake(out var done))
        {
            if (!_writes.Remove(done.ticket, out var what)) continue;
            switch (what.kind)
            {
                case WriteKind.Lists:
                case WriteKind.Stats:
                    if (!done.succeeded) log.Warning($"Records: could not write the records in {what.folder} ({done.error}).");
                    else if (what.kind == WriteKind.Stats) _savedPlaySeconds = what.playSeconds;
                    break;
                case WriteKind.Replay:
                    if (done.succeeded) break;
                    if (!done.skipped)
                    {
                        log.Warning($"Records: the run's replay could not be kept ({done.error}).");
                        again = true;
                    }
                    // Neither the top ten nor the stage's best name a replay that is not there.
                    foreach (var s in book.stageBests) if (s.replay == what.entry!.replay) s.replay = "";
                    what.entry!.replay = "";
                    break;
            }
        }
        if (again)
        {
            Save(book, Folder);
            changed?.Invoke();
        }
    }

    /// <summary>Waits for every write handed over so far and takes their outcomes (and those of any write they led to).</summary>
    public void FinishWrites()
    {
        while (_writer is { } w && _writes is { Count: > 0 })
        {
            w.Flush();
            Collect();
        }
    }

    private double _savedPlaySeconds = -1;

    /// <summary>A session that closes mid-run (a stop signal, the window closed) keeps the time it played.</summary>
    protected override void OnApplicationQuit()
    {
        FinishWrites();
        if (_book != null && _book.stats.playSeconds != _savedPlaySeconds) Save(_book, Folder);
        FinishWrites();
        _writer?.Dispose();
        _writer = null;
    }

    protected override void OnDestroy()
    {
        FinishWrites();
        _writer?.Dispose();
        _writer = null;
    }
}
