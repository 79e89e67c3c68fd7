using Voxiderm.Engine;

namespace Voxiderm.Tests.Engine;

public class SceneChangeTests
{
    private sealed class Counter : Component
    {
        public static Counter? first => FirstInstance.Current<Counter>();
        protected override void Awake() => FirstInstance.Claim(this);
    }

    [Fact]
    public void LoadingASceneByIndexReplacesItsObjectsButKeepsThoseMarkedToLive()
    {
        var w = new TestWorld();
        var built = new List<int>();
        w.world.RegisterScene(0, world => { built.Add(0); world.Add(new SceneObject("start")); });
        w.world.RegisterScene(1, world => { built.Add(1); world.Add(new SceneObject("editor")); });
        w.world.LoadScene(0);
        var kept = new SceneObject("service");
        var child = Probe.On("child", kept.transform);
        w.Add(kept);
        w.world.DontDestroyOnLoad(child.gameObject);
        w.Step(1);

        // Asked for during a frame, the change waits for the frame's end.
        var asker = Probe.On("asker");
        w.Add(asker.gameObject);
        asker.onUpdate = () => w.world.LoadScene(1);
        w.Step(1);

        Assert.Equal(new[] { 0, 1 }, built);
        Assert.Equal(1, w.world.loadedSceneIndex);
        Assert.Equal(new[] { "service", "editor" }, w.world.Roots.Select(r => r.name));
        Assert.False(child.isDestroyed);
        Assert.True(asker.isDestroyed);

        w.world.LoadScene(7);
        Assert.Equal(1, w.world.loadedSceneIndex);
    }

    [Fact]
    public void TheFirstInstanceBelongsToItsWorldUntilItIsDestroyed()
    {
        var a = new TestWorld();
        var b = new TestWorld();
        var first = new SceneObject("a1").AddComponent<Counter>();
        a.Add(first.gameObject);
        var second = new SceneObject("a2").AddComponent<Counter>();
        a.Add(second.gameObject);
        var other = new SceneObject("b1").AddComponent<Counter>();
        b.Add(other.gameObject);

        Assert.Same(first, FirstInstance.Of<Counter>(a.world));
        Assert.Same(other, FirstInstance.Of<Counter>(b.world));
        a.world.Call(() => Assert.Same(first, Counter.first));
        Assert.False(FirstInstance.Holds(second));

        // Once the first is gone, the place is free: nobody holds it until a new one claims it.
        a.world.Destroy(first.gameObject);
        a.Step(1);
        Assert.Null(FirstInstance.Of<Counter>(a.world));
        var third = new SceneObject("a3").AddComponent<Counter>();
        a.Add(third.gameObject);
        Assert.Same(third, FirstInstance.Of<Counter>(a.world));
        Assert.Throws<InvalidOperationException>(() => World.CurrentServices);
    }

    [Fact]
    public void UnscaledTimersGoOnWhileTheTimeScaleIsZero()
    {
        var w = new TestWorld();
        var owner = new SceneObject("owner").AddComponent<Quiet>();
        w.Add(owner.gameObject);
        int scaled = 0, unscaled = 0;
        owner.InvokeRepeating(() => scaled++, 1, 1);
        owner.InvokeRepeatingUnscaled(() => unscaled++, 1, 1);
        w.world.Time.timeScale = 0;
        w.Step(12, 0.25f);
        Assert.Equal(0, scaled);
        Assert.Equal(3, unscaled);
    }
}
