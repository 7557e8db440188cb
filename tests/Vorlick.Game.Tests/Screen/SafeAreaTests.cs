/*
 * Checks how SafeArea moves the interface down on phones with a cut-out in the screen. The first
 * class launches the whole game with a chosen device model and compares the padded rectangle, the
 * popup backgrounds and the order of the groups with a plain device. The second builds a few
 * rectangles of its own and calls CanvasPadding directly, so that odd offsets can be tried too.
 * The popup backgrounds are children of the padded rectangle, so they need the opposite offset to
 * cover the full screen.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Tests.Support;
using Vorlick.Game.Interface;
using Vorlick.Game.Run;

namespace Vorlick.Game.Tests.Screen;

public class SafeAreaTests
{
    /// <summary>The real game on a device of this model, after its first frame.</summary>
    private static GameHost Launch(string model)
    {
        // The model is set before the scene starts, because the padding is worked out from it when
        // the scene comes up.
        var host = new GameHost();
        host.App.platform.device = new DefaultDeviceInfo { model = model };
        host.StartGameScene();
        return host;
    }

    private static UIRect Rect(GameHost host, string name) => host.Scene.Find(name)!.GetComponent<UIRect>()!;

    /// <summary>
    /// Not the object that scene.Find returns for the same name: the UI manager's UICanvas is the
    /// padded rectangle inside, while the scene's one carries the Canvas and keeps the full screen
    /// size.
    /// </summary>
    private static UIRect Interface(GameHost host) => host.Runner.Get<UIManager>()!.GetObj("UICanvas")!.GetComponent<UIRect>()!;

    /// <summary>
    /// Taken from SafeArea's own list, so a model added there is tested without a change here.
    /// xUnit wants each case as an array of arguments.
    /// </summary>
    public static IEnumerable<object[]> CutOutModels() => SafeArea.CutOutModels.Select(m => new object[] { m });

    [Theory]
    [MemberData(nameof(CutOutModels))]
    public void A_listed_model_lowers_the_interface_top_by_75_and_the_popup_backgrounds_still_reach_the_screen_top(string model)
    {
        using var host = Launch(model);
        // X holds the offset of the top edge and Y that of the bottom edge; they are not a
        // horizontal and a vertical shift.
        Assert.Equal(new Vector2(-75f, 0f), host.Scene.FindComponent<SafeArea>()!.SafeVec);
        var screenTop = host.Scene.Find("UICanvas")!.GetComponent<Canvas>()!.size.Y;

        var content = Interface(host);
        Assert.Equal(-75f, content.offsetMax.Y);
        Assert.Equal(0f, content.offsetMin.Y);
        Assert.Equal(screenTop - 75f, content.worldRect.yMax, 3);
        Assert.Equal(0f, content.worldRect.yMin, 3);
        // What hangs from the top comes down with it; what stands on the bottom stays.
        using (var plain = Launch("Pixel 8"))
        {
            // A second game without padding gives the positions to compare with, so the test needs
            // no knowledge of the buttons' layout.
            Assert.Equal(Rect(plain, "SettingBtn").worldRect.yMax - 75f, Rect(host, "SettingBtn").worldRect.yMax, 3);
            Assert.Equal(Rect(plain, "InfiniteBtn").worldRect.yMin, Rect(host, "InfiniteBtn").worldRect.yMin, 3);
        }

        foreach (var popup in InterfaceBuilder.PopupNames)
        {
            var bg = host.Runner.Get<UIManager>()!.GetObj(popup + "Bg")!.GetComponent<UIRect>()!;
            // The offset of +75 cancels the parent's -75: on a canvas 1920 high the parent ends at
            // 1845 and the background at 1920 again.
            Assert.Equal(75f, bg.offsetMax.Y);
            Assert.Equal(screenTop, bg.worldRect.yMax, 3);
            Assert.Equal(0f, bg.worldRect.yMin, 3);
        }
    }

    /// <summary>
    /// Near misses: a letter or a space too many, a capital first letter, the first word left out,
    /// another number, and no text. Each must give no padding, so the comparison is exact and
    /// case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("samsung SM-G973F")]
    [InlineData("samsung SM-G973 ")]
    [InlineData("Samsung SM-G973")]
    [InlineData("SM-G973")]
    [InlineData("samsung SM-G977")]
    [InlineData("")]
    public void Any_other_model_text_changes_nothing(string model)
    {
        using var host = Launch(model);
        Assert.Equal(Vector2.Zero, host.Scene.FindComponent<SafeArea>()!.SafeVec);
        var screenTop = host.Scene.Find("UICanvas")!.GetComponent<Canvas>()!.size.Y;
        var content = Interface(host);
        Assert.Equal(Vector2.Zero, content.offsetMax);
        Assert.Equal(Vector2.Zero, content.offsetMin);
        Assert.Equal(screenTop, content.worldRect.yMax, 3);
        foreach (var popup in InterfaceBuilder.PopupNames)
        {
            var bg = host.Runner.Get<UIManager>()!.GetObj(popup + "Bg")!.GetComponent<UIRect>()!;
            Assert.Equal(Vector2.Zero, bg.offsetMax);
            Assert.Equal(screenTop, bg.worldRect.yMax, 3);
        }
    }

    [Fact]
    public void Two_games_on_one_thread_each_keep_their_own_device_padding()
    {
        using var first = Launch("samsung SM-G970");
        using var host = Launch("Pixel 8");
        // The first game is read after the second has started. Padding kept in a place both share
        // would by now hold the second game's zero.
        Assert.Equal(-75f, first.Scene.FindComponent<SafeArea>()!.SafeVec.X);
        Assert.Equal(Vector2.Zero, host.Scene.FindComponent<SafeArea>()!.SafeVec);
    }

    [Fact]
    public void The_interface_keeps_its_triggers_popups_and_order_inside_the_padded_rectangle()
    {
        using var host = Launch("samsung SM-G973");
        var ui = host.Runner.Get<UIManager>()!;
        var gm = host.Runner.Get<GameManager>()!;
        var content = ui.GetObj("UICanvas")!;
        Assert.NotNull(content.GetComponent<Animator>());
        // The main screen's group must be a direct child of the padded rectangle, or it would not
        // come down with it.
        Assert.Same(content.transform, host.Scene.Find("MainGroup")!.transform.parent);

        // Popups open over the main screen, their backgrounds under every popup panel.
        var names = new List<string>();
        // The order of the children is the drawing order, later ones on top, so comparing indexes
        // shows what covers what.
        for (int i = 0; i < content.transform.childCount; i++) names.Add(content.transform.GetChild(i).name);
        Assert.True(names.IndexOf("IngameGroup") < names.IndexOf(ScreenBuilder.PopupBackgroundName));
        Assert.True(names.IndexOf(ScreenBuilder.PopupBackgroundName) < names.IndexOf("PopupPause"));

        // The canvas's triggers still drive the main screen and the run's controls.
        Assert.True(host.Runner.RunUntil(() => gm.GameState == eGameState.Main, 10f));
        Assert.True(host.Scene.Find("MainGroup")!.activeSelf);
        gm.GameIntroStart();
        // Time for the main screen's group to be switched off. The group of the run must still be
        // hidden here, as it appears only after GameStart.
        host.Runner.Run(0.6f);
        Assert.False(host.Scene.Find("MainGroup")!.activeSelf);
        Assert.False(host.Scene.Find("IngameGroup")!.activeSelf);
        gm.GameStart();
        host.Runner.Run(0.4f);
        Assert.True(host.Scene.Find("IngameGroup")!.activeSelf);
        // The log must hold no complaint about a missing object, which is how a trigger or path
        // broken by the extra rectangle would show.
        Assert.False(host.Log.Contains("which is not there"));
    }
}

/// <summary><see cref="SafeArea.CanvasPadding"/> on a small interface of its own, with side offsets.</summary>
public class CanvasPaddingTests
{
    [Theory]
    [InlineData(-75f, 0f)]
    [InlineData(-30f, 12f)]
    [InlineData(0f, 0f)]
    public void The_vertical_offsets_change_and_the_horizontal_ones_stay(float upper, float bottom)
    {
        var app = new GameApp(new Logger(new MemoryLogSink()), new ContentStore(Path.GetTempPath()), Path.GetTempPath(), 1,
            new PlatformServices { device = new DefaultDeviceInfo { model = "desk" } });
        // Filled by the scene's build callback below, so they can be used only after the scene is
        // loaded.
        SafeArea safe = null!;
        UIRect canvas = null!;
        var backgrounds = new List<UIRect>();
        app.AddScene("Padding", scene =>
        {
            var root = Canvas.Create(scene, "Root");
            UIRect.Of(root.gameObject);
            // Side offsets of 10 and -20 that padding must keep, and vertical ones of 40 and -5
            // that it must replace.
            canvas = UIRect.Create(root.transform, "Canvas").Stretch(new Vector2(10f, 40f), new Vector2(-20f, -5f));
            var group = UIRect.Create(canvas.transform, "PopupBackground").Stretch();
            // The insets of 3 differ from the canvas's offsets, so the test can tell whether the
            // backgrounds were really rewritten.
            for (int i = 0; i < 2; i++) backgrounds.Add(UIRect.Create(group.transform, "Bg" + i).Stretch(new Vector2(3f, 3f), new Vector2(-3f, -3f)));
            scene.CreateObject("Plain", group.transform); // a child without a rectangle is left alone
            safe = scene.CreateObject("SafeArea").AddComponent<SafeArea>();
            safe.Canvas = canvas;
            safe.PopupBackground = group;
        });
        var runner = new HeadlessRunner(app, 1f / 60f, 1080, 1920);
        app.LoadSceneNow(0);
        runner.Step(); // not a listed phone: no padding

        // The first frame already applied a padding of zero: the vertical offsets of 40 and -5 are
        // gone, and the side offsets are as built.
        Assert.Equal(new Vector2(-20f, 0f), canvas.offsetMax);
        Assert.Equal(new Vector2(10f, 0f), canvas.offsetMin);

        safe.CanvasPadding(upper, bottom);
        Assert.Equal(new Vector2(-20f, upper), canvas.offsetMax);
        Assert.Equal(new Vector2(10f, bottom), canvas.offsetMin);
        foreach (var bg in backgrounds)
        {
            // Each background takes the canvas's side offsets in place of its own 3, and the
            // vertical padding with its sign turned. With -30 and 12, the canvas spans 12 to 1890
            // in a view 1920 high; +30 and -12 bring the background back to 0 and 1920.
            Assert.Equal(new Vector2(-20f, -upper), bg.offsetMax);
            Assert.Equal(new Vector2(10f, -bottom), bg.offsetMin);
            // Back over the whole height of the view.
            Assert.Equal(1920f, bg.worldRect.yMax, 3);
            Assert.Equal(0f, bg.worldRect.yMin, 3);
        }
    }
}
