using Voxiderm.Engine;

namespace Voxiderm.Tests.Engine;

public class TimeTests
{
    // Quarter-second frames keep the clock exact in binary floating point.
    private const float Quarter = 0.25f;

    private static (TestWorld w, Quiet owner) WithOwner()
    {
        var w = new TestWorld();
        var owner = new SceneObject("owner").AddComponent<Quiet>();
        w.Add(owner.gameObject);
        return (w, owner);
    }

    [Fact]
    public void ScaledTimeFollowsTimeScaleAndUnscaledTimeDoesNot()
    {
        var (w, owner) = WithOwner();
        var time = w.world.Time;
        int calls = 0;
        owner.Invoke(() => calls++, 0.5f);

        time.timeScale = 0.5f;
        w.Step(4, Quarter);
        Assert.Equal(0.5f, time.time);
        Assert.Equal(1f, time.unscaledTime);
        Assert.Equal(0.125f, time.deltaTime);
        Assert.Equal(Quarter, time.unscaledDeltaTime);
        Assert.Equal(4, time.frameCount);
        Assert.Equal(1, calls);

        // A negative scale stops the scaled clock, and the timers with it.
        owner.Invoke(() => calls++, 0.1f);
        time.timeScale = -2f;
        w.Step(8, Quarter);
        Assert.Equal(0f, time.timeScale);
        Assert.Equal(0.5f, time.time);
        Assert.Equal(3f, time.unscaledTime);
        Assert.Equal(1, calls);
        time.timeScale = 1f;
        w.Step(1, Quarter);
        Assert.Equal(2, calls);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.9f, 4)]
    [InlineData(1f, 4)]
    [InlineData(1.001f, 5)]
    public void InvokeFiresOnceAtTheFirstFrameItIsDue(float delay, int frame)
    {
        var (w, owner) = WithOwner();
        var fired = new List<int>();
        owner.Invoke(() => fired.Add(w.world.Time.frameCount), delay);
        w.Step(20, Quarter);
        Assert.Equal(new[] { frame }, fired);
        Assert.Equal(0, w.world.Timers.Count);
    }

    [Theory]
    [InlineData(0.5f, 0.25f, 186, 11)]   // 0.5, 0.75 … 3.0 within 3.1 s
    [InlineData(1f, 1f, 150, 2)]
    [InlineData(0f, 0.001f, 60, 60)]     // due many times a frame, fired once a frame
    public void InvokeRepeatingFiresAfterItsDelayThenEveryInterval(float delay, float interval, int frames, int expected)
    {
        var (w, owner) = WithOwner();
        var times = new List<float>();
        var framesFired = new List<int>();
        owner.InvokeRepeating(() => { times.Add(w.world.Time.time); framesFired.Add(w.world.Time.frameCount); }, delay, interval);
        w.Step(frames, 1f / 60f);

        Assert.Equal(expected, times.Count);
        Assert.Equal(framesFired.Count, framesFired.Distinct().Count());
        Assert.InRange(times[0], delay - 1e-4f, delay + 1f / 60f);
        if (interval > 1f / 60f)
            for (int i = 1; i < times.Count; i++)
                Assert.InRange(times[i] - times[i - 1], interval - 1f / 60f - 1e-4f, interval + 1f / 60f + 1e-4f);
    }
}

public class RoutineTests
{
    [Fact]
    public void ARoutineResumesOnTheSteppingThreadAtTheFrameItWaitsFor()
    {
        var w = new TestWorld();
        var world = w.world;
        int mainThread = Environment.CurrentManagedThreadId;
        var marks = new List<string>();
        var threads = new HashSet<int>();
        void Mark(string what)
        {
            marks.Add($"{what}@{world.Time.frameCount}");
            threads.Add(Environment.CurrentManagedThreadId);
        }

        var routine = world.StartRoutine(async () =>
        {
            Mark("begin");
            await world.NextFrame();
            Mark("next");
            await world.WaitSeconds(1);
            Mark("waited");
            await world.NextFrame();
            Mark("end");
        });
        Assert.Equal(new[] { "begin@0" }, marks);

        w.Step(1, 0.25f);
        Assert.Equal(new[] { "begin@0", "next@1" }, marks);
        w.Step(3, 0.25f); // the wait began at 0.25 s: due at 1.25 s, frame 5
        Assert.Equal(2, marks.Count);
        w.Step(1, 0.25f);
        Assert.Equal("waited@5", marks[^1]);
        Assert.False(routine.IsCompleted);
        w.Step(1, 0.25f);
        Assert.Equal("end@6", marks[^1]);
        Assert.True(routine.IsCompletedSuccessfully);
        Assert.Equal(new[] { mainThread }, threads);
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndTheFramesGoOn()
    {
        var w = new TestWorld();
        var world = w.world;
        var ticking = Probe.On("ticking");
        w.Add(ticking.gameObject);
        var routine = world.StartRoutine(async () =>
        {
            await world.NextFrame();
            throw new InvalidOperationException("routine broke here");
        });

        w.Step();
        Assert.True(routine.IsFaulted);
        Assert.Contains(w.Errors(), e => e.Contains("routine broke here"));
        w.Step(2);
        Assert.Equal(3, w.TakeHooks().Count(h => h == "ticking.Update"));
        Assert.Equal(3, world.Time.frameCount);
    }

    [Fact]
    public void WorkAwaitedOnAnotherThreadResumesOnTheMainThreadWhenTheWorldPumps()
    {
        var w = new TestWorld();
        var world = w.world;
        int mainThread = Environment.CurrentManagedThreadId;
        using var gate = new ManualResetEventSlim();
        int workerThread = 0, resumedThread = 0, resumedFrame = -1;

        var routine = world.StartRoutine(async () =>
        {
            workerThread = await Task.Run(() => { gate.Wait(); return Environment.CurrentManagedThreadId; });
            resumedThread = Environment.CurrentManagedThreadId;
            resumedFrame = world.Time.frameCount;
        });

        w.Step(3);
        Assert.Equal(-1, resumedFrame);
        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => world.Context.Pending > 0, TimeSpan.FromSeconds(30)), "the continuation was never posted");
        Assert.Equal(-1, resumedFrame);

        w.Step();
        Assert.Equal(4, resumedFrame);
        Assert.Equal(mainThread, resumedThread);
        Assert.NotEqual(mainThread, workerThread);
        Assert.True(routine.IsCompletedSuccessfully);
    }
}
