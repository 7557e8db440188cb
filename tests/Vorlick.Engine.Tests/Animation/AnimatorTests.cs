/*
 * Drives an Animator on a small scene held in memory and reads transforms, colours, parameters and
 * state names between frames. Rig builds the scene; each test then gives the animator a
 * controller, built by hand or by AnimatorPresets, and steps it in frames of 0.05 s. The frame
 * that enters a state samples its clip at time 0 and later frames advance it, so n frames after a
 * start the clip stands at (n - 1) × 0.05 s. The expected numbers rest on that count, so changing
 * the frame length or the entry rule shifts nearly all of them.
 */
using System.Numerics;

namespace Vorlick.Engine.Tests.Animation;

public class AnimatorTests
{
    private const float Dt = 0.05f; // exact in frames: 20 frames a second

    /// <summary>
    /// The animator sits on "Popup", so clip paths are relative to it: an empty path means Popup
    /// itself, while "Panel" and "Sprite" are its children. Panel carries the Image and Sprite the
    /// SpriteRenderer.
    /// </summary>
    private sealed class Rig
    {
        public readonly MemoryLogSink log = new();
        public readonly Scene scene;
        /// <summary>
        /// Filled in by the build callback in the constructor, which is why they can be declared
        /// non-null without a value here.
        /// </summary>
        public GameObject root = null!, child = null!;
        public Image image = null!;
        public CanvasGroup group = null!;
        public SpriteRenderer sprite = null!;
        public Animator animator = null!;

        public Rig(bool started = true)
        {
            // Logging goes to memory so that tests can count the warnings and errors an animator
            // causes.
            scene = new Scene("anim", log: new Logger(log));
            scene.Build(s =>
            {
                var canvas = Canvas.Create(s, "UI");
                root = UIRect.Create(canvas.transform, "Popup").Place(new(0.5f), new(600, 400)).gameObject;
                group = root.AddComponent<CanvasGroup>();
                child = UIRect.Create(root.transform, "Panel").Place(new(0.5f), new(500, 300)).gameObject;
                image = child.AddComponent<Image>();
                sprite = s.CreateObject("Sprite", root.transform).AddComponent<SpriteRenderer>();
                animator = root.AddComponent<Animator>();
            });
        }

        public void Frame(float dt = Dt) => scene.Step(dt, default);
        public void Frames(int n, float dt = Dt) { for (int i = 0; i < n; i++) Frame(dt); }
    }

    /// <summary>
    /// Scales the animator's own object from 1 to 1.5 and back in 0.2 s. The keys are joined
    /// linearly, so one 0.05 s frame in gives 1.25.
    /// </summary>
    private static AnimationClip Pulse(string name = "Pulse") => new AnimationClip(name).Scale("", (0f, 1f), (0.1f, 1.5f), (0.2f, 1f));

    [Fact]
    public void A_trigger_fires_on_the_next_frame_once_and_a_reset_one_never_fires()
    {
        var r = new Rig();
        // The preset starts in a state called "Idle" and adds a state named after each trigger,
        // here "Click".
        AnimatorPresets.Triggers(r.animator, null, true, ("Click", Pulse()));
        r.Frame();
        Assert.Equal("Idle", r.animator.currentStateName);

        // Set and reset with no frame in between: transitions are looked at during a step, so the
        // animator never sees this trigger.
        r.animator.SetTrigger("Click");
        r.animator.ResetTrigger("Click");
        r.Frames(3);
        Assert.Equal("Idle", r.animator.currentStateName);
        Assert.Equal(1f, r.root.transform.localScale.X);

        r.animator.SetTrigger("Click");
        Assert.True(r.animator.GetTrigger("Click"));
        r.Frame();                                // enters at time 0 and uses the trigger up
        Assert.Equal("Click", r.animator.currentStateName);
        Assert.False(r.animator.GetTrigger("Click"));
        r.Frame();
        Assert.Equal(1.25f, r.root.transform.localScale.X, 4);
        r.Frame();
        Assert.Equal(1.5f, r.root.transform.localScale.Y, 4);
        r.Frames(2);                              // the clip ends at 0.2 s and goes back to Idle
        Assert.Equal("Idle", r.animator.currentStateName);
        // The clip's last key is 1, so the pulse leaves the object at its starting scale.
        Assert.Equal(1f, r.root.transform.localScale.X, 4);

        r.Frames(5);                              // used up: it does not come again
        Assert.Equal("Idle", r.animator.currentStateName);
    }

    [Fact]
    public void A_trigger_no_transition_takes_stays_set_until_one_does()
    {
        var r = new Rig();
        // The graph is A to B on a bool, then B to Done on a trigger. The first state added is the
        // one the animator starts in.
        var c = new AnimatorController();
        var a = c.AddState("A");
        var b = c.AddState("B");
        var done = c.AddState("Done");
        a.To(b).WhenBool("Ready", true);
        b.To(done).OnTrigger("Go");
        r.animator.controller = c;

        // Set while in A, whose one transition does not ask for it. A trigger is cleared by the
        // transition that takes it, not by time passing, so it must outlast these four frames.
        r.animator.SetTrigger("Go");
        r.Frames(4);
        Assert.Equal("A", r.animator.currentStateName);
        Assert.True(r.animator.GetTrigger("Go"));
        r.animator.SetBool("Ready", true);
        r.Frame();
        Assert.Equal("B", r.animator.currentStateName); // one transition per frame
        r.Frame();
        Assert.Equal("Done", r.animator.currentStateName);
        Assert.False(r.animator.GetTrigger("Go"));
        Assert.True(r.animator.GetBool("Ready"));        // bools are not used up
    }

    [Fact]
    public void A_popup_opens_and_closes_on_its_triggers_while_IsPopup_records_it()
    {
        var r = new Rig();
        // Scale and alpha have different lengths: 0.05 s in, scale is a quarter of the way from
        // 0.5 to 1, which is 0.625, while alpha is already halfway.
        var open = new AnimationClip("Open").Scale("", (0f, 0.5f), (0.2f, 1f)).Alpha("", (0f, 0f), (0.1f, 1f));
        var close = new AnimationClip("Close").Scale("", (0f, 1f), (0.2f, 0.5f)).Alpha("", (0f, 1f), (0.2f, 0f));
        AnimatorPresets.Popup(r.animator, open, close);

        r.Frame();                                         // starts closed, at the close clip's end, without playing it
        Assert.Equal("Closed", r.animator.currentStateName);
        Assert.Equal(0.5f, r.root.transform.localScale.X, 4);
        Assert.Equal(0f, r.group.alpha);
        Assert.False(r.animator.GetBool("IsPopup"));

        // What a named-popup manager does to open one: clear pending triggers, fire "Open", record it.
        r.animator.ResetTrigger("Open"); r.animator.ResetTrigger("Close");
        r.animator.SetTrigger("Open");
        // The bool is a record kept by the caller, which sets it on opening and clears it on
        // closing; the checks show that playing the clips leaves it as it was set.
        r.animator.SetBool("IsPopup", true);
        r.Frame();
        Assert.Equal("Open", r.animator.currentStateName);
        Assert.Equal(0.5f, r.root.transform.localScale.X, 4);
        r.Frame();
        Assert.Equal(0.625f, r.root.transform.localScale.X, 4);
        Assert.Equal(0.5f, r.group.alpha, 4);
        // Reaches 0.30 s, past the clip's 0.2 s end, where the last keys are held.
        r.Frames(5);
        Assert.Equal(1f, r.root.transform.localScale.X, 4);
        Assert.Equal(1f, r.group.alpha, 4);
        Assert.True(r.animator.GetBool("IsPopup"));

        // Opening it again replays the open clip; closing goes back to the closed pose.
        r.animator.SetTrigger("Open");
        // One frame re-enters at time 0 and the next reaches 0.05 s. Reading 0.625 again rather
        // than 1 proves that the clip restarted although its state was already current.
        r.Frames(2);
        Assert.Equal(0.625f, r.root.transform.localScale.X, 4);
        r.animator.ResetTrigger("Open"); r.animator.ResetTrigger("Close");
        r.animator.SetTrigger("Close");
        r.animator.SetBool("IsPopup", false);
        // One frame to enter and five to advance make 0.25 s, enough for the 0.2 s close clip to
        // finish.
        r.Frames(6);
        Assert.Equal("Closed", r.animator.currentStateName);
        Assert.Equal(0.5f, r.root.transform.localScale.X, 4);
        Assert.Equal(0f, r.group.alpha, 4);
        Assert.False(r.animator.GetBool("IsPopup"));

        // Once the clip has ended the animator leaves the properties to others.
        r.root.transform.localScale = new Vector3(2f, 2f, 1f);
        // An animator still writing its ended clip would pull the scale back to 0.5 within these
        // frames.
        r.Frames(3);
        Assert.Equal(2f, r.root.transform.localScale.X);
    }

    [Fact]
    public void Clip_tracks_drive_children_colours_alpha_and_activity_with_linear_and_stepped_keys()
    {
        // The clip mixes tracks for several components: colour reaches the Image on Panel and the
        // SpriteRenderer on Sprite, while position and size go to Panel's UIRect. The last track
        // names an object that does not exist, to show that it does not disturb the others.
        var r = new Rig();
        var clip = new AnimationClip("All")
            .PositionY("Panel", (0f, 0f), (1f, -100f))
            .Rotation("Panel", (0f, 0f), (1f, 90f))
            .Color("Panel", (0f, Color.White), (1f, new Color(0f, 0.5f, 1f, 0.2f)))
            .Track("Sprite", AnimatedProperty.ColorA, (0f, 1f), (1f, 0f))
            .Track("Panel", AnimatedProperty.SizeX, KeyCurves.Steps((0f, 500f), (0.5f, 50f)))
            .Track("Panel", AnimatedProperty.FillAmount, (0f, 0f), (1f, 1f))
            .Active("Sprite", (0f, true), (0.75f, false))
            .Track("Missing/Thing", AnimatedProperty.ScaleX, (0f, 3f), (1f, 3f));
        var c = new AnimatorController();
        c.AddState("All", clip);
        r.animator.controller = c;
        var panel = r.child.GetComponent<UIRect>()!;

        // A quarter of the one-second clip, so a linear track gives start + 0.25 × (end - start):
        // green is 1 + 0.25 × (0.5 - 1) = 0.875 and alpha is 1 + 0.25 × (0.2 - 1) = 0.8.
        r.Frames(6);                                      // 0.25 s in
        Assert.Equal(-25f, panel.anchoredPosition.Y, 3);
        Assert.Equal(22.5f, r.child.transform.localRotation, 3);
        Assert.Equal(0.75f, r.image.color.r, 4);
        Assert.Equal(0.875f, r.image.color.g, 4);
        Assert.Equal(0.8f, r.image.color.a, 4);
        Assert.Equal(0.75f, r.sprite.color.a, 4);
        Assert.Equal(500f, panel.sizeDelta.X);            // stepped: holds until 0.5 s
        Assert.Equal(0.25f, r.image.fillAmount, 4);
        Assert.True(r.sprite.gameObject.activeSelf);

        r.Frames(6);                                      // 0.55 s
        Assert.Equal(50f, panel.sizeDelta.X);
        r.Frames(6);                                      // 0.85 s
        Assert.False(r.sprite.gameObject.activeSelf);
        // Eighteen frames have sampled the broken path by now, so a warning per frame would show
        // up in this count.
        Assert.Equal(1, r.log.Count("Missing/Thing"));    // told once, then ignored
    }

    /// <summary>
    /// The clip moves one unit per second, so X reads as clip time: 0.5 s of frames × speed × time
    /// scale, with the time scale left out in UnscaledTime mode. Half speed unscaled gives 0.5 ×
    /// 0.5 = 0.25 even at a time scale of 0.
    /// </summary>
    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 1f, 1f, 0.5f)]
    [InlineData(AnimatorUpdateMode.Normal, 0f, 1f, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0f, 1f, 0.5f)]
    [InlineData(AnimatorUpdateMode.Normal, 0.5f, 1f, 0.25f)]
    [InlineData(AnimatorUpdateMode.Normal, 1f, 2f, 1f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0f, 0.5f, 0.25f)]
    public void Time_scale_update_mode_and_speed_set_how_far_a_clip_plays(AnimatorUpdateMode mode, float timeScale, float speed, float expectedX)
    {
        var r = new Rig();
        var c = new AnimatorController();
        c.AddState("Move", new AnimationClip("Move").PositionX("", (0f, 0f), (1f, 1f)));
        r.animator.controller = c;
        r.animator.updateMode = mode;
        r.animator.speed = speed;
        r.scene.time.timeScale = timeScale;
        Assert.Equal(0f, r.root.transform.localPosition.X);
        r.Frames(11);                                     // the first frame enters; ten more advance 0.5 s of frames
        Assert.Equal(expectedX, r.root.transform.localPosition.X, 4);
    }

    [Fact]
    public void A_clip_end_leads_on_with_the_overshoot_and_looping_clips_wrap()
    {
        var r = new Rig();
        var c = new AnimatorController();
        // Both clips move 100 units per second, so a position divided by 100 is the clip time: 10
        // means 0.10 s.
        var first = c.AddState("First", new AnimationClip("First").PositionX("", (0f, 0f), (0.12f, 12f)));
        var loop = c.AddState("Loop", new AnimationClip("Loop", loop: true).PositionY("", (0f, 0f), (0.2f, 20f)));
        // Leads on at the clip's end with no condition. The 0.15 - 0.12 = 0.03 s left over must
        // carry into Loop; dropping it would read 0 here and make chained clips drift with the
        // frame length.
        first.Then(loop);
        r.animator.controller = c;
        r.Frames(3);                                      // 0.10 s of First
        Assert.Equal("First", r.animator.currentStateName);
        Assert.Equal(10f, r.root.transform.localPosition.X, 3);
        r.Frame();                                        // 0.15 s: First ended 0.03 s ago
        Assert.Equal("Loop", r.animator.currentStateName);
        Assert.Equal(0.03f, r.animator.stateTime, 4);
        Assert.Equal(3f, r.root.transform.localPosition.Y, 3);
        r.Frames(4);                                      // 0.23 s into Loop: wrapped to 0.03
        Assert.Equal(3f, r.root.transform.localPosition.Y, 3);
    }

    [Fact]
    public void Float_conditions_play_and_missing_parameters_are_reported_not_thrown()
    {
        var r = new Rig();
        var c = new AnimatorController();
        c.AddFloat("Speed");
        var idle = c.AddState("Idle");
        var run = c.AddState("Run");
        idle.To(run).When("Speed", ConditionMode.Greater, 0.5f);
        run.To(idle).When("Speed", ConditionMode.Less, 0.5f);
        r.animator.controller = c;
        r.animator.SetFloat("Speed", 1f);
        // One frame to enter the start state and one to take the transition.
        r.Frames(2);
        Assert.Equal("Run", r.animator.currentStateName);
        r.animator.SetFloat("Speed", 0.1f);
        r.Frame();
        Assert.Equal("Idle", r.animator.currentStateName);

        r.animator.SetTrigger("Nope");
        Assert.False(r.animator.GetBool("Nope"));
        // Two messages, one from the set and one from the get, which also answers false for a
        // parameter it does not know.
        Assert.Equal(2, r.log.Count("'Nope' does not exist"));
        r.animator.Play("Run");
        r.Frame();
        Assert.True(r.animator.IsInState("Idle"));        // Play jumps, then the Less condition sends it back
    }

    [Fact]
    public void An_animator_that_switches_its_own_object_off_stops_and_resumes_where_it_was()
    {
        var r = new Rig();
        var c = new AnimatorController();
        // The clip switches off the very object its animator sits on: entered in frame 1, at 0.05
        // s in frame 2 and at the 0.1 s key in frame 3, so the fourth frame finds it inactive.
        var on = c.AddState("On", new AnimationClip("On").Active("", (0f, true), (0.1f, false)).PositionX("", (0f, 0f), (0.1f, 10f)));
        r.animator.controller = c;
        // A second animator on the child goes inactive with its parent, though its own clip has
        // nothing to do with that.
        var other = r.child.AddComponent<Animator>();
        AnimatorPresets.Triggers(other, null, false, ("Go", Pulse()));
        r.Frames(4);
        Assert.False(r.root.activeSelf);
        // Neither animator is counted while the root is inactive, the child's included.
        Assert.Equal(0, r.scene.GetSystem<AnimatorSystem>().count);
        other.SetTrigger("Go");                          // parameters can be set while inactive
        r.root.SetActive(true);
        // The trigger set while inactive has been kept, and the first frame after reactivation
        // takes it.
        r.Frame();
        Assert.Equal("Go", other.currentStateName);
        Assert.Equal("On", r.animator.currentStateName);
        // The object goes inactive in the middle of the animator's own step, so trouble caused by
        // that would have been logged as an error.
        Assert.DoesNotContain(r.log.Lines, l => l.Level == LogLevel.Error);
    }
}
