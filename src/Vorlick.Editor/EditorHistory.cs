using Vorlick.Game.Maps;



namespace Vorlick.Editor;

/// <summary>
/// Undo and redo of the editor's edits. Each edit keeps the piece as it stood before it (its records, which
/// are small), so undoing rebuilds that state and redoing rebuilds the one after; a new edit drops what
/// could have been redone.
/// </summary>
public sealed class EditorHistory
{
    /// <summary>How many edits can be undone; the oldest are forgotten beyond it.</summary>
    public const int Depth = 200;

    private readonly List<Map[]> _undo = new();
    private readonly List<Map[]> _redo = new();

    public int undoCount => _undo.Count;
    public int redoCount => _redo.Count;

    /// <summary>Notes an edit: <paramref name="before"/> is the piece as it stood before it.</summary>
    public void Push(Map[] before)
    {
        _undo.Add(before);
        if (_undo.Count > Depth) _undo.RemoveAt(0);
        _redo.Clear();
    }

    /// <summary>The state to go back to from <paramref name="now"/>, or null when there is nothing to undo.</summary>
    public Map[]? Undo(Map[] now)
    {
        if (_undo.Count == 0) return null;
        var back = _undo[^1];
        _undo.RemoveAt(_undo.Count - 1);
        _redo.Add(now);
        return back;
    }

    /// <summary>The state to go forward to from <paramref name="now"/>, or null when there is nothing to redo.</summary>
    public Map[]? Redo(Map[] now)
    {
        if (_redo.Count == 0) return null;
        var forward = _redo[^1];
        _redo.RemoveAt(_redo.Count - 1);
        _undo.Add(now);
        return forward;
    }

    public void Forget()
    {
        _undo.Clear();
        _redo.Clear();
    }
}
