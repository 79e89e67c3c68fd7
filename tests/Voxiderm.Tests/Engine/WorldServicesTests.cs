using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Tests.Engine;

public class WorldServicesTests
{
    private sealed class Service(string by) { public readonly string by = by; }

    [Theory]
    [InlineData("default only", "default")]
    [InlineData("set before the default", "host")]
    [InlineData("set after the default", "host")]
    public void AServiceTheHostSetsWinsOverTheDefaultWhichIsMadeOnceWhenFirstAskedFor(string order, string expected)
    {
        var services = new World(new HeadlessHost(), new Logger { WriteToStandardError = false }).Services;
        int made = 0;
        if (order == "set before the default") services.Set(new Service("host"));
        services.SetDefault(() => { made++; return new Service("default"); });
        if (order == "set after the default") services.Set(new Service("host"));
        Assert.Equal(0, made);

        var first = services.Require<Service>();
        Assert.Equal(expected, first.by);
        Assert.Same(first, services.Get<Service>());
        Assert.Equal(expected == "default" ? 1 : 0, made);
        Assert.Throws<InvalidOperationException>(() => services.Require<string>());
    }

    private sealed class WorldWitness : Component
    {
        public readonly List<World?> seen = new();
        protected override void OnEnable() => seen.Add(World.Current);
        protected override void OnDisable() => seen.Add(World.Current);
    }

    [Fact]
    public void AHookRunsAsItsWorldAlsoWhenTheObjectIsSwitchedFromOutsideAFrame()
    {
        var t = new TestWorld();
        var witness = new SceneObject("witness").AddComponent<WorldWitness>();
        witness.gameObject.SetActive(false);
        t.Add(witness.gameObject);

        witness.gameObject.SetActive(true);
        witness.gameObject.SetActive(false);

        Assert.Equal(new World?[] { t.world, t.world }, witness.seen);
        Assert.Null(World.Current);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void OnlyAnOpenPanelThatCoversTheWindowCountsAsAFullWindowOverlay(bool covers, bool expected)
    {
        var t = new TestWorld();
        var canvas = t.Add(new SceneObject("Canvas"));
        canvas.AddComponent<RectLayout>();
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("Panel", canvas.transform);
        panel.AddComponent<RectLayout>();
        panel.AddComponent<FocusScope>().coversWindow = covers;
        t.Step();
        Assert.Equal(expected, t.world.UI.fullWindowOverlayOpen);

        panel.SetActive(false);
        Assert.False(t.world.UI.fullWindowOverlayOpen);
    }
}
