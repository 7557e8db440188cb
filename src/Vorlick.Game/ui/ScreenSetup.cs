using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.Game;

public static partial class GameScene
{
    /// <summary>Name of the rectangle that holds the whole game interface inside the interface canvas.</summary>
    public const string InterfaceContentName = "SafeCanvas";

    /// <summary>Name of the parent of the popup backgrounds.</summary>
    public const string PopupBackgroundName = "PopupBackground";

    /// <summary>The screen helpers: the safe-area padding of the interface, the pointer marker and the demo switch.</summary>
    static partial void BuildScreen(Scene scene);

    static partial void BuildScreen(Scene scene)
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

        var demo = Environment.GetEnvironmentVariable(DemoScreen.Variable);
        if (!string.IsNullOrEmpty(demo)) scene.CreateObject("DemoScreen").AddComponent<DemoScreen>().demo = demo;
    }

    /// <summary>
    /// The rectangle the safe area pads: the interface entry "UICanvas" itself when it is a rectangle inside a
    /// canvas. When the entry is the canvas's own object (whose rectangle always covers the whole view), its
    /// children move into a stretched rectangle <see cref="InterfaceContentName"/> that takes over the entry
    /// and the canvas's animator (the animator's tracks name those children, so it has to sit on their new
    /// parent). Layout, drawing order and the triggers stay as they were.
    /// </summary>
    private static UIRect InterfaceContent(UIManager ui, GameObject interfaceObj)
    {
        if (interfaceObj.GetComponent<Canvas>() == null) return UIRect.Of(interfaceObj);

        var root = interfaceObj.transform;
        var children = new List<Transform>(root.childCount);
        for (int i = 0; i < root.childCount; i++) children.Add(root.GetChild(i));
        var content = UIRect.Create(root, InterfaceContentName);
        content.Stretch();
        foreach (var child in children) child.SetParent(content.transform, false);

        var animator = interfaceObj.GetComponent<Animator>();
        if (animator != null)
        {
            var moved = content.gameObject.AddComponent<Animator>();
            moved.controller = animator.controller;
            moved.speed = animator.speed;
            moved.updateMode = animator.updateMode;
            animator.enabled = false;
        }
        var pool = ui.UIPool;
        for (int i = 0; i < pool.Length; i++)
            if (pool[i].name == "UICanvas" && pool[i].Obj == interfaceObj) pool[i] = new ObjectInfo("UICanvas", content.gameObject);
        return content;
    }

    /// <summary>
    /// The parent of the popup backgrounds: <see cref="PopupBackgroundName"/> under the interface when there is
    /// one; otherwise a stretched rectangle of that name, put where the first background stood, into which
    /// the backgrounds of <see cref="PopupNames"/> move in their order (each background animates only its own
    /// children, so moving it changes nothing but its parent).
    /// </summary>
    private static UIRect PopupBackgrounds(UIRect content)
    {
        var t = content.transform;
        var existing = t.Find(PopupBackgroundName);
        if (existing != null) return UIRect.Of(existing.gameObject);

        var backgrounds = new List<Transform>();
        int first = -1;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!IsPopupBackground(child.name)) continue;
            if (first < 0) first = i;
            backgrounds.Add(child);
        }
        var group = UIRect.Create(t, PopupBackgroundName);
        group.Stretch();
        if (first >= 0) group.transform.SetSiblingIndex(first);
        foreach (var bg in backgrounds) bg.SetParent(group.transform, false);
        return group;
    }

    private static bool IsPopupBackground(string name)
    {
        foreach (var p in PopupNames)
            if (name.Length == p.Length + 2 && name.StartsWith(p, StringComparison.Ordinal) && name.EndsWith("Bg", StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The pointer marker on a canvas of its own over the interface; it never takes presses.</summary>
    private static void BuildCursor(Scene scene)
    {
        var canvas = Canvas.Create(scene, "CursorCanvas", 1000);
        UIRect.Of(canvas.gameObject);
        var marker = UIRect.Create(canvas.transform, "Cursor");
        marker.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110)); // centred on the pointer
        var atlas = InterfaceArt(scene);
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
