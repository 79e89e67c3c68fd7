using System.Runtime.CompilerServices;

namespace Voxiderm.Engine;

/// <summary>
/// A class-wide value (an <c>Instance</c>, a shared time stamp, a notification) kept per world:
/// the app runs one world, so it is one value for the whole app, while worlds side by side in
/// tests each have their own. It is read and written for <see cref="World.Current"/>, the world
/// whose frame, hook or call is running; outside any world it falls back to a slot of its own.
/// </summary>
public sealed class ClassWide<T>
{
    private sealed class Box { public T value = default!; }

    private readonly ConditionalWeakTable<World, Box> perWorld = new();
    private readonly Func<T> initial;
    private readonly Box outside;

    public ClassWide(T initialValue = default!) : this(() => initialValue) { }

    public ClassWide(Func<T> initial)
    {
        this.initial = initial;
        outside = new Box { value = initial() };
    }

    private Box Slot(World? w) => w == null ? outside : perWorld.GetValue(w, _ => new Box { value = initial() });

    /// <summary>The value for the running world.</summary>
    public T Value
    {
        get => Slot(World.Current).value;
        set => Slot(World.Current).value = value;
    }

    /// <summary>The value for a given world (tests read it from outside a frame).</summary>
    public T In(World world) => Slot(world).value;

    public void Set(World world, T value) => Slot(world).value = value;
}
