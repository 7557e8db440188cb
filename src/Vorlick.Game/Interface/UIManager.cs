using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Sounds;
using Vorlick.Game.Services;

namespace Vorlick.Game.Interface;

/// <summary>
/// The interface reached by name. A popup P is the entries P, P + "Bg" and optionally P + "Btn", animated by
/// the triggers "Open" and "Close"; the boolean "IsPopup" on P's animator is the only record of whether it is open.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    /// <summary>The interface atlas while the interface is being built (the builders\' pictures come from it); null otherwise.</summary>
    [NotCopied] internal SpriteAtlas? buildArt;

    public ObjectInfo[] UIPool = Array.Empty<ObjectInfo>();

    public GameObject? GetObj(string name)
    {
        var pool = UIPool;
        for (int i = 0; i < pool.Length; i++)
            if (string.Equals(pool[i].name, name, StringComparison.Ordinal)) return pool[i].Obj;
        return null;
    }

    /// <summary>The entry named <paramref name="name"/> followed by <paramref name="suffix"/> ("Bg", "Btn"), found without making the joined name.</summary>
    private int IndexOf(string name, string suffix)
    {
        var pool = UIPool;
        for (int i = 0; i < pool.Length; i++)
        {
            var n = pool[i].name;
            if (n != null && n.Length == name.Length + suffix.Length
                && n.StartsWith(name, StringComparison.Ordinal) && n.EndsWith(suffix, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    private Animator? AnimatorOf(string name) => GetObj(name)?.GetComponent<Animator>();

    private Animator? AnimatorOf(string name, string suffix)
    {
        int i = IndexOf(name, suffix);
        return i >= 0 ? UIPool[i].Obj?.GetComponent<Animator>() : null;
    }

    private bool Has(string name, string suffix) => IndexOf(name, suffix) >= 0;

    public void SetAnimationTrigger(string name, string trigger) => AnimatorOf(name)?.SetTrigger(trigger);

    public void OpenPopup(string name) => Popup(name, "Open", true);

    public void ClosePopup(string name) => Popup(name, "Close", false);

    private void Popup(string name, string trigger, bool open)
    {
        ResetPopup(name);
        AnimatorOf(name, "Bg")?.SetTrigger(trigger);
        AnimatorOf(name)?.SetTrigger(trigger);
        if (Has(name, "Btn"))
        {
            BtnResetPopup(name);
            AnimatorOf(name, "Btn")?.SetTrigger(trigger);
        }
        AnimatorOf(name)?.SetBool("IsPopup", open);
    }

    /// <summary>Clears pending "Open" and "Close" on the background's and the popup's animators (background first).</summary>
    public void ResetPopup(string name)
    {
        var bg = AnimatorOf(name, "Bg");
        bg?.ResetTrigger("Open");
        bg?.ResetTrigger("Close");
        var p = AnimatorOf(name);
        p?.ResetTrigger("Open");
        p?.ResetTrigger("Close");
    }

    private void BtnResetPopup(string name)
    {
        var b = AnimatorOf(name, "Btn");
        b?.ResetTrigger("Open");
        b?.ResetTrigger("Close");
    }

    public bool GetIsPopup(string name) => AnimatorOf(name)?.GetBool("IsPopup") ?? false;

    private static bool IsPopupEntry(string name) =>
        name.Contains("Popup", StringComparison.Ordinal) && !name.Contains("Bg", StringComparison.Ordinal) && !name.Contains("Btn", StringComparison.Ordinal);

    /// <summary>The first open popup in table order, or the empty string.</summary>
    public string GetOpenPopup()
    {
        var pool = UIPool;
        for (int i = 0; i < pool.Length; i++)
        {
            var n = pool[i].name;
            if (IsPopupEntry(n) && GetIsPopup(n)) return n;
        }
        return "";
    }

    /// <summary>Closes every open popup, only on the main screen.</summary>
    public void ClosePopupAll()
    {
        if (GameManager.instance.GameState != eGameState.Main) return;
        var pool = UIPool;
        for (int i = 0; i < pool.Length; i++)
        {
            var n = pool[i].name;
            if (IsPopupEntry(n) && GetIsPopup(n)) ClosePopup(n);
        }
    }

    public void ClickInfinite()
    {
        SetAnimationTrigger("InfiniteBtn", "Click");
        GameManager.instance.ChangeInfinite();
    }

    public void BtnSound()
    {
        SoundManager.instance.Play("UIButtonClick");
        VibrationPool.instance.Vibrate(1);
    }
}
