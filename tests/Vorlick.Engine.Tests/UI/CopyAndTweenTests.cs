/*
 * Exercises copying a UI template into a live scene and running tweens on UI components. Each test
 * builds its scene in the UIFixture callback, which fills the captured locals, then acts on those
 * objects and steps time with Frames. Expected positions are in units of a canvas 1080 wide, with
 * y growing upward.
 */
using System.Numerics;

namespace Vorlick.Engine.Tests.UI;

public class CopyAndTweenTests
{
    [Fact]
    public void Template_copies_lay_out_in_their_new_parent_and_share_the_animator_definition()
    {
        GameObject template = null!;
        UIRect slot = null!;
        var f = new UIFixture(s =>
        {
            var canvas = Canvas.Create(s, "UI");
            // Anchored and pivoted at the canvas's lower-right corner, the slot spans x 760 to
            // 1060 and y 20 to 320.
            slot = UIRect.Create(canvas.transform, "Slot").Set(new(1, 0), new(1, 0), new(1, 0), new(-20, 20), new(300, 300));
            template = s.CreateTemplate("Banana");
            var r = template.AddComponent<UIRect>().Set(new(0, 1), new(0, 1), new(0, 1), new(10, -10), new(50, 50));
            template.AddComponent<Image>();
            AnimatorPresets.Triggers(template.AddComponent<Animator>(), null, true, ("Get", new AnimationClip("Get").Scale("", (0f, 2f), (0.1f, 1f))));
        });
        var copy = f.Scene.Instantiate(template, slot.transform);
        var rect = copy.GetComponent<UIRect>()!;
        Assert.Equal(new Vector2(10, -10), rect.anchoredPosition);
        var w = rect.worldRect;
        // The copy hangs from the slot's upper-left corner (760, 320), so its offset (10, -10)
        // puts its left edge at 770 and its top at 310.
        Assert.Equal(1080 - 20 - 300 + 10, w.xMin, 3);
        Assert.Equal(20 + 300 - 10, w.yMax, 3);
        Assert.Same(copy.GetComponent<Image>()!.uiRect, rect);

        var anim = copy.GetComponent<Animator>()!;
        Assert.Same(template.GetComponent<Animator>()!.controller, anim.controller);
        anim.SetTrigger("Get");
        f.Frames(1);
        Assert.Equal(2f, copy.transform.localScale.X, 4);
        Assert.Equal(1f, template.transform.localScale.X);   // the template is never played
        f.AssertNoErrors();
    }

    [Fact]
    public void Interface_tweens_move_rectangles_and_fade_groups_and_graphics()
    {
        UIRect popup = null!;
        CanvasGroup group = null!;
        Image image = null!;
        var f = new UIFixture(s =>
        {
            var canvas = Canvas.Create(s, "UI");
            popup = UIRect.Create(canvas.transform, "PopupSkin").Place(new(0.5f), new(800, 1200), new(0, -2000));
            group = popup.gameObject.AddComponent<CanvasGroup>();
            image = popup.gameObject.AddComponent<Image>();
            image.color = new Color(1f, 0.5f, 0.25f, 1f);
        });
        popup.TweenAnchorPosY(0f, 0.5f).SetEase(Ease.Linear);
        group.TweenFade(0.2f, 0.5f).SetEase(Ease.Linear);
        image.TweenFade(0f, 0.5f).SetEase(Ease.Linear);
        f.Frames(15); // made between frames: each of the next frames counts its sixtieth
        // Half of each 0.5 s tween has run: -2000 to 0 gives -1000, group alpha 1 to 0.2 gives
        // 0.6, image alpha 1 to 0 gives 0.5.
        Assert.Equal(-1000f, popup.anchoredPosition.Y, 0);
        Assert.Equal(-1000f, popup.transform.localPosition.Y, 0);
        Assert.Equal(0.6f, group.alpha, 2);
        Assert.Equal(0.5f, image.color.a, 2);
        Assert.Equal(0.5f, image.color.g);       // only the alpha moves
        // Now 45 frames, 0.75 s, have passed, so this also checks that a finished tween rests on
        // its target instead of overshooting.
        f.Frames(30);
        Assert.Equal(0f, popup.anchoredPosition.Y, 3);
        // A zero duration must reach its end value within one frame.
        image.TweenColor(Color.Red, 0f);
        f.Frames(1);
        Assert.Equal(Color.Red, image.color);
    }
}
