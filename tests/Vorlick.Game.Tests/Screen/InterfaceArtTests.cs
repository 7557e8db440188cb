using Vorlick.Engine;
using Vorlick.Game.Tests.Support;

namespace Vorlick.Game.Tests.Screen;

/// <summary>
/// The interface is drawn from the interface atlas: every button of the main screen, the HUD and the popups
/// shows its picture, and so does every icon on them. A builder that lost the atlas leaves plain white boxes.
/// </summary>
public sealed class InterfaceArtTests
{
    [Fact]
    public void Every_button_and_icon_of_the_interface_shows_a_picture_from_the_atlas()
    {
        using var host = new GameHost();
        var scene = host.StartGameScene();
        var images = new List<Image>();
        scene.Find("UICanvas")!.GetComponentsInChildren(images);
        // A button drawn by its children (the skin popup's main button) or a clear tap area has no picture of its own.
        var buttons = images.Where(i => i.gameObject.GetComponent<Button>() != null && i.color.a > 0 && !DrawnByChildren(i)).ToList();
        var icons = images.Where(i => i.gameObject.name == "Icon").ToList();
        Assert.True(buttons.Count >= 20, $"only {buttons.Count} buttons with images in the interface");
        Assert.True(icons.Count >= 10, $"only {icons.Count} icons in the interface");
        var bare = buttons.Concat(icons).Where(i => i.sprite == null).Select(i => Path(i.transform)).ToList();
        Assert.True(bare.Count == 0, "without a picture:\n" + string.Join("\n", bare));
    }

    private static bool DrawnByChildren(Image i)
    {
        for (int c = 0; c < i.transform.childCount; c++)
            if (i.transform.GetChild(c).gameObject.GetComponent<Image>() is { sprite: not null }) return true;
        return false;
    }

    private static string Path(Transform t) => t.parent == null ? t.gameObject.name : Path(t.parent) + "/" + t.gameObject.name;
}
