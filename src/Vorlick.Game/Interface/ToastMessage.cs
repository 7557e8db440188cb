using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Skins;

namespace Vorlick.Game.Interface;

/// <summary>
/// The back key and short messages. On the main screen the back key closes the open popup; during a run it
/// pauses or resumes; elsewhere the first press shows "Press Back Again to Exit" and a second press within
/// two seconds quits (after saving). Messages show for a moment at the bottom of the window.
/// </summary>
public sealed class ToastMessage : Component
{
    public const float ShowSeconds = 2.0f;

    public string toastText = "Press Back Again to Exit";
    public int ClickCount;

    /// <summary>The message on show, or empty; the interface draws it while <see cref="toastTime"/> is above 0.</summary>
    [NotCopied] public string currentToast = "";
    [NotCopied] public float toastTime;
    /// <summary>Every message shown, oldest first (the log of toasts; tests read it).</summary>
    [NotCopied] public readonly List<string> shown = new();
    /// <summary>The interface text the message is shown in.</summary>
    public UIText? view;

    /// <summary>Shows <paramref name="str"/> as a short message.</summary>
    public void SendToastMessage(string str)
    {
        currentToast = str;
        toastTime = ShowSeconds;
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
