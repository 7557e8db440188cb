using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>
/// Progress of a run: lines, sections, the endless score, appending pieces, the rival pack's gap and the
/// 3-2-1 resume countdown. For now it keeps the run's line count and the rival's gap level, which the climb
/// reads and a hit raises; revealing lines, sections, scores and the gap's easing arrive with the race work.
/// </summary>
public sealed class ProgressManager : Singleton<ProgressManager>
{
    /// <summary>The gap levels: index 0 is the resting distance, higher indexes are closer.</summary>
    public float[] GapPool = { 1.0f, 0.5f, 0.0f };
    /// <summary>Number of trunk lines in play: 0 after a reset, 2 when a run's intro starts, at most 4.</summary>
    public int nowLine;
    public int nowSection;
    /// <summary>The current gap level, an index into <see cref="GapPool"/>.</summary>
    public int nowGap;
    public bool isGap;
    public float readyTime = 5f;
    public Transform? Map_Root;

    public void ResetProgress()
    {
        var map = MapManager.instance?.GetMap();
        Map_Root = map != null && map.transform.childCount > 0 && map.transform.GetChild(0).childCount > 0
            ? map.transform.GetChild(0).GetChild(0)
            : map?.transform;
        var mover = ItemManager.instance?.Player?.GetComponent<PlayerMove>();
        if (mover != null && Map_Root != null) mover.GetMap(Map_Root.gameObject);
        nowLine = 0;
        nowSection = 0;
        isGap = false;
        nowGap = 0;
        readyTime = 5f;
    }

    public void StartProgress()
    {
        nowLine = 2;
    }

    /// <summary>Brings the rival pack one level closer after a survived hit.</summary>
    public void GiveGap()
    {
        if (readyTime > 0 || isGap) nowGap++;
        isGap = true;
        readyTime = 0;
    }

    /// <summary>Whether the resume countdown is running.</summary>
    public bool IsRating() => false;
    public void StartRating() { }
}
