using System.Numerics;
using static Vorlick.Engine.Tests.Skeletons.SkeletonTestKit;

namespace Vorlick.Engine.Tests.Skeletons;

public class SkeletonAnimationTests
{
    /// <summary>Plays the jump on its first frame and queues "up" after it, as the player does on a swipe; records track 0 after every advance.</summary>
    private sealed class Jumper : Component
    {
        public SkeletonAnimation anim = null!;
        public float delay;
        public double setAt = -1;
        public readonly List<(double elapsed, string name, float trackTime)> trace = new();

        protected internal override void Update()
        {
            if (setAt >= 0) return;
            anim.state.SetAnimation(0, "jump_L", false);
            anim.state.AddAnimation(0, "up", true, delay);
            setAt = time.time;
        }

        protected internal override void LateUpdate()
        {
            if (setAt < 0) return;
            var e = anim.state.GetCurrent(0)!;
            trace.Add((time.time - setAt, e.animation.name, e.trackTime));
        }
    }

    [Theory]
    [InlineData(1f / 60f, 0.433f, 1f, 0.433f)]
    [InlineData(1f / 30f, 0.433f, 1f, 0.433f)]
    [InlineData(1f / 60f, 0f, 1f, 0.6f)]       // no delay: right after the 0.6 s jump ends
    [InlineData(1f / 30f, -0.1f, 1f, 0.5f)]    // a negative delay: that long before the jump ends
    [InlineData(1f / 60f, 0.433f, 0.5f, 0.866f)] // the component's time scale slows the skeleton's clock
    public void QueuedAnimationStartsItsDelayAfterTheCurrentOneBegan(float frameTime, float delay, float timeScale, float startsAt)
    {
        var scene = NewScene();
        var sa = AddFigure(scene, "monkey", Vector3.Zero);
        sa.timeScale = timeScale;
        var jumper = scene.CreateObject("jumper").AddComponent<Jumper>();
        jumper.anim = sa;
        jumper.delay = delay;

        Run(scene, frameTime, (int)MathF.Ceiling((startsAt + 0.2f) / frameTime));

        int before = 0, after = 0;
        foreach (var (elapsed, name, trackTime) in jumper.trace)
        {
            if (elapsed < startsAt - 1e-4)
            {
                Assert.Equal("jump_L", name);
                Assert.Equal(elapsed * timeScale, trackTime, 1e-4);
                before++;
            }
            else if (elapsed > startsAt + 1e-4)
            {
                Assert.Equal("up", name);
                // Started exactly at its time: what the frame ran past it is already on its clock.
                Assert.Equal((elapsed - startsAt) * timeScale, trackTime, 1e-4);
                after++;
            }
        }
        Assert.True(before > 3 && after > 3, $"trace too short: {before} frames before, {after} after");
    }

    [Fact]
    public void QueueChainsFromEachEntrysStartAndSetAnimationDropsIt()
    {
        var scene = NewScene();
        var sa = AddFigure(scene, "monkey", Vector3.Zero);
        var st = sa.state;
        st.SetAnimation(0, "up", true);
        st.AddAnimation(0, "jump_L", false, 0.2f);
        st.AddAnimation(0, "up", true, 0.25f); // 0.25 s after the jump starts: 0.45 s from now

        Run(scene, 0.025f, 1 + 17); // first frame shows time 0, then 17 × 0.025 = 0.425 s
        Assert.Equal("jump_L", st.GetCurrent(0)!.animation.name);
        Assert.Equal(0.225f, st.GetCurrent(0)!.trackTime, 1e-4);
        Run(scene, 0.025f, 2); // 0.475 s
        Assert.Equal("up", st.GetCurrent(0)!.animation.name);
        Assert.Equal(0.025f, st.GetCurrent(0)!.trackTime, 1e-4);

        st.AddAnimation(0, "jump_L", false, 0.1f);
        st.SetAnimation(0, "up", true);
        Assert.Null(st.GetCurrent(0)!.next);
        Run(scene, 0.025f, 20);
        Assert.Equal("up", st.GetCurrent(0)!.animation.name);
    }

    [Theory]
    [InlineData(true, 10f, false)]  // 0.625 s into a 0.5 s loop shows 0.125 s: halfway up to 20°
    [InlineData(false, 0f, true)]   // a single play holds its last key
    public void LoopingWrapsAndSinglePlayHoldsItsEnd(bool loop, float headRotation, bool holdsEnd)
    {
        var scene = NewScene();
        var sa = AddFigure(scene, "monkey", Vector3.Zero);
        sa.state.SetAnimation(0, "up", loop);
        Run(scene, 0.025f, 1 + 25); // 0.625 s

        var e = sa.state.GetCurrent(0)!;
        Assert.Equal("up", e.animation.name);
        Assert.True(e.isComplete);
        Assert.Equal(0.625f, e.trackTime, 1e-4);
        Assert.Equal(holdsEnd ? 0.5f : 0.125f, e.animationTime, 1e-4);
        Assert.Equal(headRotation, sa.skeleton.FindBone("head")!.rotation, 1e-3);
    }

    [Theory]
    [InlineData("up", 5, "head", 10f, 0f)]       // linear 0 → 20 over 0.25 s, at 0.125 s
    [InlineData("up", 15, "head", 10f, 0f)]      // 20 → 0 over the second quarter, at 0.375 s
    [InlineData("jump_L", 10, "body", 0f, -0.75f)] // stepped rotation holds 0 until 0.3 s; x moves linearly
    [InlineData("jump_L", 18, "body", 15f, -1.35f)]
    public void KeysInterpolateBetweenTheirValues(string animation, int frames, string bone, float rotation, float x)
    {
        var scene = NewScene();
        var sa = AddFigure(scene, "monkey", Vector3.Zero);
        sa.state.SetAnimation(0, animation, false);
        Run(scene, 0.025f, 1 + frames);

        var b = sa.skeleton.FindBone(bone)!;
        Assert.Equal(rotation, b.rotation, 1e-3);
        Assert.Equal(b.data.x + x, b.x, 1e-4);
    }

    /// <summary>An arm with a setup position (1, 2) and scale (2, 0.5), moved and scaled by keys from 0.2 s on.</summary>
    private static readonly Lazy<SkeletonData> Arm = new(() => SkeletonJson.Read("""
        {
          "atlas": "test/figure",
          "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "x": 1, "y": 2, "scaleX": 2, "scaleY": 0.5 } ],
          "animations": [ { "name": "reach", "bones": [ { "bone": "arm",
              "translate": [ { "time": 0.2, "x": 1, "y": -1, "curve": "stepped" }, { "time": 0.4, "x": 3, "y": 1 }, { "time": 0.8, "x": 5, "y": -3 } ],
              "scale": [ { "time": 0.2, "x": 2, "y": 4, "curve": "stepped" }, { "time": 0.4, "x": 0.5, "y": 1 }, { "time": 0.8, "x": 1, "y": 3 } ] } ] } ]
        }
        """, Resolve, "arm"));

    [Theory]
    [InlineData(0.1f, 1f, 2f, 2f, 0.5f)]  // before the first key: the setup pose
    [InlineData(0.3f, 2f, 1f, 4f, 2f)]    // a stepped key holds until the next: +(1, −1), ×(2, 4)
    [InlineData(0.4f, 4f, 3f, 1f, 0.5f)]  // on a key: +(3, 1), ×(0.5, 1)
    [InlineData(0.6f, 5f, 1f, 1.5f, 1f)]  // halfway along a straight key: +(4, −1), ×(0.75, 2)
    [InlineData(1.0f, 6f, -1f, 2f, 1.5f)] // after the last key it holds: +(5, −3), ×(1, 3)
    public void Translation_adds_to_the_setup_position_and_scale_multiplies_the_setup_scale(float time, float x, float y, float scaleX, float scaleY)
    {
        var sk = new Skeleton(Arm.Value);
        sk.SetBonesToSetupPose();
        Arm.Value.FindAnimation("reach")!.Apply(sk, time);
        var arm = sk.FindBone("arm")!;
        Assert.Equal(x, arm.x, 1e-4);
        Assert.Equal(y, arm.y, 1e-4);
        Assert.Equal(scaleX, arm.scaleX, 1e-4);
        Assert.Equal(scaleY, arm.scaleY, 1e-4);
    }

    [Fact]
    public void QuadsArePlacedByTheBoneWorldTransformAndTheObject()
    {
        var scene = NewScene();
        var sa = AddFigure(scene, "monkey", new Vector3(1, 2, 0));
        sa.transform.localRotation = 90f;
        sa.transform.localScale = new Vector3(2, 2, 1);
        sa.state.SetAnimation(0, "up", true);
        Run(scene, 0.025f, 1 + 5); // head at +10°

        var list = Draw(scene);
        Assert.Equal(new[] { "monkey_body", "spear", "monkey_head" }, DrawnRegions(list));
        var head = list.items[2];
        // Skeleton space: body at (0, 0.5), head 1 above it turned 10°, its image 0.25 up the head.
        float r = 10f * MathF.PI / 180f;
        var p = new Vector2(-0.25f * MathF.Sin(r), 1.5f + 0.25f * MathF.Cos(r));
        // The object turns that 90° and doubles it.
        var expected = new Vector2(1f - 2f * p.Y, 2f + 2f * p.X);
        Assert.Equal(expected.X, head.position.X, 1e-4);
        Assert.Equal(expected.Y, head.position.Y, 1e-4);
        Assert.Equal(100f * MathF.PI / 180f, head.rotation, 1e-4);
        Assert.Equal(2f / PixelsPerUnit, head.scale.X, 1e-6);
        Assert.Equal(2f / PixelsPerUnit, head.scale.Y, 1e-6);
        Assert.Equal(new Vector2(8, 8), head.origin);
        Assert.Same(Atlas, head.texture);

        var bounds = sa.bounds;
        Assert.True(bounds.Contains2D(head.position));
    }

    [Fact]
    public void AttachmentKeysSwitchImagesThroughTheWornSkin()
    {
        var scene = NewScene();
        var sa = AddFigure(scene, "monkey", Vector3.Zero);
        var head = sa.skeleton.FindSlot("head")!;
        sa.state.SetAnimation(0, "up", true);

        Run(scene, 0.025f, 1 + 8); // 0.2 s: before the blink key
        Assert.Equal("head", head.attachmentName);
        Assert.Equal("monkey_head", DrawnRegions(Draw(scene))[2]);
        Run(scene, 0.025f, 5); // 0.325 s: blinking
        Assert.Equal("head_blink", head.attachmentName);
        Assert.Equal("monkey_blink", DrawnRegions(Draw(scene))[2]);

        sa.skeleton.SetSkin("Gorilla_Main"); // the same attachment name in the other skin
        Assert.Equal("gorilla_blink", DrawnRegions(Draw(scene))[2]);
        Run(scene, 0.025f, 5); // 0.45 s: eyes open again
        Assert.Equal("gorilla_head", DrawnRegions(Draw(scene))[2]);

        // The jump closes the eyes at 0.1 s; "up" does not key them before 0.3 s, so leaving the jump opens them.
        sa.state.SetAnimation(0, "jump_L", false);
        Run(scene, 0.025f, 1 + 6);
        Assert.Equal("head_blink", head.attachmentName);
        sa.state.SetAnimation(0, "up", true);
        Run(scene, 0.025f, 1);
        Assert.Equal("head", head.attachmentName);
    }

    [Fact]
    public void SkinChangeSwapsImagesAndSetupPoseResetsSlotColours()
    {
        var scene = NewScene();
        var sa = AddFigure(scene, "monkey", Vector3.Zero);
        var sk = sa.skeleton;
        var body = sk.FindSlot("body")!;
        var spear = sk.FindSlot("spear")!;
        Run(scene, 1f / 60f, 1);

        spear.color = Color.Clear; // the player never shows a spear
        Assert.Equal(new[] { "monkey_body", "monkey_head" }, DrawnRegions(Draw(scene)));

        sk.SetSkin("Gorilla_Main");
        Assert.Equal("Gorilla_Main", sk.skin!.name);
        Assert.Equal(Color.FromHex("#806040"), body.color); // the skin's own slot colour
        Assert.Equal(Color.Clear, spear.color);             // colours the skin does not give are kept
        Assert.Equal(new[] { "gorilla_body", "gorilla_head" }, DrawnRegions(Draw(scene)));

        sk.SetSlotsToSetupPose();
        Assert.Equal(Color.White, spear.color);
        Assert.Equal(Color.FromHex("#806040"), body.color);
        Assert.Equal(new[] { "gorilla_body", "spear", "gorilla_head" }, DrawnRegions(Draw(scene)));

        sk.alpha = 0.5f;
        var list = Draw(scene);
        Assert.Equal(Color.FromHex("#806040") * new Color(1, 1, 1, 0.5f), list.items[0].color);
        Assert.Equal(0.5f, list.items[1].color.a);

        sk.SetSkin("Monkey_Main");
        body.color = Color.Red;
        sk.SetToSetupPose();
        Assert.Equal(Color.White, body.color);
        Assert.Equal(new[] { "monkey_body", "spear", "monkey_head" }, DrawnRegions(Draw(scene)));

        Assert.Throws<ArgumentException>(() => sk.SetSkin("Monkey_Missing"));
        Assert.Throws<ArgumentException>(() => sa.state.SetAnimation(0, "missing", true));
    }

    [Fact]
    public void A_slot_hidden_by_the_game_stays_hidden_when_an_animation_keying_its_attachment_ends()
    {
        var scene = NewScene();
        var sa = AddFigure(scene, "monkey", Vector3.Zero);
        var head = sa.skeleton.FindSlot("head")!;
        var spear = sa.skeleton.FindSlot("spear")!;
        head.color = Color.Clear; // a part the figure never shows
        sa.state.SetAnimation(0, "up", true);
        Run(scene, 0.025f, 1 + 13); // 0.325 s: "up" keys the head's attachment only
        Assert.Equal("head_blink", head.attachmentName);

        sa.state.SetAnimation(0, "jump_L", false);
        Run(scene, 0.025f, 1);
        Assert.Equal("head", head.attachmentName); // the attachment "up" keyed is back to the setup one
        Assert.Equal(Color.Clear, head.color);     // the colour it never keyed is the game's
        Assert.Equal(new[] { "monkey_body", "spear" }, DrawnRegions(Draw(scene)));

        // "jump_L" keys the spear's colour: leaving it puts the setup colour back, over the game's.
        Run(scene, 0.025f, 12);
        Assert.NotEqual(Color.White, spear.color);
        spear.color = new Color(0f, 0f, 1f, 1f);
        sa.state.SetAnimation(0, "up", true);
        Run(scene, 0.025f, 1);
        Assert.Equal(Color.White, spear.color);
        Assert.Equal(Color.Clear, head.color);
    }

    [Fact]
    public void A_skeleton_that_stops_updating_is_still_drawn_in_its_pose_and_goes_on_when_it_starts_again()
    {
        var scene = NewScene();
        var go = scene.CreateObject("hedgehog");
        var sa = go.AddComponent<SkeletonAnimation>();
        sa.initialSkin = "Monkey_Main";
        sa.initialAnimation = "jump_L";
        sa.initialLoop = false;
        sa.updateEnabled = false; // placed, asleep
        sa.skeletonData = FigureData;

        Run(scene, 0.025f, 12);
        var entry = sa.state.GetCurrent(0)!;
        Assert.Equal(0f, entry.trackTime);
        Assert.Equal(0f, sa.skeleton.FindBone("body")!.x);
        Assert.Equal(new[] { "monkey_body", "spear", "monkey_head" }, DrawnRegions(Draw(scene)));

        sa.updateEnabled = true; // wakes: the first step starts the jump at 0, the next twelve take it to 0.3 s
        Run(scene, 0.025f, 1 + 12); // the body has moved 0.9 to the left
        Assert.Equal(0.3f, entry.trackTime, 4);
        Assert.Equal(-0.9f, sa.skeleton.FindBone("body")!.x, 3);
        Assert.Equal(3, Draw(scene).count);

        sa.updateEnabled = false;
        Run(scene, 0.025f, 4);
        Assert.Equal(-0.9f, sa.skeleton.FindBone("body")!.x, 3);
        Assert.Equal(3, Draw(scene).count);

        sa.enabled = false; // the drawing switch: neither drawn nor advanced
        sa.updateEnabled = true;
        Run(scene, 0.025f, 4);
        Assert.Equal(0, Draw(scene).count);
        Assert.Equal(0.3f, entry.trackTime, 4);
    }

    [Theory]
    [InlineData("body", 0, "body")]
    [InlineData("spear", 1, "body")]
    [InlineData("head", 2, "head")]
    [InlineData("tail", -1, null)]
    [InlineData("Head", -1, null)]
    public void SlotsAreFoundByName(string name, int index, string? bone)
    {
        var sk = new Skeleton(FigureData);
        var slot = sk.FindSlot(name);
        if (index < 0) { Assert.Null(slot); return; }
        Assert.NotNull(slot);
        Assert.Same(sk.slots[index], slot);
        Assert.Equal(name, slot!.name);
        Assert.Equal(bone, slot.bone.name);
    }

    [Fact]
    public void CopiesOfATemplatePoseOnTheirOwn()
    {
        var scene = NewScene();
        var template = scene.CreateTemplate("pop");
        var tsa = template.AddComponent<SkeletonAnimation>();
        tsa.skeletonData = FigureData;
        tsa.initialSkin = "Gorilla_Main";
        tsa.initialAnimation = "up";

        var a = scene.Instantiate(template).GetComponent<SkeletonAnimation>()!;
        var b = scene.Instantiate(template).GetComponent<SkeletonAnimation>()!;
        Assert.NotSame(a.skeleton, b.skeleton);
        Assert.NotSame(a.state, b.state);
        Assert.Same(a.skeletonData, b.skeletonData);

        a.state.SetAnimation(0, "jump_L", false);
        a.skeleton.FindSlot("spear")!.color = Color.Clear;
        Run(scene, 0.025f, 4);
        Assert.Equal("jump_L", a.state.GetCurrent(0)!.animation.name);
        Assert.Equal("up", b.state.GetCurrent(0)!.animation.name);
        Assert.Equal(Color.White, b.skeleton.FindSlot("spear")!.color);
        Assert.Equal("Gorilla_Main", b.skeleton.skin!.name);
        Assert.Equal(2, scene.GetSystem<SkeletonSystem>().count); // the template itself never advances
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_of_either_skeleton_component_takes_every_setting_and_the_look_and_plays_on_its_own(bool onCanvas)
    {
        var scene = NewScene();
        var template = scene.CreateTemplate("figure");
        ISkeletonHolder t = onCanvas ? template.AddComponent<UISkeleton>() : template.AddComponent<SkeletonAnimation>();
        t.skeletonData = FigureData;
        t.initialSkin = "Gorilla_Main";
        t.initialAnimation = "jump_L";
        t.initialLoop = false;
        t.timeScale = 0.5f;
        t.updateEnabled = false;
        var red = new Color(1f, 0f, 0f, 1f);
        t.skeleton.color = red; // the template's own skeleton, made now; a copy wears its colour

        var made = scene.Instantiate(template);
        ISkeletonHolder c = onCanvas ? made.GetComponent<UISkeleton>()! : made.GetComponent<SkeletonAnimation>()!;
        Assert.True(c.isValid);
        Assert.Same(FigureData, c.skeletonData);
        Assert.Equal(("Gorilla_Main", "jump_L", false, 0.5f, false), (c.initialSkin, c.initialAnimation, c.initialLoop, c.timeScale, c.updateEnabled));
        Assert.NotSame(t.skeleton, c.skeleton);
        Assert.NotSame(t.state, c.state);
        Assert.Equal(red, c.skeleton.color);
        Assert.Equal("Gorilla_Main", c.skeleton.skin!.name);

        var entry = c.state.GetCurrent(0)!;
        Assert.Equal("jump_L", entry.animation.name);
        Run(scene, 0.025f, 4); // asleep: it stands still
        Assert.Equal(0f, entry.trackTime);
        c.updateEnabled = true; // the first step starts the jump at 0, the next twelve take it on by 0.3 s at half speed
        Run(scene, 0.025f, 1 + 12);
        Assert.Equal(0.15f, entry.trackTime, 4);
        Assert.Equal(0f, t.state.GetCurrent(0)!.trackTime); // the template never advances

        c.skeletonData = null; // no data: nothing made, nothing advanced
        Assert.False(c.isValid);
        Run(scene, 0.025f, 2);
        Assert.Throws<InvalidOperationException>(() => c.state);
    }

    [Fact]
    public void TrailDrawsFadingCopiesInOneColourOnlyWhileEnabled()
    {
        var scene = NewScene();
        var sa = AddFigure(scene, "monkey", Vector3.Zero);
        var ghost = sa.gameObject.AddComponent<SkeletonGhost>();
        ghost.spawnInterval = 0.05f;
        ghost.fadeSpeed = 2f;
        ghost.maxCopies = 4;
        var trail = new Color(0.2f, 0.6f, 1f, 0.8f);

        void Move(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                sa.transform.position += new Vector3(0, 0.1f, 0);
                scene.Step(0.025f, default);
            }
        }

        Move(10);
        Assert.Equal(0, ghost.copyCount);
        Assert.Equal(3, Draw(scene).count);

        ghost.color = trail;
        ghost.ghostingEnabled = true;
        Move(12); // 0.3 s: one copy per 0.05 s, at most four
        Assert.Equal(4, ghost.copyCount);
        var list = Draw(scene);
        Assert.Equal(3 * 5, list.count);
        float previousAlpha = 0f, previousY = float.MinValue;
        for (int c = 0; c < 4; c++)
        {
            // Copies come first (behind the skeleton), oldest first, each fainter than the next and left
            // further behind on the way up.
            for (int q = 0; q < 3; q++)
            {
                var part = list.items[c * 3 + q];
                Assert.Equal((trail.r, trail.g, trail.b), (part.color.r, part.color.g, part.color.b));
                Assert.Equal(list.items[12 + q].source, part.source);
            }
            var it = list.items[c * 3];
            Assert.True(it.color.a > previousAlpha && it.color.a <= trail.a, $"copy {c} alpha {it.color.a} after {previousAlpha}");
            Assert.True(it.position.Y > previousY && it.position.Y < list.items[12].position.Y, $"copy {c} at y {it.position.Y}");
            previousAlpha = it.color.a;
            previousY = it.position.Y;
        }
        Assert.Equal(Color.White, list.items[12].color);

        ghost.ghostingEnabled = false;
        int most = ghost.copyCount;
        for (int i = 0; i < 24; i++) // 0.6 s: more than the 0.5 s a copy takes to fade out
        {
            Move(1);
            Assert.True(ghost.copyCount <= most, "no copy is recorded after the trail is switched off");
            most = ghost.copyCount;
        }
        Assert.Equal(0, ghost.copyCount);
        Assert.Equal(3, Draw(scene).count);
    }
}
