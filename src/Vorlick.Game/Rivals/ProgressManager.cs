/*
 * Steers a run from Update in an order that carries data. ProgressLine sets nowLine before
 * ProgressEnemy uses it, and ProgressMap records the progress from which ProgressGap subtracts the
 * gap. ResetProgress has to come before StartProgress, because it puts nowLine back to 0, at which
 * no rival group shows. GiveGap and TakeAwayGap only pick a level and raise isGap; ProgressGap
 * then moves the gap over the following frames. The resume countdown runs beside all this as a
 * routine of one-second steps.
 */
using System.Collections;
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Players;
using Vorlick.Game.Interface;
using Vorlick.Game.SavedData;
using Vorlick.Game.Maps;

namespace Vorlick.Game.Rivals;

/// <summary>
/// The per-frame referee of a run: how many trunk lines are in play and which map piece the player is in,
/// the stage progress or the endless score, appending pieces ahead in endless mode, the distance at which the
/// rival pack follows (the gap) and which rival figures show. It also keeps the in-game canvas
/// non-interactive while a fade covers the screen and runs the 3-2-1 countdown that resumes a paused run.
/// </summary>
public sealed class ProgressManager : Singleton<ProgressManager>
{
    /// <summary>Lines below this start height marker are absent (see <see cref="MapManager.MapSize"/>).</summary>
    private const float AbsentBelow = -50f;

    public Transform? Map_Root;
    public GameObject? PlayerPivot;
    /// <summary>
    /// Count of lines in play: ProgressEnemy can show group i only while i &lt; nowLine.
    /// ProgressLine also uses it as the index, within the section, of the next line to come in.
    /// </summary>
    public int nowLine;
    public int nowSection;
    public Transform? Player;
    public Slider? ProgressBar;
    public CanvasGroup? UICanvas;
    public Transform?[] EnemyPool = new Transform?[4];
    public MapChecker?[] EnemyChekerPool = new MapChecker?[4];
    /// <summary>
    /// Distance behind the player per level, in units of progress, from far to near: level 0 keeps
    /// the rivals 1.0 behind, level 2 puts them level with the player.
    /// </summary>
    public float[] GapPool = { 1.0f, 0.5f, 0.0f };
    public int nowGap;
    public bool isGap;
    public float readyTime = 5f;
    public bool isRating;

    /// <summary>Where the rival groups stand when hidden and when shown (their local y).</summary>
    public const float EnemyHiddenY = -10f, EnemyShownY = -1f;
    /// <summary>
    /// The 9 units between hidden and shown take about 1.6 s up (9 / 5.5) and 1 s down (9 / 9).
    /// </summary>
    public const float EnemyRiseSpeed = 5.5f, EnemySinkSpeed = 9f;
    public const float HoldTime = 5f;

    [NotCopied] private readonly WaitSeconds _oneSecond = new(1f);

    public void StartProgress()
    {
        nowLine = 2;
        for (int i = 0; i < 4; i++)
        {
            var g = EnemyPool[i];
            if (g != null) g.localPosition = new Vector3(g.localPosition.X, EnemyHiddenY, 0);
            EnemyChekerPool[i]?.Reset();
        }
    }

    public void ResetProgress()
    {
        var mapObj = MapManager.instance.GetMap();
        Map_Root = mapObj?.transform;
        PlayerMoveLink.HandMap(PlayerPivot, mapObj);
        nowLine = 0;
        nowSection = 0;
        isGap = false;
        nowGap = 0;
        readyTime = HoldTime;
    }

    /// <summary>A hit the player survived: the pack comes one level closer.</summary>
    public void GiveGap()
    {
        if (readyTime > 0 || isGap) nowGap++;
        // ProgressGap indexes GapPool with nowGap unchecked, so the level has to stop at the last
        // entry, 2 for three levels.
        if (nowGap > GapPool.Length - 1) nowGap = GapPool.Length - 1;
        isGap = true;
        readyTime = 0;
    }

    /// <summary>Pushes the pack back one level, or to level 0 when <paramref name="zero"/>.</summary>
    public void TakeAwayGap(bool zero)
    {
        if (nowGap < 1) return;
        readyTime = 0;
        isGap = true;
        nowGap = zero ? 0 : nowGap - 1;
    }

    public bool IsRating() => isRating;

    public void StartRating()
    {
        isRating = true;
        StartRoutine(CountRating(3));
    }

    private IEnumerator CountRating(int num)
    {
        var ui = UIManager.instance;
        while (true)
        {
            var text = ui.GetObj("RatingText")?.GetComponent<UIText>();
            text?.SetNumber(num);
            ui.SetAnimationTrigger("RatingAnimator", "RatingStart");
            yield return _oneSecond;
            // Shows 3, 2 and 1 for a second each; the run resumes only after the 1 has had its
            // full second.
            if (num > 1) { num--; continue; }
            GameManager.instance.ResumeAfterCountdown();
            isRating = false;
            yield break;
        }
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        CheckFade();
        var state = gm.GameState;
        if (state == eGameState.Start)
        {
            ProgressLine(gm);
            ProgressMap(gm);
            ProgressGap(gm);
        }
        if (state == eGameState.Start || state == eGameState.Clear || state == eGameState.Over) ProgressEnemy(state);
    }

    private void CheckFade()
    {
        if (UICanvas == null) return;
        bool open = FadeLink.IsOpen();
        if (UICanvas.interactable != open) UICanvas.interactable = open;
    }

    private float Height => Player?.position.Y ?? 0f;

    private void ProgressLine(GameManager gm)
    {
        // Stage mode stops counting lines after section 2; endless mode goes on for as long as
        // MapSize has entries.
        if (!gm.isInfinite && nowSection > 2) return;
        var map = MapManager.instance;
        int i = nowLine + 4 * nowSection;
        if (i < 0 || i >= map.MapSize.Count) return;
        float y = Height;
        float start = map.MapSize[i];
        if (start < AbsentBelow)
        {
            if (nowSection >= map.UpperY.Count) return;
            float top = map.StartY;
            // Top of the current piece: the start height plus every piece height so far. With
            // StartY 0 and heights 100 and 120, section 1 ends at 220 and the next one begins for
            // the player at 210.
            for (int s = 0; s <= nowSection; s++) top += map.UpperY[s];
            // The last piece has no section after it to move into.
            if (top >= map.MapY) return;
            if (y >= top - 10f)
            {
                nowSection++;
                nowLine = 2;
            }
        }
        else if (nowLine <= 3 && y > start - 10f)
        {
            nowLine++;
        }
    }

    private void ProgressMap(GameManager gm)
    {
        var map = MapManager.instance;
        float y = Height;
        if (!gm.isInfinite)
        {
            // Recorded first, because the bar and the clear test below read ProgressValue back
            // from the game manager.
            gm.RecordStageProgress(map.MapY != 0 ? (y - map.StartY) / map.MapY : 0f);
            if (ProgressBar != null) ProgressBar.value = gm.ProgressValue;
            if (gm.ProgressValue >= 1f) gm.GameClear();
            return;
        }
        if (y > map.MapY - 100f) map.AddTileMap(map.GetRandomMap(gm.ScoreValue));
        float score = (y - 8f) / 10f;
        float best = DataManager.instance.nowHighScore;
        // Progress is measured against the best score, or against 100 when there is none: at
        // height 108 the score is 10, which gives 0.25 with a best of 40 and 0.1 without one. It
        // passes 1 once the best is beaten.
        gm.RecordEndlessScore(score, best > 0 ? score / best : score / 100f);
        if (ProgressBar != null) ProgressBar.value = gm.ProgressValue;
    }

    private void ProgressGap(GameManager gm)
    {
        float dt = time.deltaTime;
        if (isGap)
        {
            float target = GapPool[nowGap];
            // The pack closes in three times as fast as it falls back. Each frame covers a share
            // of what is left, so a gap of 1.0 heading for 0.5 becomes 0.97 after 0.02 s.
            float rate = target < gm.Gap ? 3f : 1f;
            gm.MoveGap(gm.Gap + rate * (target - gm.Gap) * dt);
            // The easing only approaches its target, so the last 0.01 is snapped; that ends the
            // move and starts the hold.
            if (MathF.Abs(gm.Gap - target) < 0.01f)
            {
                gm.MoveGap(target);
                isGap = false;
                readyTime = HoldTime;
            }
        }
        else if (readyTime > 0 && nowGap >= 1)
        {
            readyTime -= dt;
            if (readyTime <= 0)
            {
                // After a full hold without a change the pack drops back one level by itself, and
                // again after each further hold until level 0.
                isGap = true;
                nowGap--;
            }
        }
        gm.RecordEnemyProgress(MathF.Max(0f, gm.ProgressValue - gm.Gap));
    }

    private void ProgressEnemy(eGameState state)
    {
        float dt = time.deltaTime;
        for (int i = 0; i < 4; i++)
        {
            var g = EnemyPool[i];
            if (g == null) continue;
            var checker = EnemyChekerPool[i];
            // During a run or after its loss a figure needs a tile at its checker; once the stage
            // is cleared, each line in play shows its figure regardless.
            bool show = i < nowLine && (state == eGameState.Clear || (checker != null && checker.isLine));
            var p = g.localPosition;
            if (show)
            {
                if (p.Y < EnemyShownY)
                {
                    p.Y += EnemyRiseSpeed * dt;
                    if (p.Y >= EnemyShownY) p = new Vector3(p.X, EnemyShownY, 0);
                    g.localPosition = p;
                }
                else if (p.Y != EnemyShownY || p.Z != 0) g.localPosition = new Vector3(p.X, EnemyShownY, 0);
            }
            else
            {
                if (p.Y > EnemyHiddenY)
                {
                    p.Y -= EnemySinkSpeed * dt;
                    if (p.Y <= EnemyHiddenY) p = new Vector3(p.X, EnemyHiddenY, 0);
                    g.localPosition = p;
                }
                else if (p.Y != EnemyHiddenY || p.Z != 0) g.localPosition = new Vector3(p.X, EnemyHiddenY, 0);
            }
        }
    }
}
