using System.Numerics;
using Voxiderm.Engine;

namespace Voxiderm.Tests.Engine;

public class LifecycleTests
{
    [Fact]
    public void CreationHooksRunAtAddAndStartPrecedesTheFirstUpdateInHierarchyOrder()
    {
        var w = new TestWorld();
        var a = Probe.On("a");
        var b = Probe.On("b", a.transform);
        Probe.On("c", b.transform);
        Probe.On("d", a.transform);
        Assert.Empty(w.TakeHooks());

        w.Add(a.gameObject);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable", "d.Awake", "d.OnEnable" }, w.TakeHooks());

        w.Step();
        Assert.Equal(new[]
        {
            "a.Start", "b.Start", "c.Start", "d.Start",
            "a.Update", "b.Update", "c.Update", "d.Update",
            "a.LateUpdate", "b.LateUpdate", "c.LateUpdate", "d.LateUpdate",
        }, w.TakeHooks());

        w.Step();
        Assert.Equal(new[] { "a.Update", "b.Update", "c.Update", "d.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate", "d.LateUpdate" }, w.TakeHooks());
    }

    [Fact]
    public void ExecutionOrderPutsLowerOrdersFirstWhateverTheHierarchy()
    {
        var w = new TestWorld();
        var root = new SceneObject("late").AddComponent<LateProbe>();
        Probe.On("plain", root.transform);
        new SceneObject("early", root.transform).AddComponent<EarlyProbe>();
        w.Add(root.gameObject);
        w.TakeHooks();

        w.Step(2);
        var hooks = w.TakeHooks();
        string[] Wave(string hook) => hooks.Where(h => h.EndsWith("." + hook)).ToArray();
        Assert.Equal(new[] { "early.Start", "plain.Start", "late.Start" }, Wave("Start"));
        Assert.Equal(new[] { "early.Update", "plain.Update", "late.Update", "early.Update", "plain.Update", "late.Update" }, Wave("Update"));
    }

    [Theory]
    [InlineData("added")]
    [InlineData("enabled")]
    [InlineData("activated")]
    public void AComponentSwitchedOnDuringAFrameStartsBeforeItsFirstUpdate(string how)
    {
        var w = new TestWorld();
        // The driver comes first in the hierarchy, so the target's turn in the same waves is still to come.
        var driver = Probe.On("driver");
        var target = new SceneObject("target");
        Probe? probe = null;
        if (how == "enabled") { probe = target.AddComponent<Probe>(); probe.enabled = false; }
        if (how == "activated") { probe = target.AddComponent<Probe>(); target.SetActive(false); }
        w.Add(driver.gameObject);
        w.Add(target);
        // A disabled component on an active object is awakened at once; one on an inactive object is not.
        Assert.Equal(how == "enabled" ? new[] { "target.Awake" } : Array.Empty<string>(), w.TakeHooks().Where(h => h.StartsWith("target.")));

        w.Step();
        driver.onUpdate = () =>
        {
            if (how == "added") target.AddComponent<Probe>();
            else if (how == "enabled") probe!.enabled = true;
            else target.SetActive(true);
            driver.onUpdate = null;
        };
        w.Step(2);

        var seen = w.TakeHooks().Where(h => h.StartsWith("target.")).ToList();
        var expected = new List<string> { "target.OnEnable", "target.Start", "target.Update", "target.LateUpdate" };
        if (how != "enabled") expected.Insert(0, "target.Awake");
        Assert.Equal(expected, seen);
    }

    private sealed class StartOnly : Component { protected override void Start() => Log.Info($"hook {name}.Start"); }
    private sealed class UpdateOnly : Component { protected override void Update() => Log.Info($"hook {name}.Update"); }
    private sealed class LateUpdateOnly : Component { protected override void LateUpdate() => Log.Info($"hook {name}.LateUpdate"); }
    private sealed class PauseOnly : Component { protected override void OnApplicationPause(bool pause) => Log.Info($"hook {name}.Pause {pause}"); }

    [Theory]
    [InlineData("start", "x.Start")]
    [InlineData("update", "x.Update x.Update")]
    [InlineData("late update", "x.LateUpdate x.LateUpdate")]
    [InlineData("pause", "x.Pause True x.Pause False")]
    public void AComponentWithOneHookOfTheFrameGetsItWithoutAnyOtherHookOfItsOwn(string hook, string expected)
    {
        var w = new TestWorld();
        var x = new SceneObject("x");
        _ = hook switch
        {
            "start" => (Component)x.AddComponent<StartOnly>(),
            "update" => x.AddComponent<UpdateOnly>(),
            "late update" => x.AddComponent<LateUpdateOnly>(),
            _ => x.AddComponent<PauseOnly>(),
        };
        w.Add(x);

        w.host.IsPaused = true;
        w.Step();
        w.host.IsPaused = false;
        w.Step();

        Assert.Equal(expected, string.Join(" ", w.TakeHooks()));
    }

    [Fact]
    public void AnAncestorsActiveFlagSwitchesItsActiveSubtreeAndAwakensInactiveObjectsOnlyWhenFirstActivated()
    {
        var w = new TestWorld();
        var root = Probe.On("root");
        var mid = Probe.On("mid", root.transform);
        var leaf = Probe.On("leaf", mid.transform);
        var off = Probe.On("off", mid.transform);
        Probe.On("deep", off.transform);
        off.gameObject.SetActive(false);
        w.Add(root.gameObject);
        Assert.DoesNotContain(w.TakeHooks(), h => h.StartsWith("off.") || h.StartsWith("deep."));
        w.Step();
        w.TakeHooks();

        mid.gameObject.SetActive(false);
        Assert.Equal(new[] { "mid.OnDisable", "leaf.OnDisable" }, w.TakeHooks());
        Assert.False(mid.gameObject.activeSelf);
        Assert.True(leaf.gameObject.activeSelf);
        Assert.False(leaf.gameObject.activeInHierarchy);
        Assert.True(root.gameObject.activeInHierarchy);
        Assert.False(leaf.isActiveAndEnabled);
        w.Step();
        Assert.Equal(new[] { "root.Update", "root.LateUpdate" }, w.TakeHooks());

        mid.gameObject.SetActive(true);
        Assert.Equal(new[] { "mid.OnEnable", "leaf.OnEnable" }, w.TakeHooks());
        w.Step();
        Assert.Equal(new[] { "root.Update", "mid.Update", "leaf.Update", "root.LateUpdate", "mid.LateUpdate", "leaf.LateUpdate" }, w.TakeHooks());

        off.gameObject.SetActive(true);
        Assert.Equal(new[] { "off.Awake", "off.OnEnable", "deep.Awake", "deep.OnEnable" }, w.TakeHooks());
        w.Step();
        var hooks = w.TakeHooks();
        Assert.Equal(new[] { "off.Start", "deep.Start" }, hooks.Where(h => h.EndsWith(".Start")));
        Assert.True(hooks.IndexOf("deep.Start") < hooks.IndexOf("deep.Update"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestroyTakesEffectAtTheEndOfTheFrameAndStopsTheTimers(bool wholeObject)
    {
        var w = new TestWorld();
        var victim = Probe.On("victim");
        var kid = Probe.On("kid", victim.transform);
        var driver = Probe.On("driver");
        w.Add(victim.gameObject);
        w.Add(driver.gameObject);
        int ticks = 0;
        victim.InvokeRepeating(() => ticks++, 0, 0.001f);
        w.Step();
        w.TakeHooks();

        driver.onUpdate = () => { w.world.Destroy(wholeObject ? victim.gameObject : victim); driver.onUpdate = null; };
        w.Step();
        var hooks = w.TakeHooks();
        Assert.Equal(new[] { "victim.Update", "victim.LateUpdate", "victim.OnDisable", "victim.OnDestroy" }, hooks.Where(h => h.StartsWith("victim.")));
        Assert.Equal(wholeObject
                ? new[] { "kid.Update", "kid.LateUpdate", "kid.OnDisable", "kid.OnDestroy" }
                : new[] { "kid.Update", "kid.LateUpdate" },
            hooks.Where(h => h.StartsWith("kid.")));

        w.Step(3);
        hooks = w.TakeHooks();
        Assert.DoesNotContain(hooks, h => h.StartsWith("victim."));
        Assert.Equal(wholeObject ? 0 : 3, hooks.Count(h => h == "kid.Update"));
        Assert.Equal(2, ticks);
        Assert.True(victim.isDestroyed);
        Assert.Equal(wholeObject, victim.gameObject.destroyed);
        Assert.Equal(wholeObject ? new[] { "driver" } : new[] { "victim", "driver" }, w.world.Roots.Select(r => r.name));
        Assert.Equal(wholeObject ? new[] { "driver" } : new[] { "kid", "driver" }, w.world.FindObjectsOfType<Probe>().Select(p => p.name));
        Assert.Null(victim.gameObject.GetComponent<Probe>());
    }

    [Theory]
    [InlineData(false, "r1 a a2 r2 c")]
    [InlineData(true, "r1 a a1 a1x a2 b r2 c")]
    public void LookupsWalkTheHierarchyDepthFirst(bool includeInactive, string expected)
    {
        var w = new TestWorld();
        var r1 = Probe.On("r1");
        var a = Probe.On("a", r1.transform);
        var a1 = Probe.On("a1", a.transform);
        Probe.On("a1x", a1.transform);
        Probe.On("a2", a.transform);
        var b = Probe.On("b", r1.transform);
        var r2 = Probe.On("r2");
        Probe.On("c", r2.transform);
        a1.gameObject.SetActive(false);
        b.gameObject.SetActive(false);
        w.Add(r1.gameObject);
        w.Add(r2.gameObject);

        Assert.Equal(expected, string.Join(" ", w.world.FindObjectsOfType<Probe>(includeInactive).Select(p => p.name)));
        var underR1 = expected[..expected.IndexOf(" r2", StringComparison.Ordinal)];
        Assert.Equal(underR1, string.Join(" ", r1.gameObject.GetComponentsInChildren<Probe>(includeInactive).Select(p => p.name)));
    }
}

/// <summary>Holds references of every kind the copier redirects.</summary>
internal sealed class Linker : Probe
{
    public SceneObject? self;
    public Transform? childTransform;
    public Linker? childLinker;
    public object? anything;
    public SceneObject? outside;
    public Component? outsideComponent;
}

public class InstantiateTests
{
    [Fact]
    public void ACopyPointsIntoItselfKeepsOutsideReferencesAndWakesWhileTheTemplateStaysAsleep()
    {
        var w = new TestWorld();
        var outside = Probe.On("outside");
        var parent = new SceneObject("parent");
        parent.transform.LocalPosition = new Vector3(5, 0, 0);
        w.Add(outside.gameObject);
        w.Add(parent);

        var template = new SceneObject("T");
        template.transform.LocalPosition = new Vector3(1, 0, 0);
        var top = template.AddComponent<Linker>();
        var child = new SceneObject("Tc", template.transform);
        var low = child.AddComponent<Linker>();
        top.self = template;
        top.childTransform = child.transform;
        top.childLinker = low;
        top.anything = child;
        top.outside = outside.gameObject;
        top.outsideComponent = outside;
        low.anything = "text";
        low.self = template;

        var loose = w.world.Instantiate(template);
        var placed = w.world.Instantiate(template, parent.transform);
        w.Step(2);

        foreach (var copy in new[] { loose, placed })
        {
            Assert.NotSame(template, copy);
            var cTop = copy.GetComponent<Linker>()!;
            var cChild = copy.transform.GetChild(0).gameObject;
            var cLow = cChild.GetComponent<Linker>()!;
            Assert.Same(copy, cTop.self);
            Assert.Same(cChild.transform, cTop.childTransform);
            Assert.Same(cLow, cTop.childLinker);
            Assert.Same(cChild, cTop.anything);
            Assert.Same(copy, cLow.self);
            Assert.Equal("text", cLow.anything);
            Assert.Same(outside.gameObject, cTop.outside);
            Assert.Same(outside, cTop.outsideComponent);
        }
        Assert.Same(child, top.childTransform!.gameObject);
        Assert.Same(low, top.childLinker);

        Assert.Equal(new Vector3(1, 0, 0), loose.transform.Position);
        Assert.Equal(new Vector3(6, 0, 0), placed.transform.Position);
        Assert.Same(parent.transform, placed.transform.parent);

        var hooks = w.TakeHooks();
        Assert.Equal(2, hooks.Count(h => h == "T.Awake"));
        Assert.Equal(2, hooks.Count(h => h == "Tc.Start"));
        Assert.Equal(0, top.hookCalls + low.hookCalls);
        Assert.Null(template.world);
    }
}
