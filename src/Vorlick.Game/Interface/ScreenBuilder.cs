using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Run;

namespace Vorlick.Game.Interface;

public static class ScreenBuilder
{
    /// <summary>Name of the rectangle that holds the whole game interface inside the interface canvas.</summary>
    public const string InterfaceContentName = "SafeCanvas";

    /// <summary>Name of the parent of the popup backgrounds.</summary>
    public const string PopupBackgroundName = "PopupBackground";

    /// <summary>The screen helpers: the safe-area padding of the interface, the pointer marker and the run log.</summary>

    internal static void Build(Scene scene)
    {
        var ui = scene.Find("UIManager")?.GetComponent<UIManager>();
        var interfaceObj = ui?.GetObj("UICanvas");
        if (ui != null && interfaceObj != null)
        {
            var content = InterfaceContent(ui, interfaceObj);
            var safe = scene.CreateObject("SafeArea").AddComponent<SafeArea>();
            safe.Canvas = content;
            safe.PopupBackground = PopupBackgrounds(content);
        }

        BuildCursor(scene);

        if (scene.app != null && scene.app.launchArguments.TryGetValue(RunLog.Flag, out var on) && on == "1")
            scene.CreateObject("RunLog").AddComponent<RunLog>();
    }

    /// <summary>The rectangle the safe area pads: the interface table's "UICanvas", a rectangle inside the canvas.</summary>
    private static UIRect InterfaceContent(UIManager ui, GameObject interfaceObj) => UIRect.Of(interfaceObj);

    /// <summary>The parent of the popup backgrounds, <see cref="PopupBackgroundName"/> in the interface.</summary>
    private static UIRect PopupBackgrounds(UIRect content)
    {
        var t = content.transform.Find(PopupBackgroundName)
            ?? throw new InvalidOperationException($"the interface has no '{PopupBackgroundName}' for the popup backgrounds");
        return UIRect.Of(t.gameObject);
    }

    /// <summary>The pointer marker on a canvas of its own over the interface; it never takes presses.</summary>
    private static void BuildCursor(Scene scene)
    {
        var canvas = Canvas.Create(scene, "CursorCanvas", 1000);
        UIRect.Of(canvas.gameObject);
        var marker = UIRect.Create(canvas.transform, "Cursor");
        marker.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110)); // centred on the pointer
        var atlas = SettingsPanelBuilder.InterfaceArt(scene);
        Sprite? ring = null, cross = null;
        atlas?.TryGet("ring", out ring);
        atlas?.TryGet("icon_close", out cross);
        var red = Color.FromHex("#E84A5F");
        var back = marker.gameObject.AddComponent<Image>();
        back.sprite = ring;
        back.color = ring != null ? red : new Color(red.r, red.g, red.b, 0.35f);
        back.raycastTarget = false;
        var x = UIRect.Create(marker.transform, "Cross");
        x.Place(new Vector2(0.5f, 0.5f), new Vector2(60, 60));
        var xi = x.gameObject.AddComponent<Image>();
        xi.sprite = cross;
        xi.color = red;
        xi.raycastTarget = false;
        marker.gameObject.SetActive(false);
        canvas.gameObject.AddComponent<MouseCursor>().Cursor = marker.gameObject;
    }
}
