/*
 * Checks the marker drawn at the pointer: it is visible only while MouseCursor's OnCursor flag is
 * set, it sits where the pointer is, and it lets presses through. Each test starts the real game
 * scene, sets the flag, moves the pointer and runs a frame, because the marker is updated by the
 * frame and not by the setter. Positions are given in screen pixels and compared in canvas units,
 * so the canvas converts between them.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Tests.Support;
using Vorlick.Game.Run;
using Vorlick.Game.Interface;

namespace Vorlick.Game.Tests.Screen;

public class MouseCursorTests
{
    [Fact]
    public void The_marker_shows_at_the_pointer_only_in_frames_the_flag_is_set()
    {
        using var host = new GameHost();
        host.StartGameScene();
        var marker = host.Scene.Find("Cursor")!;
        var canvas = marker.GetComponentInParent<Canvas>()!;
        try
        {
            host.Runner.Step();
            Assert.False(marker.activeSelf);

            host.Scene.FindComponent<MouseCursor>()!.OnCursor = true;
            host.Runner.PointerMove(new Vector2(135f, 720f));
            host.Runner.Step();
            Assert.True(marker.activeSelf);
            var at = canvas.ScreenToCanvasPoint(new Vector2(135f, 720f));
            Assert.Equal(at.X, marker.transform.position.X, 3);
            Assert.Equal(at.Y, marker.transform.position.Y, 3);
            // The other way round: the middle of the marker's rectangle, taken back to screen
            // pixels, must be the pointer's position. This also fails if the marker is placed by a
            // corner.
            var centre = canvas.CanvasToScreenPoint(marker.GetComponent<UIRect>()!.worldRect.center);
            Assert.Equal(135f, centre.X, 2);
            Assert.Equal(720f, centre.Y, 2);

            // It follows the pointer while the flag stays set.
            host.Runner.PointerMove(new Vector2(400f, 100f));
            host.Runner.Step();
            // The flag was not touched again, so the new position comes from the frame alone.
            Assert.Equal(canvas.ScreenToCanvasPoint(new Vector2(400f, 100f)).X, marker.transform.position.X, 3);

            host.Scene.FindComponent<MouseCursor>()!.OnCursor = false;
            host.Runner.Step();
            Assert.False(marker.activeSelf);
        }
        finally
        {
            host.Scene.FindComponent<MouseCursor>()!.OnCursor = false;
        }
    }

    [Fact]
    public void A_shown_marker_never_takes_a_press_from_the_interface_under_it()
    {
        using var host = new GameHost();
        host.StartGameScene();
        var ui = host.Runner.Get<UIManager>()!;
        var gm = host.Runner.Get<GameManager>()!;
        // The settings button is pressed only once the main screen is reached, within 10 s of game
        // time.
        Assert.True(host.Runner.RunUntil(() => gm.GameState == eGameState.Main, 10f));
        var canvas = host.Scene.Find("UICanvas")!.GetComponent<Canvas>()!;
        // Tap and PointerMove take screen pixels, while worldRect is in canvas units.
        var button = canvas.CanvasToScreenPoint(host.Scene.Find("SettingBtn")!.GetComponent<UIRect>()!.worldRect.center);
        try
        {
            host.Scene.FindComponent<MouseCursor>()!.OnCursor = true;
            host.Runner.PointerMove(button);
            host.Runner.Step();
            // Without this check the test would also pass with no marker over the button.
            Assert.True(host.Scene.Find("Cursor")!.activeSelf);
            host.Runner.Tap(button);
            Assert.True(ui.GetIsPopup("PopupSetting"));
        }
        finally
        {
            host.Scene.FindComponent<MouseCursor>()!.OnCursor = false;
        }
    }
}
