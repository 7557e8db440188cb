/*
 * Fills the scene passed to Build with four root objects in one pass, keeping no state of its own
 * and leaving whatever follows to the Intro component.
 */
using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>The boot scene: a jungle-dawn splash with the game's mark while the game scene is prepared.</summary>
public static class BootScene
{
    public static void Build(Scene scene)
    {
        var camObj = scene.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        camObj.transform.localPosition = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        // Half the view's height: 8 shows 16 world units, from y = -8 to 8 around the camera.
        cam.orthographicSize = 8f;
        cam.backgroundColor = Color.FromHex("#12324A");

        var sky = scene.CreateObject("Sky");
        var skyRenderer = sky.AddComponent<SpriteRenderer>();
        skyRenderer.sprite = Sprite.Whole(SplashArt.Sky(), 64f / 16f, "Sky");
        // Below the mark's 0, so the sky stays behind it though both lie at z = 0.
        skyRenderer.sortingOrder = -10;

        var mark = scene.CreateObject("Mark");
        mark.transform.localPosition = new Vector3(0, 1.2f, 0);
        var markRenderer = mark.AddComponent<SpriteRenderer>();
        markRenderer.sprite = Sprite.Whole(SplashArt.Mark(), 64f);
        markRenderer.sortingOrder = 0;

        var intro = scene.CreateObject("Intro");
        // Attached last, when the camera, sky and mark already exist.
        intro.AddComponent<Intro>();
    }
}
