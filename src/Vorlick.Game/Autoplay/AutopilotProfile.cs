namespace Vorlick.Game.Autoplay;

/// <summary>How well the autopilot plays.</summary>
public enum AutopilotProfile
{
    /// <summary>Starts runs and never jumps (nor pays for a revive): what the content asks of nobody.</summary>
    Idle,
    /// <summary>
    /// A person at the screen: sees only the view's lower two thirds, notices a hazard 10 to 20 frames after it
    /// comes into that sight, plans one jump at a time and mistimes one press in twenty.
    /// </summary>
    Casual,
    /// <summary>Reads the whole view at once and plans every jump up to its top.</summary>
    Expert,
}

public static class AutopilotProfiles
{
    /// <summary>The names the command line takes: idle, casual, expert (any case).</summary>
    public static bool TryParse(string? text, out AutopilotProfile profile)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "idle": profile = AutopilotProfile.Idle; return true;
            case "casual": profile = AutopilotProfile.Casual; return true;
            case "expert": profile = AutopilotProfile.Expert; return true;
            default: profile = AutopilotProfile.Expert; return false;
        }
    }

    public static string Name(AutopilotProfile profile) => profile switch
    {
        AutopilotProfile.Idle => "idle",
        AutopilotProfile.Casual => "casual",
        _ => "expert",
    };
}

/// <summary>
/// When a person answers what came into sight: each thing seen is noticed a reaction time later, drawn
/// uniformly from 10 to 20 frames (15 on average, never sooner than 10). Things are keyed by a number (a
/// row of the map, an object); the delay of each is drawn when it first comes into sight.
/// Allocates nothing once its table has grown.
/// </summary>
public sealed class ReactionDelay
{
    public const int Fastest = 10;
    public const int Slowest = 20;

    private readonly Dictionary<long, int> _noticedAt = new();
    private readonly Dictionary<object, int> _objectNoticedAt = new(ReferenceEqualityComparer.Instance);
    private ulong _state;

    public ReactionDelay(int seed)
    {
        _state = 0x9E3779B97F4A7C15UL ^ (ulong)(uint)seed * 0xBF58476D1CE4E5B9UL;
        if (_state == 0) _state = 1;
    }

    /// <summary>
    /// Thing <paramref name="key"/> is in sight at <paramref name="frame"/>: true once it has been noticed
    /// (its reaction time has passed since it first came into sight).
    /// </summary>
    public bool Noticed(long key, int frame)
    {
        if (!_noticedAt.TryGetValue(key, out int at))
        {
            at = frame + Fastest + Below(Slowest - Fastest + 1);
            _noticedAt[key] = at;
        }
        return frame >= at;
    }

    /// <summary>The same for a thing in the world (a hedgehog, a warning), known by its identity.</summary>
    public bool Noticed(object thing, int frame)
    {
        if (!_objectNoticedAt.TryGetValue(thing, out int at))
        {
            at = frame + Fastest + Below(Slowest - Fastest + 1);
            _objectNoticedAt[thing] = at;
        }
        return frame >= at;
    }

    /// <summary>Forgets everything seen (a new run: the map is new).</summary>
    public void Forget()
    {
        _noticedAt.Clear();
        _objectNoticedAt.Clear();
    }

    /// <summary>True one time in <paramref name="n"/>.</summary>
    public bool OneIn(int n) => Below(n) == 0;

    /// <summary>A whole number from 0 to n − 1.</summary>
    public int Below(int n)
    {
        _state ^= _state << 13;
        _state ^= _state >> 7;
        _state ^= _state << 17;
        return (int)((_state >> 33) % (ulong)n);
    }
}
