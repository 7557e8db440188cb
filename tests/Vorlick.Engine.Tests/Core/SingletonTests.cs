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
            Assert.Null(Manager.instance); // nothing registers before the scene is built
        });
        Assert.Same(first, Manager.instance);
        Assert.True(second!.isDestroyed);
        Assert.Equal(1, ts.Sink.Count("An instance of this singleton already exists."));
        ts.Frame();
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
        Assert.Null(Manager.instance);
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
        Assert.Same(b, Manager.instance);
        one.Frame();
        Assert.Same(a, Manager.instance);
        Assert.Same(a, one.Scene.Get<Manager>());
        Assert.Same(b, two.Scene.Get<Manager>());
        Assert.Equal(0, one.Sink.Count("already exists") + two.Sink.Count("already exists"));
    }
}
