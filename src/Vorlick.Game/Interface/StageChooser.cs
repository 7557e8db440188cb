using System.Globalization;
using Vorlick.Engine;
using Vorlick.Game.Maps;
using Vorlick.Game.Records;
using Vorlick.Game.Rivals;
using Vorlick.Game.Run;
using Vorlick.Game.SavedData;

namespace Vorlick.Game.Interface;

/// <summary>
/// The main screen's choice of stage: the arrows beside the stage number (and the keys Left and Right, through
/// <see cref="KeyControls"/>) step the stage a run starts between the first and the furthest reached, and the
/// map of the chosen stage is built. Under the number shows the chosen stage's best run. A step starts no run
/// and does nothing outside the main screen of stage mode, nor while a reset or the mode switch builds a map.
/// </summary>
public sealed class StageChooser : Component
{
    /// <summary>The arrows ("StagePrev", "StageNext"), shown faint where they cannot step.</summary>
    public CanvasGroup? previous, next;
    /// <summary>The chosen stage's best ("StageBestText").</summary>
    public UIText? best;
    [NotCopied] private int _shownStage = -1;
    [NotCopied] private float _shownHeight = float.NaN;
    [NotCopied] private int _shownFurthest = -1;

    /// <summary>Steps the chosen stage by <paramref name="step"/>; says whether it changed.</summary>
    public bool Step(int step)
    {
        var gm = GameManager.instance;
        if (gm.GameState != eGameState.Main || gm.isInfinite) return false;
        if (MapManager.instance.IsResetting || IntroManager.instance.IsSwitchingMode) return false;
        var data = DataManager.instance;
        int to = Math.Clamp(data.nowStage + step, 0, Math.Max(data.furthestStage, data.nowStage));
        if (to == data.nowStage) return false;
        data.nowStage = to;
        UIManager.instance.BtnSound();
        gm.GameReset(); // builds the chosen stage's map; the state stays Main
        return true;
    }

    protected override void Update()
    {
        if (GameManager.instance.GameState != eGameState.Main) return;
        var data = DataManager.instance;
        int stage = data.nowStage, furthest = Math.Max(data.furthestStage, stage);
        var b = RunRecords.instance.book.BestOf(stage + 1);
        float height = b?.height ?? -1f;
        if (stage == _shownStage && furthest == _shownFurthest && height.Equals(_shownHeight)) return;
        _shownStage = stage;
        _shownFurthest = furthest;
        _shownHeight = height;
        if (previous != null) previous.alpha = stage > 0 ? 1f : 0.3f;
        if (next != null) next.alpha = stage < furthest ? 1f : 0.3f;
        if (best != null)
            best.text = b == null ? "NO BEST YET" : "BEST " + b.height.ToString("0.0", CultureInfo.InvariantCulture) + " M";
    }
}
