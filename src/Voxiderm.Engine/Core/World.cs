namespace Voxiderm.Engine;

/// <summary>
/// A loaded scene: its root objects, clock, timers, routines and input, and the frame loop.
/// One frame: input poll, first-frame hooks, per-frame hooks, timers and routines,
/// late-frame hooks, drawing, then the destroys asked for during the frame.
/// </summary>
public sealed class World
{
    private readonly List<SceneObject> roots = new();
    // The components with a per-frame hook or a pause hook: the others (a model's thousands of cells) are never walked.
    private readonly List<Component> all = new();
    private readonly List<Component> pendingStart = new();
    // What pendingStart holds, asked of each new component: thousands join in one wave when a model is built.
    private readonly HashSet<Component> pendingStartSet = new(ReferenceEqualityComparer.Instance);
    private readonly List<FrameAwaitable> waiters = new();
    private readonly List<object> pendingDestroy = new();
    private readonly Input.FrameState frameState = new();
    private List<Component>? updateList, lateList;
    private bool orderDirty = true;
    // Which walk of the hierarchy numbered the objects last (see SceneObject.place); walks are counted
    // across worlds, so an object that moved from another world never shows a number of this one's.
    private int orderWalk;
    private static int walks;

    public World(IHost host, Logger? log = null)
    {
        Host = host;
        Log = log ?? new Logger();
        Timers = new Timers(this);
        Context = new MainThreadContext(this);
        Physics = new Physics(this);
        Graphics = new Graphics(this);
        UI = new UI.UISystem(this);
        Pacing = new FramePacing(this);
    }

    public IHost Host { get; }
    public EngineTime Time { get; } = new();
    public Input Input { get; } = new();
    public Timers Timers { get; }
    public Logger Log { get; }
    public MainThreadContext Context { get; }
    public Physics Physics { get; }
    public Graphics Graphics { get; }
    public UI.UISystem UI { get; }
    /// <summary>Whether the loop may sleep after this frame: what moves asks here for the frames it needs.</summary>
    public FramePacing Pacing { get; }
    public Resources Resources { get; set; } = new();
    /// <summary>Objects the host program hands to every scene (the device's settings, a stand-in of an outside SDK), by type.</summary>
    public ServiceBag Services { get; } = new();
    public Settings? Settings { get; set; }
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Set by the host when the user or the app asks to quit.</summary>
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    // ---------------------------------------------------------------- objects

    /// <summary>Adds an object tree as a root; creation hooks of its active objects run at once, in hierarchy order.</summary>
    public SceneObject Add(SceneObject root)
    {
        if (root.transform.parent != null) throw new ArgumentException("only a root object can be added");
        if (root.world == this) return root;
        roots.Add(root);
        // Creation hooks may take class-wide places (an Instance), which belong to this world.
        var previousWorld = current;
        current = this;
        try { root.AttachToWorld(this); }
        finally { current = previousWorld; }
        return root;
    }

    /// <summary>Copies a template subtree under <paramref name="parent"/>; the copy's hooks run as for any new object.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        var copy = Cloner.Clone(template);
        if (parent != null) copy.transform.SetParent(parent, false);
        else Add(copy);
        return copy;
    }

    /// <summary>Removes the object (with its subtree) or the component at the end of the frame.</summary>
    public void Destroy(object target)
    {
        if (target is SceneObject or Component) pendingDestroy.Add(target);
    }

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
        HierarchyChanged();
    }

    internal void RemoveRoot(SceneObject o)
    {
        roots.Remove(o);
        HierarchyChanged();
    }

    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    internal void HierarchyChanged()
    {
        orderDirty = true;
        structureVersion++;
    }

    /// <summary>Grows whenever an object is added, moved, switched on or off, or destroyed.</summary>
    public int structureVersion { get; internal set; }

    internal void ComponentAdded(Component c)
    {
        if (!c.Hooks.everyFrame) return;
        all.Add(c);
        orderDirty = true;
    }

    internal void Activate(Component c)
    {
        if (c.destroyed) return;
        if (!c.awakened)
        {
            c.awakened = true;
            Guard(c, Hook.Awake);
        }
        if (!c.enabled || c.enabledActive || c.destroyed || !c.gameObject.activeInHierarchy) return;
        c.enabledActive = true;
        Guard(c, Hook.OnEnable);
        // Only a component with a first-frame or per-frame hook waits for the start wave: thousands of cells have neither.
        if (!c.started && c.Hooks.waitsForStart && pendingStartSet.Add(c)) pendingStart.Add(c);
    }

    internal void Deactivate(Component c)
    {
        if (!c.enabledActive) return;
        c.enabledActive = false;
        Guard(c, Hook.OnDisable);
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the world, inactive ones included, in hierarchy order.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in roots)
            foreach (var o in r.SelfAndDescendants())
                if (o.tag == tag && o.activeInHierarchy) return o;
        return null;
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Runs one frame of <paramref name="deltaTime"/> unscaled seconds.</summary>
    public void Frame(float deltaTime)
    {
        using var inside = Enter();
        frameRunning = true;
        try
        {
            Time.Advance(deltaTime, (float)Host.RealTime);
            Host.PollInput(frameState);
            Input.Apply(frameState);
            if (Input.anyEvent) Pacing.Settle();
            NotePause();
            RunStartWave();
            UI.ProcessEvents();
            RefreshOrder();
            foreach (var c in updateList!)
                if (c.started && c.isActiveAndEnabled) Guard(c, Hook.Update);
            Timers.Run();
            RunWaiters();
            Context.Pump();
            RefreshOrder();
            foreach (var c in lateList!)
                if (c.started && c.isActiveAndEnabled) Guard(c, Hook.LateUpdate);
            Graphics.Draw();
            FlushDestroys();
            frameRunning = false;
            if (sceneToLoad is { } index) SwitchScene(index);
        }
        finally
        {
            frameRunning = false;
        }
    }

    /// <summary>
    /// Tells the host when the next frame is due, once this frame's work is done and before it is
    /// shown: at once while work waits for a frame (posted work, destroys, new objects to start, a scene
    /// to load, a routine that can go on), else at the first due timer or routine, or what was asked.
    /// </summary>
    internal void ScheduleNextFrame()
    {
        bool waiting = Context.Pending > 0 || pendingDestroy.Count > 0 || pendingStart.Count > 0 || sceneToLoad != null;
        float due = Timers.NextDue();
        foreach (var w in waiters) due = Math.Min(due, w.DueAt);
        Host.ScheduleNextFrame(Pacing.Decide(waiting, due));
    }

    /// <summary>Runs <paramref name="action"/> with this world's main-thread context, as a hook would run.</summary>
    public void Call(Action action)
    {
        using var inside = Enter();
        action();
    }

    /// <summary>
    /// Runs what follows as this world's code: its main-thread context for routines, and
    /// <see cref="Current"/> for class-wide values; both are put back when the scope ends.
    /// </summary>
    private Inside Enter()
    {
        var scope = new Inside(SynchronizationContext.Current, current);
        SynchronizationContext.SetSynchronizationContext(Context);
        current = this;
        return scope;
    }

    private readonly struct Inside(SynchronizationContext? context, World? world) : IDisposable
    {
        public void Dispose()
        {
            SynchronizationContext.SetSynchronizationContext(context);
            current = world;
        }
    }

    [ThreadStatic] private static World? current;

    /// <summary>
    /// The world whose frame, hook or <see cref="Call"/> is running on this thread. What the app
    /// names class-wide (an <c>Instance</c>, a shared time stamp) lives in this world's
    /// <see cref="Services"/>, so that worlds side by side (tests) never share it.
    /// </summary>
    public static World? Current => current;

    /// <summary>The services of <see cref="Current"/>; a clear error when no world's code is running.</summary>
    public static ServiceBag CurrentServices =>
        current?.Services ?? throw new InvalidOperationException("a class-wide value was used outside any world's frame, hook or call");

    // ---------------------------------------------------------------- scenes

    private readonly Dictionary<int, Action<World>> sceneBuilders = new();
    private readonly HashSet<SceneObject> kept = new();
    private int? sceneToLoad;

    /// <summary>The build index of the scene loaded last; -1 before any.</summary>
    public int loadedSceneIndex { get; private set; } = -1;

    /// <summary>Raised after a scene was built by <see cref="LoadScene"/>, with its index.</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>Names the code that builds the scene of build index <paramref name="index"/>.</summary>
    public void RegisterScene(int index, Action<World> build) => sceneBuilders[index] = build;

    /// <summary>
    /// Replaces the loaded scene by scene <paramref name="index"/> at the end of the current frame
    /// (at once outside a frame): every root object is destroyed except those kept with
    /// <see cref="DontDestroyOnLoad"/>, then the scene is built. An unknown index is logged and ignored.
    /// </summary>
    public void LoadScene(int index)
    {
        if (!sceneBuilders.ContainsKey(index))
        {
            Log.Error($"no scene with build index {index}");
            return;
        }
        if (frameRunning) sceneToLoad = index;
        else Call(() => SwitchScene(index));
    }

    private bool frameRunning;

    private void SwitchScene(int index)
    {
        sceneToLoad = null;
        kept.RemoveWhere(o => o.destroyed);
        foreach (var r in roots.ToArray())
            if (!kept.Contains(r)) Destroy(r);
        FlushDestroys();
        loadedSceneIndex = index;
        sceneBuilders[index](this);
        SceneLoaded?.Invoke(index);
    }

    /// <summary>Keeps the root object of <paramref name="o"/> (and so <paramref name="o"/>) alive across scene changes.</summary>
    public void DontDestroyOnLoad(SceneObject o)
    {
        var t = o.transform;
        while (t.parent != null) t = t.parent;
        kept.Add(t.gameObject);
    }

    private bool paused;

    /// <summary>Tells every active component once when the host's pause state changes.</summary>
    private void NotePause()
    {
        bool now = Host.IsPaused;
        if (now == paused) return;
        paused = now;
        Pacing.Settle();
        foreach (var c in all.ToArray())
            if (c.isActiveAndEnabled) Guard(() => c.OnApplicationPause(now), c, "OnApplicationPause");
    }

    private void RunStartWave()
    {
        // Components that become active during the wave start in the same wave.
        while (pendingStart.Count > 0)
        {
            RefreshOrder();
            var batch = pendingStart.ToList();
            pendingStart.Clear();
            pendingStartSet.Clear();
            SortInOrder(batch);
            foreach (var c in batch)
            {
                if (c.started || c.destroyed || !c.isActiveAndEnabled) continue;
                c.started = true;
                Guard(c, Hook.Start);
            }
        }
    }

    private void RefreshOrder()
    {
        if (!orderDirty && updateList != null) return;
        int index = 0;
        orderWalk = Interlocked.Increment(ref walks);
        foreach (var r in roots) r.Number(orderWalk, ref index);
        all.RemoveAll(c => c.destroyed || c.gameObject.world != this);
        updateList = all.Where(c => c.Hooks.update).ToList();
        lateList = all.Where(c => c.Hooks.late).ToList();
        SortInOrder(updateList);
        SortInOrder(lateList);
        orderDirty = false;
    }

    /// <summary>
    /// Sorts components by execution order, then hierarchy order, then place on their object. Each
    /// component's key is read once: one wave of a model being built holds ten thousand components.
    /// </summary>
    private void SortInOrder(List<Component> list)
    {
        if (list.Count < 2) return;
        var items = list.ToArray();
        var keys = new OrderKey[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            var c = items[i];
            var o = c.gameObject;
            keys[i] = new OrderKey(c.Hooks.order, o.placeWalk == orderWalk ? o.place : int.MaxValue, o.components.IndexOf(c));
        }
        Array.Sort(keys, items);
        list.Clear();
        list.AddRange(items);
    }

    private readonly record struct OrderKey(int execution, int place, int index) : IComparable<OrderKey>
    {
        public int CompareTo(OrderKey o)
        {
            int c = execution.CompareTo(o.execution);
            if (c != 0) return c;
            c = place.CompareTo(o.place);
            return c != 0 ? c : index.CompareTo(o.index);
        }
    }

    private void FlushDestroys()
    {
        while (pendingDestroy.Count > 0)
        {
            var list = pendingDestroy.ToList();
            pendingDestroy.Clear();
            foreach (var target in list)
            {
                if (target is Component c) DestroyComponent(c);
                else if (target is SceneObject o && !o.destroyed)
                {
                    bool wasActive = o.activeInHierarchy;
                    foreach (var d in o.SelfAndDescendants().Reverse())
                    {
                        foreach (var comp in d.components.ToArray())
                        {
                            if (wasActive) Deactivate(comp);
                            DestroyComponent(comp);
                        }
                        d.destroyed = true;
                    }
                    if (o.transform.parent != null) o.transform.parent.children.Remove(o.transform);
                    else roots.Remove(o);
                    HierarchyChanged();
                }
            }
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        Deactivate(c);
        c.destroyed = true;
        if (c.awakened) Guard(c, Hook.OnDestroy);
        Timers.CancelAll(c);
        orderDirty = true;
    }

    // ---------------------------------------------------------------- routines

    /// <summary>Resumes at the routine step of the next frame.</summary>
    public FrameAwaitable NextFrame()
    {
        int frame = Time.frameCount;
        return new FrameAwaitable(this, () => Time.frameCount > frame, () => float.NegativeInfinity);
    }

    /// <summary>Resumes once <paramref name="seconds"/> of scaled time have passed.</summary>
    public FrameAwaitable WaitSeconds(float seconds)
    {
        float due = Time.time + seconds;
        return new FrameAwaitable(this, () => Time.time >= due, () => Time.UnscaledAt(due));
    }

    /// <summary>Resumes once <paramref name="seconds"/> of unscaled time have passed (goes on while the time scale is 0).</summary>
    public FrameAwaitable WaitSecondsUnscaled(float seconds)
    {
        float due = Time.unscaledTime + seconds;
        return new FrameAwaitable(this, () => Time.unscaledTime >= due, () => due);
    }

    /// <summary>
    /// Resumes on the first frame at which <paramref name="condition"/> holds. It is read at every frame
    /// that runs, and asks for none: a condition on the main thread's state comes true in a frame. One
    /// that comes true with time alone names when, in <paramref name="wakeAt"/> (the unscaled clock).
    /// </summary>
    public FrameAwaitable WaitUntil(Func<bool> condition, float wakeAt = float.PositiveInfinity) =>
        new(this, condition, () => condition() ? float.NegativeInfinity : wakeAt);

    internal void AddWaiter(FrameAwaitable w) => waiters.Add(w);

    private void RunWaiters()
    {
        foreach (var w in waiters.ToArray())
            if (w.TryRun()) waiters.Remove(w);
    }

    public Task StartRoutine(Func<Task> routine)
    {
        using var inside = Enter();
        var task = routine();
        // Logged inline, so that a fault shows in the log of the frame where it happened.
        task.ContinueWith(t => Log.Error($"routine failed: {t.Exception?.GetBaseException()}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }

    // ---------------------------------------------------------------- errors

    /// <summary>
    /// An exception in one hook is logged and does not stop the frame. A hook runs as its world's
    /// (<see cref="Current"/>), also when an object is switched on or off from outside a frame.
    /// </summary>
    internal void Guard(Action a, Component c, string hook)
    {
        var previousWorld = current;
        current = this;
        try { a(); }
        catch (Exception e)
        {
            Log.Error($"{hook} of {c.GetType().Name} on '{c.gameObject.name}' failed: {e}");
            if (RethrowHookErrors) throw;
        }
        finally { current = previousWorld; }
    }

    /// <summary>As the guard above for one of the component's own hooks, called without making a delegate: a model's cells run thousands.</summary>
    private void Guard(Component c, Hook hook)
    {
        var previousWorld = current;
        current = this;
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.Awake(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.Start: c.Start(); break;
                case Hook.Update: c.Update(); break;
                case Hook.LateUpdate: c.LateUpdate(); break;
                case Hook.OnDisable: c.OnDisable(); break;
                case Hook.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{hook} of {c.GetType().Name} on '{c.gameObject.name}' failed: {e}");
            if (RethrowHookErrors) throw;
        }
        finally { current = previousWorld; }
    }

    private enum Hook { Awake, OnEnable, Start, Update, LateUpdate, OnDisable, OnDestroy }

    internal void Guard(Action a, string what)
    {
        try { a(); }
        catch (Exception e)
        {
            Log.Error($"{what} failed: {e}");
            if (RethrowHookErrors) throw;
        }
    }

    /// <summary>When true, hook exceptions are rethrown (tests use it to see faults).</summary>
    public bool RethrowHookErrors { get; set; }
}
