using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.Game.Interface;

/// <summary>
/// The small pieces the screens' interfaces are built from (the game's, the service forms', the gallery's):
/// a text, a label stretched over its parent, a flat panel and an image of a sprite. Each makes one rectangle
/// under its parent with one graphic on it; the caller places it.
/// </summary>
public static class UIBuild
{
    /// <summary>A text of <paramref name="size"/> units in <paramref name="color"/>, centred in its rectangle.</summary>
    public static UIText Text(Transform parent, string name, string text, float size, Color color)
    {
        var t = UIRect.Create(parent, name).gameObject.AddComponent<UIText>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        return t;
    }

    /// <summary>A text filling its parent less the insets: the label of a button, a ribbon or a badge.</summary>
    public static UIText Label(Transform parent, string name, string text, float size, Color color, Vector2 offsetMin, Vector2 offsetMax = default)
    {
        var t = Text(parent, name, text, size, color);
        t.uiRect.Stretch(offsetMin, offsetMax);
        return t;
    }

    /// <summary>A flat rectangle of one colour (clear for an invisible area that takes presses).</summary>
    public static UIRect Panel(Transform parent, string name, Color color)
    {
        var r = UIRect.Create(parent, name);
        r.gameObject.AddComponent<Image>().color = color;
        return r;
    }

    /// <summary>
    /// An image of <paramref name="sprite"/> (none draws a white rectangle), nine-sliced when
    /// <paramref name="sliced"/>; a picture that should let presses through passes <paramref name="takesPresses"/> false.
    /// </summary>
    public static Image Image(Transform parent, string name, Sprite? sprite, bool sliced = false, bool takesPresses = true)
    {
        var img = UIRect.Create(parent, name).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        if (sliced) img.type = ImageType.Sliced;
        img.raycastTarget = takesPresses;
        return img;
    }
}
