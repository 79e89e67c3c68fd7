using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Platform;
using Voxiderm.Tests.Sdk;
using Voxiderm.Tests.Shell;
using Voxiderm.Tests.Storage;
using Voxiderm.Tests.Tools;

namespace Voxiderm.Tests.Editor;

/// <summary>
/// The editor's frames when nothing moves and while something does, run as the window's loop runs
/// them on the headless clock (<see cref="HeadlessHost.RunPaced"/>): it sleeps until its next timer,
/// and whatever moves keeps its frames coming until it stops.
/// </summary>
public sealed class IdleEditorTests : IDisposable
{
    private readonly StorageHarness s = new();

    public void Dispose() => s.Dispose();

    private static void AssertSleeps(EditorHarness h, string after)
    {
        var frames = h.host.RunPaced(h.world, 3);
        Assert.True(frames.Count <= FramePacing.SettleFrames + 4, $"{frames.Count} frames in 3 s after {after}");
        Assert.False(h.host.nextFrame.atOnce, $"after {after} the editor still asks for frames");
    }

    [Fact]
    public void AnIdleEditorSleepsBetweenItsTimersAndItsAutosaveKeepsItsTimes()
    {
        var h = s.Start();
        h.Step(10);
        h.character.cells.Set(21, 40, Fixtures.Red.ToColor());

        var frames = h.host.RunPaced(h.world, 20);

        // A few a timer, not twelve hundred.
        Assert.True(frames.Count < 20, $"{frames.Count} frames in 20 idle seconds");
        // The autosave's ticks, every 5 s from the editor's first frame.
        for (int k = 1; k <= 3; k++)
            Assert.Contains(frames, t => t - (h.frameSeconds + AutoSaveController.Interval * k) is >= -1e-3f and < 1f / 60f + 2e-3f);
        StorageHarness.FinishAutosave(h);
        Assert.Equal(Fixtures.Red, StorageHarness.Decode(s.autosave).GetPixel32(21, 40));
    }

    public static TheoryData<string, Action<EditorHarness>, Action<EditorHarness>> Movers => new()
    {
        { "the walk", h => h.Keys("W"), h => h.Keys("W") },
        { "the spinner of a download", h => h.Open("waiting"), h => { h.editor.view.waitingCanvas.Hide(); h.Step(); } },
        { "an object that spins", h => h.world.Add(new SceneObject("Spinning")).AddComponent<Rotate>(), h => { h.world.Destroy(h.world.FindObjectOfType<Rotate>()!.gameObject); h.Step(); } },
    };

    [Theory]
    [MemberData(nameof(Movers))]
    public void WhatMovesGetsEveryFrameUntilItStops(string what, Action<EditorHarness> start, Action<EditorHarness> stop)
    {
        var h = new EditorHarness();
        AssertSleeps(h, "the start");
        start(h);
        Assert.True(h.host.RunPaced(h.world, 1).Count >= 59, $"{what} did not keep its frames");
        stop(h);
        AssertSleeps(h, what);
    }

    [Fact]
    public void TheSelectionsOutlineWakesTheLoopAtEachOfItsStepsAndNoMore()
    {
        var h = new EditorHarness();
        h.Step(2);
        h.editor.controller.selection.SelectAll();
        h.Step();
        var frames = h.host.RunPaced(h.world, 2);
        // Eight steps a second: about sixteen frames in two seconds, not a hundred and twenty, and not none.
        Assert.InRange(frames.Count, 2 * SelectionDashes.StepsPerSecond - 2, 2 * SelectionDashes.StepsPerSecond + FramePacing.SettleFrames + 4);
        h.editor.controller.selection.Drop();
        h.Step();
        AssertSleeps(h, "the selection is dropped");
    }

    [Fact]
    public void TheMenuSlidesInOnFramesOfItsOwnAlsoWhenTheClickEndsASleep()
    {
        var h = new EditorHarness();
        var menu = h.editor.view.menuCanvas.gameObject;
        var slide = menu.GetComponentInChildren<Voxiderm.Shell.SlideIn>(includeInactive: true)!;
        AssertSleeps(h, "the start");
        h.Click(h.ToolbarButton("Button Menu"));

        var frames = h.host.RunPaced(h.world, 1);
        Assert.Equal(0, slide.panel.anchoredPosition.X, 3);
        // The slide's 0.16 s at 60 frames a second, not one jump.
        Assert.InRange(frames.Count, (int)(slide.seconds * 60) - 1, (int)(slide.seconds * 60) + FramePacing.SettleFrames + 3);
        Assert.False(h.host.nextFrame.atOnce);

        h.Click(ShellDriver.ButtonOn(menu, "Cancel"));
        AssertSleeps(h, "the menu closed");
        // The click that wakes the loop is read in a frame 2.3 s long: the slide still begins at its start.
        h.host.MoveMouse(h.ToolbarButton("Button Menu").GetComponent<RectLayout>()!.screenRect.center);
        h.host.Click();
        h.host.Step(h.world, 1, 2.3f);
        Assert.True(menu.activeSelf);
        Assert.True(slide.panel.anchoredPosition.X < -slide.panel.sizeDelta.X / 2, $"the menu jumped to {slide.panel.anchoredPosition.X}");
    }

    [Fact]
    public void TheRewardedCountdownWakesTheLoopAtEachOfItsSeconds()
    {
        using var a = new AdEditor();
        a.Wait(1);
        a.ad.ShowRewardVideo("idle");
        a.Wait(AdEditor.Frame);
        Assert.Equal("Ends in 5 s", a.cards.countdown.text);

        var frames = a.h.host.RunPaced(a.world, 2.1f);
        Assert.Equal("Ends in 3 s", a.cards.countdown.text);
        a.h.host.RunPaced(a.world, 3);
        Assert.Equal("Thanks for watching", a.cards.countdown.text);
        Assert.True(frames.Count < 20, $"{frames.Count} frames in 2 s of a countdown");
    }

    [Fact]
    public void ATestNotificationArrivesAtItsTimeWhileTheEditorSleeps()
    {
        SimulatedPushService? push = null;
        UtcClock? clock = null;
        var h = new EditorHarness(beforeFirstFrame: e =>
        {
            e.world.Services.Set<IPushService>(push = new SimulatedPushService(e.world));
            e.world.Services.Set<IUtcClock>(clock = new UtcClock(e.world, DateTime.UtcNow));
        });
        // Half way between two of the autosave's ticks, which wake the loop anyway; on a whole second, as the request names its time.
        h.host.Advance(h.world, 2.5f);
        clock!.Set(new DateTime(2026, 12, 24, 9, 0, 0, DateTimeKind.Utc));
        float sentAt = h.world.Time.unscaledTime;
        h.world.Call(() => PushNotificationManager.InstanceIn(h.world)!.SendNotification());
        h.Step();
        Assert.Single(push!.PostedRequests);

        var frames = h.host.RunPaced(h.world, PushNotificationManager.TestNotificationDelay + 1);
        Assert.Single(push.Delivered);
        Assert.Contains(frames, t => t - sentAt - PushNotificationManager.TestNotificationDelay is > -1e-3f and < 0.01f);
    }

    [Fact]
    public void TheStartScreensBarFillsOnEveryFrameThenTheLoopSleeps()
    {
        var host = new HeadlessHost();
        var world = new World(host, new Logger { WriteToStandardError = false })
        {
            Resources = BuiltInResources.Create(),
            Settings = new Settings(Path.Combine(s.root, "settings.json"), new Logger { WriteToStandardError = false }),
            RethrowHookErrors = true,
        };
        world.Services.Set(new DeviceSettings { noAds = true });
        StartScene.Register(world, _ => { });
        world.LoadScene(StartScene.Index);
        var loading = world.FindObjectOfType<CustomLoding>()!;

        var frames = host.RunPaced(world, 10);
        Assert.True(loading.done);
        Assert.InRange(frames.Count, 5 * 60 - 2, 5 * 60 + 30);
        Assert.True(host.nextFrame.waitsForEvent, $"the start screen asks {host.nextFrame}");
    }
}
