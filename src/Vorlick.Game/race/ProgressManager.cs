using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>
/// Progress of a run: lines, sections, the endless score, appending pieces, the rival pack's gap and the
/// 3-2-1 resume countdown. The run logic arrives with the race subsystem; the entry points the state
/// machine calls are here already.
/// </summary>
public sealed class ProgressManager : Singleton<ProgressManager>
{
    public void ResetProgress() { }
    public void StartProgress() { }
    /// <summary>Whether the resume countdown is running.</summary>
    public bool IsRating() => false;
    public void StartRating() { }
}
