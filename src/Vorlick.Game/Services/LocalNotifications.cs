using System.Text.Json;
using Vorlick.Engine;
using Vorlick.Engine.Storage;

namespace Vorlick.Game.Services;

/// <summary>One reminder as the schedule file keeps it.</summary>
public sealed class ScheduledReminder
{
    public DateTime at { get; set; }
    public string title { get; set; } = "";
    public string subTitle { get; set; } = "";
    public string message { get; set; } = "";
    public int badge { get; set; }
    public Dictionary<string, string> userData { get; set; } = new();
}

/// <summary>
/// Local notifications on the desktop: reminders are written to a schedule file in the data folder
/// (replaced atomically), with the application badge kept beside them. Nothing pops up on its own; the
/// file is what a desktop notifier would read.
/// </summary>
public sealed class LocalNotifications
{
    public const string FileName = "reminders.json";

    private sealed class State
    {
        public int badge { get; set; }
        public List<ScheduledReminder> reminders { get; set; } = new();
    }

    private readonly string? _path;
    private readonly Logger _log;
    /// <summary>A schedule is a few hundred bytes; anything past this is not one.</summary>
    public const int MaxFileBytes = 256 * 1024;
    private State _state = new();
    private bool _writeFailureReported;

    public LocalNotifications(string? dataDirectory, Logger log)
    {
        _log = log;
        _path = string.IsNullOrEmpty(dataDirectory) ? null : Path.Combine(dataDirectory, FileName);
        // Schedules that a crash cut off before their rename (only the folder's holder clears them).
        if (_path != null) DataFolderLock.DeleteLeftoverTemps(dataDirectory!, FileName);
        if (_path != null)
        {
            try
            {
                // Only a regular file of a sane size is read: a pipe at the name would wait for ever.
                var bytes = DataFile.ReadRegular(_path, MaxFileBytes, out var problem);
                if (bytes != null) _state = Complete(JsonSerializer.Deserialize<State>(bytes));
                else if (problem == DataFile.Folder)
                {
                    // No schedule can be written over a folder either: this one line stands for both.
                    _writeFailureReported = true;
                    _log.Warning($"Reminder schedule {_path} {problem}; starting with none, and reminders are kept in memory only this session");
                }
                else if (problem != DataFile.Missing) _log.Warning($"Reminder schedule {_path} {problem}; starting with none");
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                _log.Warning($"Reminder schedule {_path} could not be read ({e.Message}); starting with none");
                _state = new State();
            }
        }
    }

    /// <summary>The schedule as read, with a null list, reminder, text or user data (which the file may
    /// hold as <c>null</c>) made empty, so that what loaded can be used.</summary>
    private static State Complete(State? state)
    {
        state ??= new State();
        state.reminders ??= new();
        state.reminders.RemoveAll(r => r == null);
        foreach (var r in state.reminders)
        {
            r.title ??= "";
            r.subTitle ??= "";
            r.message ??= "";
            r.userData ??= new();
        }
        return state;
    }

    public bool isInitialized { get; private set; }
    public int badge { get => _state.badge; set { _state.badge = value; Persist(); } }
    public IReadOnlyList<ScheduledReminder> pending => _state.reminders;

    public void Initialize() => isInitialized = true;

    public void Schedule(ScheduledReminder reminder)
    {
        _state.reminders.Add(reminder);
        Persist();
    }

    public void CancelAll()
    {
        _state.reminders.Clear();
        Persist();
    }

    private void Persist()
    {
        if (_path == null) return;
        try
        {
            AtomicFile.Write(_path, JsonSerializer.SerializeToUtf8Bytes(_state, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Every save rewrites the schedule several times: one line a session is enough.
            if (_writeFailureReported) return;
            _writeFailureReported = true;
            _log.Warning($"Reminder schedule {_path} could not be written ({e.Message}); reminders are kept in memory only this session");
        }
    }
}
