/*
 * Sets up the base of the game scene: the camera, the service and data objects, and the sky
 * backdrop. Build makes the camera first because the sky is parented to it and so follows its
 * movement.
 */
using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>The game scene, authored in code: its objects, references and tuning values.</summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        var camObj = scene.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        camObj.transform.localPosition = new Vector3(0, 8, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 8f;
        cam.backgroundColor = Color.FromHex("#7EC8E3");

        // Managers: one object each, as the authored scene has them.
        var services = scene.CreateObject("ExternalFunctions");
        // A scene should hold one of these: on Awake, an instance that is not the first found
        // destroys its own object.
        services.AddComponent<Parvex.ExternalFunctions>()._showLog = false;
        scene.CreateObject("DataManager").AddComponent<DataManager>();
        scene.CreateObject("OptionManager").AddComponent<OptionManager>();
        scene.CreateObject("VibrationPool").AddComponent<VibrationPool>();

        var sky = scene.CreateObject("Sky", camObj.transform);
        // Cancels the camera's depth of -10, putting the sky at world depth 0.
        sky.transform.localPosition = new Vector3(0, 0, 10);
        var skyRenderer = sky.AddComponent<SpriteRenderer>();
        // 64 / 16 gives 4 texels per unit, so the 36 × 64 texture covers 9 × 16 units, matching
        // the view height of twice the orthographic size 8.
        skyRenderer.sprite = Sprite.Whole(SplashArt.Sky(), 64f / 16f, "Sky");
        skyRenderer.sortingOrder = -100;
    }
}
