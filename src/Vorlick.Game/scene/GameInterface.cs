/*
 * Builds the interface objects under one canvas and gives UIManager the table that pairs each with
 * its name. BuildInterface makes the canvas first, then a background, a body and sometimes a
 * button for each popup, then the remaining named objects, adding an Animator to each. An object
 * named UIManager with its component must already be in the scene, since the lookup has no null
 * check.
 */
using Vorlick.Engine;

namespace Vorlick.Game;

public static partial class GameScene
{
    /// <summary>The popups of the game, in the order of the interface table.</summary>
    public static readonly string[] PopupNames = { "PopupPause", "PopupSetting", "PopupRevive", "PopupResult", "PopupSkin" };

    /// <summary>Popups that animate a button with them.</summary>
    private static readonly HashSet<string> PopupsWithButton = new() { "PopupPause", "PopupSkin" };

    /// <summary>Other named interface objects.</summary>
    public static readonly string[] OtherNames =
    {
        "UICanvas", "InfiniteBtn", "BestScoreText", "ResultParticle", "RatingText", "RatingAnimator", "BananaIcon",
        "ProgressPlayerHanddle", "CheatStageText", "PopupCheatBg", "CheatBtn",
    };

    static partial void BuildInterface(Scene scene)
    {
        var ui = scene.Find("UIManager")!.GetComponent<UIManager>()!;
        var pool = new List<ObjectInfo>();
        var canvas = scene.CreateObject("UICanvas");
        canvas.AddComponent<Animator>();
        pool.Add(new ObjectInfo("UICanvas", canvas));

        foreach (var name in PopupNames)
        {
            // PopupBackgrounds later picks these out by popup name plus exactly "Bg", so the
            // suffix must match there. PopupCheatBg is left alone because "PopupCheat" is not in
            // PopupNames.
            var bg = scene.CreateObject(name + "Bg", canvas.transform);
            bg.AddComponent<Animator>();
            var popup = scene.CreateObject(name, canvas.transform);
            popup.AddComponent<Animator>();
            pool.Add(new ObjectInfo(name, popup));
            pool.Add(new ObjectInfo(name + "Bg", bg));
            if (PopupsWithButton.Contains(name))
            {
                var btn = scene.CreateObject(name + "Btn", canvas.transform);
                btn.AddComponent<Animator>();
                pool.Add(new ObjectInfo(name + "Btn", btn));
            }
        }
        foreach (var name in OtherNames)
        {
            // The canvas was created and entered above; without this skip a second one would be
            // nested inside it.
            if (name == "UICanvas") continue;
            var go = scene.CreateObject(name, canvas.transform);
            go.AddComponent<Animator>();
            pool.Add(new ObjectInfo(name, go));
        }
        ui.UIPool = pool.ToArray();
    }
}
