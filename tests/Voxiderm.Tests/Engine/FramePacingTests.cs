using System.Numerics;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Tests.Engine;

/// <summary>When the frame loop may sleep: what each frame asks of the host, on the headless host's stepped clock.</summary>
public class FramePacingTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Asks for frames in its updates while <see cref="moving"/>; runs <see cref="ask"/> once, late in
    /// the next frame, after the frame's routines have had their turn.
    /// </summary>
    private sealed class Asker : Component
    {
        public Action<World>? ask;
        public bool moving;
        protected override void Update()
        {
            if (moving) world.Pacing.RequestFrame();
        }

        protected override void LateUpdate()
        {
            var a = ask;
            ask = null;
            a?.Invoke(world);
        }
    }

    /// <summary>A world with an asker and a second object, run until it has settled.</summary>
    private static (TestWorld w, Asker asker, SceneObject other) Settled()
    {
        var w = new TestWorld();
        var asker = new SceneObject("asker").AddComponent<Asker>();
        w.Add(asker.gameObject);
        var other = w.Add(new SceneObject("other"));
        w.Step(FramePacing.SettleFrames + 2);
        Assert.True(w.host.nextFrame.waitsForEvent, $"a world with nothing to do asked for a frame {w.host.nextFrame}");
        return (w, asker, other);
    }

    public static TheoryData<string, Action<World, SceneObject>, double> Asks => new()
    {
        { "nothing", (_, _) => { }, double.PositiveInfinity },
        { "an unscaled timer in 2 s", (w, _) => w.Timers.Once(null, 2, () => { }, unscaled: true), 2 },
        { "a timer in 2 s of a clock at half speed", (w, _) => { w.Time.timeScale = 0.5f; w.Timers.Once(null, 2, () => { }); }, 4 },
        { "a timer of a held clock", (w, _) => { w.Time.timeScale = 0; w.Timers.Once(null, 2, () => { }); }, double.PositiveInfinity },
        { "a repeating timer, first in 1.5 s", (w, _) => w.Timers.Repeat(null, 1.5f, 5, () => { }, unscaled: true), 1.5 },
        { "a routine waiting 1.5 s", (w, _) => w.StartRoutine(async () => await w.WaitSecondsUnscaled(1.5f)), 1.5 },
        { "a routine waiting 1 s of a clock at double speed", (w, _) => { w.Time.timeScale = 2; w.StartRoutine(async () => await w.WaitSeconds(1)); }, 0.5 },
        { "a routine waiting for the next frame", (w, _) => w.StartRoutine(async () => await w.NextFrame()), 0 },
        { "a routine waiting for what holds already", (w, _) => w.StartRoutine(async () => await w.WaitUntil(() => true)), 0 },
        { "a routine waiting for what never comes", (w, _) => w.StartRoutine(async () => await w.WaitUntil(() => false)), double.PositiveInfinity },
        { "a routine waiting for what comes in 3 s", (w, _) => w.StartRoutine(async () => await w.WaitUntil(() => false, w.Time.unscaledTime + 3)), 3 },
        { "a wake in a quarter of a second", (w, _) => w.Pacing.WakeAt(w.Time.unscaledTime + 0.25f), 0.25 },
        { "two wakes: the earlier", (w, _) => { w.Pacing.WakeAt(w.Time.unscaledTime + 2); w.Pacing.WakeAt(w.Time.unscaledTime + 1); }, 1 },
        { "something moving", (w, _) => w.Pacing.RequestFrame(), 0 },
        { "work posted to the main thread", (w, _) => w.Context.Post(_ => { }, null), 0 },
        { "an object destroyed at the end of the frame", (w, other) => w.Destroy(other), 0 },
        { "an object switched off", (_, other) => other.SetActive(false), 0 },
    };

    [Theory]
    [MemberData(nameof(Asks))]
    public void AFrameAsksForTheNextWhenWhatWaitsIsDue(string what, Action<World, SceneObject> ask, double seconds)
    {
        var (w, asker, other) = Settled();
        asker.ask = world => ask(world, other);
        w.Step();
        var due = w.host.nextFrame;
        if (double.IsPositiveInfinity(seconds)) Assert.True(due.waitsForEvent, $"{what}: {due}");
        else Assert.True(Math.Abs(due.seconds - seconds) < 1e-4, $"{what}: {due}, not in {seconds} s");
    }

    [Fact]
    public void AnIdleWorldSleepsBetweenItsTimersAndTheyKeepTheirTimes()
    {
        var (w, _, _) = Settled();
        var ticks = new List<float>();
        var once = new List<float>();
        w.world.Timers.Repeat(null, 5, 5, () => ticks.Add(w.world.Time.unscaledTime), unscaled: true);
        w.world.Timers.Once(null, 7.25f, () => once.Add(w.world.Time.unscaledTime));
        float start = w.world.Time.unscaledTime;

        var frames = w.host.RunPaced(w.world, 30.5f);

        // Each tick in the first frame at or after its time; one frame a timer, and no frame between.
        Assert.Equal(6, ticks.Count);
        for (int k = 0; k < ticks.Count; k++) Assert.InRange(ticks[k] - start, 5 * (k + 1) - 1e-3f, 5 * (k + 1) + Frame);
        Assert.InRange(Assert.Single(once) - start, 7.25f - 1e-3f, 7.25f + Frame);
        Assert.InRange(frames.Count, 7, 7 + 2 * 7);
    }

    [Fact]
    public void WhatMovesKeepsItsRateWhileItMovesAndTheLoopSleepsOnceItStops()
    {
        var (w, asker, _) = Settled();
        asker.moving = true;
        Assert.Equal(60, w.host.RunPaced(w.world, 1).Count);

        asker.moving = false;
        var after = w.host.RunPaced(w.world, 10);
        // The frame that saw it stop, then none.
        Assert.Single(after);
        Assert.True(w.host.nextFrame.waitsForEvent);
    }

    [Fact]
    public void AMinimizedWindowDrawsNothingThatOnlyMovesButItsTimersRun()
    {
        var (w, asker, _) = Settled();
        asker.moving = true;
        var ticks = new List<float>();
        w.world.Timers.Once(null, 3, () => ticks.Add(w.world.Time.unscaledTime), unscaled: true);
        w.host.IsPaused = true;
        // The frames that hear of the pause and settle, then only the timer's.
        var frames = w.host.RunPaced(w.world, 5);
        Assert.InRange(frames.Count, 2, FramePacing.SettleFrames + 2);
        Assert.Single(ticks);

        w.host.IsPaused = false;
        Assert.Equal(60, w.host.RunPaced(w.world, 1).Count);
    }

    public static TheoryData<string, Action<HeadlessHost>> Inputs => new()
    {
        { "the pointer moved", h => h.MoveMouse(new Vector2(10, 20)) },
        { "a quick click", h => h.Click() },
        { "a key tapped", h => h.Tap(KeyCode.B) },
        { "text typed", h => h.Type("a") },
        { "the wheel turned", h => h.Scroll(1) },
        { "a file dropped", h => h.Drop("/tmp/skin.png") },
        { "the window resized", h => h.ScreenWidth = 1000 },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void InputDrawsTheFramesAfterItThenTheLoopSleepsAgain(string what, Action<HeadlessHost> input)
    {
        var (w, _, _) = Settled();
        input(w.host);
        for (int k = 0; k <= FramePacing.SettleFrames - 1; k++)
        {
            w.Step();
            Assert.True(w.host.nextFrame.atOnce, $"{what}: the frame {k + 1} after it asked {w.host.nextFrame}");
        }
        w.Step();
        Assert.True(w.host.nextFrame.waitsForEvent, $"{what}: still {w.host.nextFrame}");
    }

    [Fact]
    public async Task WorkPostedFromAnotherThreadWakesTheLoopAndRunsInTheFrameWoken()
    {
        var (w, _, _) = Settled();
        int wakes = w.host.Wakes;
        bool ran = false;
        await Task.Run(() => w.world.Context.Post(_ => ran = true, null));
        Assert.True(w.host.Wakes > wakes);

        w.Step();
        Assert.True(ran);
        Assert.True(w.host.nextFrame.waitsForEvent);
    }

    /// <summary>A canvas filling the window, settled.</summary>
    private static (TestWorld w, SceneObject canvas) Canvas()
    {
        var w = new TestWorld();
        var canvas = w.Add(new SceneObject("Canvas"));
        canvas.AddComponent<RectLayout>();
        canvas.AddComponent<Canvas>();
        return (w, canvas);
    }

    private static void Settle(TestWorld w)
    {
        w.Step(FramePacing.SettleFrames + 2);
        Assert.False(w.host.nextFrame.atOnce, $"still {w.host.nextFrame}");
    }

    [Fact]
    public void AFocusedFieldWakesTheLoopAtEachBlinkOfItsCaretAndForAHeldKeysRepeats()
    {
        var (w, canvas) = Canvas();
        var field = new SceneObject("Field", canvas.transform).AddComponent<InputField>();
        field.gameObject.AddComponent<RectLayout>();
        field.text = new string('x', 40);
        w.Step();
        w.world.UI.Focus(field);
        // Focusing selects the text: End puts the caret after it.
        w.host.Tap(KeyCode.End);
        // The caret's blinks are counted from the frame that moved it.
        float focusedAt = w.world.Time.unscaledTime + Frame;
        Settle(w);

        // The caret shows for 0.55 s of each second: a frame when it goes, one when it comes back.
        var frames = w.host.RunPaced(w.world, 3);
        var phases = frames.Select(t => (t - focusedAt) % 1f).ToList();
        Assert.True(frames.Count is >= 6 and <= 8, string.Join(" ", phases.Select(p => p.ToString("0.0000"))));
        Assert.All(phases.Skip(1), p => Assert.True(p is > 0.55f - 1e-4f and < 0.56f or < 0.01f or > 1 - 1e-4f, $"a frame at {p:0.0000} s of a blink"));

        // Backspace held: one at once, then again after 0.45 s and every 0.04 s, with no other input.
        w.host.KeyDown(KeyCode.Backspace);
        w.host.RunPaced(w.world, 1);
        Assert.InRange(40 - field.text.Length, 1 + (int)((1 - 0.45f) / 0.04f) - 2, 1 + (int)((1 - 0.45f) / 0.04f) + 1);
        w.host.KeyUp(KeyCode.Backspace);
    }

    [Fact]
    public void APointerRestingOnAButtonWakesTheLoopToShowItsTooltip()
    {
        var (w, canvas) = Canvas();
        var button = new SceneObject("Button", canvas.transform);
        button.AddComponent<RectLayout>().Centered(200, 100);
        button.AddComponent<Image>();
        button.AddComponent<Button>().tooltip = "Zoom in";
        Settle(w);

        w.host.MoveMouse(new Vector2(640, 400));
        float restedAt = w.world.Time.unscaledTime + Frame;
        var frames = w.host.RunPaced(w.world, 2);

        Assert.Contains(frames, t => Math.Abs(t - restedAt - UISystem.TooltipDelay) < Frame + 1e-4f);
        Assert.Contains("Zoom in", w.host.HeadlessRenderer.Texts);
        Assert.True(w.host.nextFrame.waitsForEvent, $"the tip shown, still {w.host.nextFrame}");
    }
}
