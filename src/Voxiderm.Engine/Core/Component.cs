using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Voxiderm.Engine;

/// <summary>
/// Behaviour attached to a scene object. The world calls the hooks: <see cref="Awake"/> when the
/// object is first active in a world, <see cref="OnEnable"/>/<see cref="OnDisable"/> when it becomes
/// active or inactive, <see cref="Start"/> before its first <see cref="Update"/>, then
/// <see cref="Update"/> and <see cref="LateUpdate"/> every frame, <see cref="OnDestroy"/> at the end.
/// </summary>
// The world reads which hooks a component type overrides, and a copy from a template redirects its
// fields (Cloner), by reflection: a trimmed or native build keeps those members of every component type.
[DynamicallyAccessedMembers(TypeHooks.Members | Cloner.Members)]
public abstract class Component
{
    private bool enabledFlag = true;

    public SceneObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string tag => gameObject.tag;
    public string name => gameObject.name;

    /// <summary>The world this component lives in; only valid once the object is in one.</summary>
    public World world => gameObject.world ?? throw new InvalidOperationException($"{GetType().Name} on '{gameObject.name}' is not in a world");

    internal bool awakened, started, enabledActive, destroyed;
    private TypeHooks? hooks;

    /// <summary>Which of the frame's hooks this component's type has, and its execution order.</summary>
    internal TypeHooks Hooks => hooks ??= TypeHooks.Of(GetType());

    public bool isDestroyed => destroyed;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            var w = gameObject?.world;
            if (w != null) w.structureVersion++;
            if (w == null || !gameObject!.activeInHierarchy) return;
            if (value) w.Activate(this);
            else w.Deactivate(this);
        }
    }

    public bool isActiveAndEnabled => enabledFlag && !destroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTransformParentChanged() { }
    /// <summary>The app was paused (<paramref name="pause"/> true: its window minimized) or resumed; called on active components at the start of a frame.</summary>
    protected internal virtual void OnApplicationPause(bool pause) { }

    // Engine services, reached through the world so that every scene runs on its own clock.
    public EngineTime Time => world.Time;
    public Input Input => world.Input;
    public Logger Log => world.Log;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of scaled time.</summary>
    public Timer Invoke(Action action, float delay) => world.Timers.Once(this, delay, action);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> and then every <paramref name="interval"/> seconds.</summary>
    public Timer InvokeRepeating(Action action, float delay, float interval) =>
        world.Timers.Repeat(this, delay, interval, action);

    /// <summary>As <see cref="InvokeRepeating"/>, on unscaled time: it goes on while the time scale is 0.</summary>
    public Timer InvokeRepeatingUnscaled(Action action, float delay, float interval) =>
        world.Timers.Repeat(this, delay, interval, action, unscaled: true);

    /// <summary>As <see cref="Invoke"/>, on unscaled time.</summary>
    public Timer InvokeUnscaled(Action action, float delay) => world.Timers.Once(this, delay, action, unscaled: true);

    public void CancelInvoke() => world.Timers.CancelAll(this);

    /// <summary>Runs an asynchronous routine on the main thread; its faults are logged.</summary>
    public Task StartRoutine(Func<Task> routine) => world.StartRoutine(routine);

    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.awakened = c.started = c.enabledActive = c.destroyed = false;
        return c;
    }

    /// <summary>Called on a copy made from a template, after its references were remapped, before any hook.</summary>
    protected internal virtual void OnCloned() { }

    public override string ToString() => $"{GetType().Name} on {gameObject?.name}";
}

/// <summary>What the world asks of a component type, read once a type: the hooks it overrides and its execution order.</summary>
internal sealed class TypeHooks
{
    private static readonly ConcurrentDictionary<Type, TypeHooks> known = new();

    public readonly bool update, late, waitsForStart, everyFrame;
    public readonly int order;

    /// <summary>What is read of a component type: its methods, where the hooks' overrides are looked for.</summary>
    public const DynamicallyAccessedMemberTypes Members = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private TypeHooks([DynamicallyAccessedMembers(Members)] Type t)
    {
        const BindingFlags f = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        bool Overrides(string m, params Type[] parameters) => t.GetMethod(m, f, parameters)?.DeclaringType != typeof(Component);
        update = Overrides("Update");
        late = Overrides("LateUpdate");
        // Without these, whether the component has started changes nothing.
        waitsForStart = update || late || Overrides("Start");
        // What the world walks each frame, or when the app is paused or resumed.
        everyFrame = update || late || Overrides("OnApplicationPause", typeof(bool));
        order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
    }

    public static TypeHooks Of([DynamicallyAccessedMembers(Members)] Type t) =>
        known.TryGetValue(t, out var hooks) ? hooks : known.GetOrAdd(t, new TypeHooks(t));
}

/// <summary>Orders components within a wave: lower first; equal values keep hierarchy order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
