using System.Globalization;
using System.Text;
using Vorlick.Engine;
using Vorlick.Game.Maps;
using Vorlick.Game.Records;
using Vorlick.Game.Run;

namespace Vorlick.Game.Interface;

/// <summary>
/// The card a stage run leaves on the main screen once its reset is done: a lost run's stage, height climbed
/// of the stage's height, bananas, hits and the stage's best, with RETRY; a cleared stage's "STAGE N CLEAR"
/// with the bananas won and NEXT. Both start the next run as the start control does (Space and Enter press
/// them), and SKINS opens the skin popup. Runs the player ended from the pause menu and endless runs (which
/// have their result popup) leave none.
/// </summary>
public sealed class RunCard : Component
{
    public const string PopupName = "PopupCard";

    public UIText? title, figures, primaryLabel;
    public Button? primary;
    [NotCopied] private int _shown;
    [NotCopied] private readonly StringBuilder _text = new();

    protected override void Update()
    {
        var summary = RunRecords.instance.lastRun;
        if (summary.number == _shown) return;
        var gm = GameManager.instance;
        var state = gm.GameState;
        if (state is eGameState.Intro or eGameState.Start) { _shown = summary.number; return; } // the next run began first
        if (state != eGameState.Main || MapManager.instance.IsResetting) return;
        _shown = summary.number;
        if (summary.endless || summary.endedByPlayer) return;
        Fill(summary);
        UIManager.instance.OpenPopup(PopupName);
    }

    private void Fill(RunSummary s)
    {
        var inv = CultureInfo.InvariantCulture;
        string stage = s.stage.ToString(inv);
        if (title != null) title.text = s.cleared ? "STAGE " + stage + " CLEAR" : "STAGE " + stage;
        if (primaryLabel != null) primaryLabel.text = s.cleared ? "NEXT" : "RETRY";
        _text.Clear();
        if (s.cleared) _text.Append("BANANAS WON ").Append(s.bananas.ToString(inv));
        else
        {
            _text.Append(s.height.ToString("0.0", inv)).Append(" M OF ").Append(s.stageHeight.ToString("0.0", inv)).Append(" M");
            _text.Append("\nBANANAS ").Append(s.bananas.ToString(inv));
        }
        _text.Append("\nHITS ").Append(s.hits.ToString(inv));
        _text.Append('\n').Append(s.newBest ? "NEW BEST " : "BEST ").Append(s.bestHeight.ToString("0.0", inv)).Append(" M");
        if (figures != null) figures.text = _text.ToString();
    }

    /// <summary>RETRY or NEXT: the card closes and the next run starts, as the start control would.</summary>
    public void Next()
    {
        UIManager.instance.ClosePopup(PopupName);
        GameManager.instance.GameIntroStart();
    }

    /// <summary>SKINS: the card gives way to the skin popup.</summary>
    public void Skins()
    {
        var ui = UIManager.instance;
        ui.ClosePopup(PopupName);
        ui.OpenPopup("PopupSkin");
    }
}
