using Vorlick.Engine;
using Vorlick.Game.Interface;
using Vorlick.Game.Run;

namespace Vorlick.Game.Skins;

/// <summary>
/// The skin popup's keys while it is open on the main screen: Left and Right (and the gamepad's d-pad and
/// shoulders) press the arrows and the mouse wheel moves one cell per notch (away from the user: back); Submit
/// (Enter, Space, a gamepad's Start or A) presses the focused control, which starts on the main button. Each
/// goes through the control's own button, so it does nothing while that button cannot be pressed. Escape
/// closes the popup as the back key.
/// </summary>
public sealed class SkinPopupKeys : Component
{
    [NotCopied] private Button? _prev, _next, _main;

    protected override void Update()
    {
        var ui = UIManager.instance;
        var gm = GameManager.instance;
        if (gm.GameState != eGameState.Main || !ui.GetIsPopup("PopupSkin")) return;
        var input = this.input;
        int steps = input.wheelDelta;
        if (input.KeyPressed(GameKeys.Left)) steps++;
        if (input.KeyPressed(GameKeys.Right)) steps--;
        var skins = SkinScrollScript.instance;
        if (steps != 0 && skins.SkinScroll != null && skins.SkinScroll.interactable && !skins.isBusy)
        {
            if (steps == 1 || steps == -1) Press(steps > 0 ? "PrevBtn" : "NextBtn");
            else
            {
                // Several notches in one frame: one move to the cell that many places on.
                var scroll = skins.SkinScroll;
                int n = scroll.cellCount;
                if (n > 0) scroll.SelectIndex(((scroll.selectedIndex - steps) % n + n) % n, SkinScrollScript.ArrowTime);
            }
        }
        // Submit presses the focused control, which starts on the main button (see KeyControls).
    }

    private void Press(string name)
    {
        var b = Find(name);
        if (b != null && b.IsInteractable()) b.Click();
    }

    private Button? Find(string name)
    {
        ref Button? slot = ref _main;
        if (name == "PrevBtn") slot = ref _prev;
        else if (name == "NextBtn") slot = ref _next;
        slot ??= UIManager.instance.GetObj("PopupSkin")?.transform.Find("Panel")?.Find(name)?.gameObject.GetComponent<Button>();
        return slot;
    }
}
