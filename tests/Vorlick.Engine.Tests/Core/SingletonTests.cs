/*
 * Checks how a Singleton component is registered per scene and how its static instance follows the
 * current scene. A duplicate is destroyed with a logged error, a destroyed instance counts as
 * missing, and two scenes each keep their own manager. Building or stepping a scene makes it
 * current, except that a build during another scene's frame leaves that other scene current. Tests
 * that hold two scenes therefore depend on which was built or stepped last.
 */
using Vorlick.Engine;

namespace Vorlick.Engine.Tests.Core;

public class SingletonTests
{
    private sealed class Manager : Singleton<Manager> { public int id; }

    [Fact]
    public void Second_manager_is_destroyed_with_the_error_and_the_first_stays()
    {
        Manager? first = null, second = null;
        var ts = new TestScene(s =>
        {
            first = s.CreateObject("m1").AddComponent<Manager>();
            first.id = 1;
            second = s.CreateObject("m2").AddComponent<Manager>();
            second.id = 2;
            Assert.Null(Manager.registered); // nothing registers before the scene is built
        });
        Assert.Same(first, Manager.instance);
        Assert.True(second!.isDestroyed);
        Assert.Equal(1, ts.Sink.Count("An instance of this singleton already exists."));
        ts.Frame();
        // The frame has flushed the destroyed component. Only the duplicate component goes; its
        // object m2 is still found.
        Assert.Null(ts.Scene.Find("m2")!.GetComponent<Manager>());
        Assert.Same(first, Manager.instance);
    }

    [Fact]
    public void A_destroyed_instance_counts_as_absent_and_is_replaced()
    {
        Manager? first = null;
        var ts = new TestScene(s => first = s.CreateObject("m1").AddComponent<Manager>());
        ts.Scene.Destroy(first!.gameObject);
        ts.Frame();
        Assert.Null(Manager.registered);
        // With nothing registered, registered gives null while instance throws, so code that can
        // do without a manager has to ask the former.
        var missing = Assert.Throws<MissingManagerException>(() => Manager.instance);
        Assert.Equal(typeof(Manager), missing.managerType);
        Assert.Contains("has no Manager", missing.Message);
        // Added to a scene already built, it registers at once: the next line finds it without a
        // frame in between.
        var again = ts.Scene.CreateObject("m3").AddComponent<Manager>();
        Assert.Same(again, Manager.instance);
        Assert.Equal(0, ts.Sink.Count("already exists"));
    }

    [Fact]
    public void Two_scenes_keep_their_own_managers()
    {
        Manager? a = null, b = null;
        var one = new TestScene(s => a = s.CreateObject("m").AddComponent<Manager>());
        var two = new TestScene(s => b = s.CreateObject("m").AddComponent<Manager>());
        // The scene built last is current, so instance gives b until the first scene is stepped.
        Assert.Same(b, Manager.instance);
        one.Frame();
        Assert.Same(a, Manager.instance);
        // Get asks a given scene, whichever one is current.
        Assert.Same(a, one.Scene.Get<Manager>());
        Assert.Same(b, two.Scene.Get<Manager>());
        Assert.Equal(0, one.Sink.Count("already exists") + two.Sink.Count("already exists"));
    }

    /// <summary>Game code that builds a second scene in its frame (an editor's, a helper's).</summary>
    private sealed class SceneMaker : Component
    {
        public Scene? made;
        public Manager? seenInBuild, seenAfter;
        protected internal override void Update()
        {
            // Update runs on every frame; this keeps a later frame from building another scene and
            // overwriting what was seen.
            if (made != null) return;
            made = new Scene("second");
            Assert.Same(scene, Scene.Current); // constructing it changed nothing
            made.Build(s =>
            {
                s.CreateObject("m").AddComponent<Manager>().id = 2;
            });
            // The two reads take different ways: this one asks the new scene directly, the next
            // goes through the current scene and must give the first manager.
            seenInBuild = made.Get<Manager>();
            seenAfter = Manager.instance;
        }
    }

    [Fact]
    public void A_scene_built_during_another_scenes_frame_leaves_that_one_current()
    {
        Manager? first = null;
        SceneMaker? maker = null;
        var ts = new TestScene(s =>
        {
            first = s.CreateObject("m").AddComponent<Manager>();
            first.id = 1;
            maker = s.CreateObject("maker").AddComponent<SceneMaker>();
        });
        ts.Frame();
        Assert.Equal(2, maker!.seenInBuild!.id); // the second scene's manager registered there
        Assert.Same(first, maker.seenAfter);
        Assert.Same(ts.Scene, Scene.Current);
        Assert.Same(first, Manager.instance);

        // Running the second scene makes it current; running the first again turns back.
        maker.made!.Step(1f / 60f, default);
        Assert.Equal(2, Manager.instance!.id);
        ts.Frame();
        Assert.Same(first, Manager.instance);
    }
}
