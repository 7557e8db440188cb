/*
 * Builds the splash scene in one pass: a camera, a sky sprite, an interface canvas with emblem and
 * title, and an animator on the emblem. GameSetup registers it ahead of the game scene. Nothing
 * here runs per frame; the Intro component added at the end waits 3.5 seconds and then loads the
 * game scene.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Interface;

namespace Vorlick.Game.Run;

/// <summary>The boot scene: a jungle-dawn splash with the game's mark while the game scene is prepared.</summary>
public static class BootScene
{
    public static void Build(Scene scene)
    {
        var camObj = scene.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        camObj.transform.localPosition = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 8f;
        cam.backgroundColor = Color.FromHex("#12324A");

        var sky = scene.CreateObject("Sky");
        var skyRenderer = sky.AddComponent<SpriteRenderer>();
        // Four texels per unit make the 64-texel gradient 16 units tall, matching a view of
        // orthographicSize 8; change the two together.
        skyRenderer.sprite = Sprite.Whole(SplashArt.Sky(), 64f / 16f, "Sky");
        skyRenderer.sortingOrder = -10;

        // The game's emblem and name on an interface canvas over the sky.
        var ui = SpriteAtlas.Load(scene.app?.content ?? ContentStore.FindDefault(), "art/ui.atlas.json");
        var canvas = Canvas.Create(scene, "BootCanvas");
        var markImage = UIBuild.Image(canvas.transform, "Mark", ui.Get("emblem"));
        markImage.uiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 520), new Vector2(0, 180));
        var mark = markImage.gameObject;
        var title = UIBuild.Text(canvas.transform, "Title", "VORLICK", 170, Color.FromHex("#FFD23F"));
        title.uiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 220), new Vector2(0, -220));
        title.outlineWidth = 0.12f;
        title.outlineColor = Color.FromHex("#2B1A10");
        title.shadow = true;

        // The mark grows in, then breathes while the game scene is prepared.
        var appear = new AnimationClip("Appear").Scale("", (0f, 0.2f), (0.35f, 1.1f), (0.5f, 1f)).Color("", (0f, Color.White.WithAlpha(0f)), (0.3f, Color.White));
        // Starts and ends at scale 1, where Appear ends, so neither the hand-over nor the loop
        // makes the mark jump.
        var breathe = new AnimationClip("Breathe", loop: true).Scale("", (0f, 1f), (0.9f, 1.04f), (1.8f, 1f));
        var animator = mark.AddComponent<Animator>();
        var controller = new AnimatorController();
        var appearState = controller.AddState("Appear", appear);
        var breatheState = controller.AddState("Breathe", breathe);
        appearState.Then(breatheState);
        controller.defaultState = appearState;
        animator.controller = controller;

        var intro = scene.CreateObject("Intro");
        // Intro's timer, not the animation, ends the splash: Appear takes 0.5 of the 3.5 seconds,
        // leaving 3 for Breathe's 1.8-second loop, which is cut off mid-cycle.
        intro.AddComponent<Intro>().IntroAnimator = animator;
    }
}
