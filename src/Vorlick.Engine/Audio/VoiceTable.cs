namespace Vorlick.Engine;

/// <summary>
/// The voices of an audio backend by handle. A handle is a slot number from 1 (0 is never a voice); a released
/// slot is given out again before the table grows, and the table doubles when full. What a voice holds is the
/// backend's own <typeparamref name="TVoice"/>, reached by reference so that nothing is copied or allocated.
/// </summary>
public sealed class VoiceTable<TVoice> where TVoice : struct
{
    private TVoice[] _voices;
    private bool[] _alive;
    private readonly Stack<int> _free;
    private int _used;

    public VoiceTable(int capacity = 64)
    {
        _voices = new TVoice[capacity];
        _alive = new bool[capacity];
        _free = new Stack<int>(capacity);
    }

    /// <summary>Voices in use.</summary>
    public int count { get; private set; }

    /// <summary>The highest handle ever given out: every live handle is from 1 to this.</summary>
    public int highestHandle => _used;

    /// <summary>Takes a slot for <paramref name="voice"/> and returns its handle.</summary>
    public int Add(in TVoice voice)
    {
        int index;
        if (_free.Count > 0) index = _free.Pop();
        else
        {
            if (_used == _voices.Length)
            {
                Array.Resize(ref _voices, _voices.Length * 2);
                Array.Resize(ref _alive, _voices.Length);
            }
            index = _used++;
        }
        _voices[index] = voice;
        _alive[index] = true;
        count++;
        return index + 1;
    }

    /// <summary>Whether the handle names a voice in use (false for 0, unknown and released handles).</summary>
    public bool IsLive(int handle) => handle > 0 && handle <= _used && _alive[handle - 1];

    /// <summary>The voice of a live handle (check <see cref="IsLive"/> first).</summary>
    public ref TVoice this[int handle] => ref _voices[handle - 1];

    /// <summary>Frees a live handle's slot; an unknown or released handle is ignored.</summary>
    public void Remove(int handle)
    {
        if (!IsLive(handle)) return;
        _voices[handle - 1] = default;
        _alive[handle - 1] = false;
        _free.Push(handle - 1);
        count--;
    }
}
