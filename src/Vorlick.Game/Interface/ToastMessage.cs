using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Rivals;
using Vorlick.Game.Skins;

namespace Vorlick.Game.Interface;

/// <summary>
/// The back key (Escape, a gamepad's Back or B) and short messages. The back key means "close this, go
/// back", never "quit" from inside a popup or a sequence: on the main screen it closes the open popup, and
/// with none open the first press shows "Press Escape again to quit" and a second press within two seconds
/// quits (after saving); during a run it pauses or resumes; on the revive offer it declines it; on the
/// endless result it presses the result's control; during the intro, the clear and the game-over sequence it
/// does nothing. Messages show for a moment at the bottom of the window.
/// </summary>
public sealed class ToastMessage : Component
{
    public const float ShowSeconds = 2.0f;

    public string toastText = "Press Escape again to quit";
    public int ClickCount;

    /// <summary>The message on show, or empty; the interface draws it while <see cref="toastTime"/> is above 0.</summary>
    [NotCopied] public string currentToast = "";
    [NotCopied] public float toastTime;
    /// <summary>Every message shown, oldest first (the log of toasts; tests read it).</summary>
    [NotCopied] public readonly List<string> shown = new();
    /// <summary>The interface text the message is shown in.</summary>
    public UIText? view;
    /// <summary>The endless result's control that the back key presses while the result shows.</summary>
    public Button? resultBack;

    /// <summary>Shows <paramref name="str"/> as a short message.</summary>
    public void SendToastMessage(string str) => SendToastMessage(str, ShowSeconds);

    /// <summary>Shows <paramref name="str"/> for <paramref name="seconds"/>.</summary>
    public void SendToastMessage(string str, float seconds)
    {
        currentToast = str;
        toastTime = seconds;
        shown.Add(str);
        log.Info($"Toast: {str}");
    }

    private void SendToastMessage() => SendToastMessage(toastText);

    private void DoubleClick() => ClickCount = 0;

    /// <summary>Quits the application: the game saves first, as on any close.</summary>
    public void Quit()
    {
        var app = scene.app;
        if (app == null) return;
        app.Close();
        app.Quit();
    }

    protected override void Update()
    {
        if (toastTime > 0f)
        {
            toastTime -= scene.time.unscaledDeltaTime;
            if (toastTime <= 0f) { toastTime = 0f; currentToast = ""; }
        }
        if (view != null)
        {
            if (!ReferenceEquals(view.text, currentToast)) view.text = currentToast;
            var c = view.color;
            float a = Math.Clamp(toastTime / 0.3f, 0f, 1f);
            if (c.a != a) view.color = c.WithAlpha(a);
        }

        // While a sponsor video loads or plays, the back key belongs to it (its Skip button ends it).
        if (input.backPressed && Parvex.ExternalFunctions.Instance?.IsStartAdvertise == true) return;

        if (input.backPressed)
        {
            var gm = GameManager.instance;
            var ui = UIManager.instance;
            var state = gm.GameState;
            if (state == eGameState.Main)
            {
                var open = ui.GetOpenPopup();
                if (open.Length > 0)
                {
                    // The skin popup's ways out are closed while a draw or an unlock runs; so is the back key.
                    if (open == "PopupSkin" && SkinScrollScript.instance.isBusy) return;
                    ui.BtnSound();
                    ui.ClosePopup(open);
                    return;
                }
            }
            else if (state is eGameState.Start or eGameState.Pause)
            {
                ui.BtnSound();
                gm.GamePause();
                return;
            }
            else if (state == eGameState.Revive)
            {
                ui.BtnSound();
                ReviveManager.instance.Decline();
                return;
            }
            else if (state != eGameState.Activate)
            {
                // The intro, the clear and the game over: the sequence runs its course; the endless result
                // over it is left through its own control.
                if (ui.GetIsPopup("PopupResult") && resultBack != null && resultBack.gameObject.activeInHierarchy
                    && resultBack.IsInteractable()) resultBack.Click();
                return;
            }
            SendToastMessage();
            ClickCount += 1;
            if (!IsInvoking(nameof(DoubleClick))) Invoke(nameof(DoubleClick), 2f);
        }
        else if (ClickCount >= 2)
        {
            // Two presses or more inside the window: a third press before this frame must not let it lapse.
            CancelInvoke(nameof(DoubleClick));
            Quit();
        }
    }
}
