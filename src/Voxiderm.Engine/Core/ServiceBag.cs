namespace Voxiderm.Engine;

/// <summary>
/// One object per type, shared by every scene of a world: where the app's parts find what the whole
/// world shares (the platform's services, the settings, the system's named single instances, see
/// <see cref="FirstInstance"/>). Within a scene the parts reach one another through the references
/// its builders set, the editor's through its scene's registries. A host registers what it provides
/// (<see cref="Set{T}"/>, or a maker with <see cref="SetDefault{T}"/> that runs when the object is
/// first asked for); a test puts its own stand-in in the same place.
/// </summary>
public sealed class ServiceBag
{
    private readonly Dictionary<Type, object> items = new();
    private readonly Dictionary<Type, Func<object>> makers = new();

    /// <summary>The object of type <typeparamref name="T"/>, made now by its registered maker when there is one; else null.</summary>
    public T? Get<T>() where T : class
    {
        if (items.TryGetValue(typeof(T), out var o)) return (T)o;
        if (!makers.Remove(typeof(T), out var make)) return null;
        var made = (T)make();
        items[typeof(T)] = made;
        return made;
    }

    /// <summary>The object of type <typeparamref name="T"/>; a clear error when the world was given none.</summary>
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"the world's services hold no {typeof(T).Name}");

    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (Get<T>() is { } found) return found;
        var made = make();
        items[typeof(T)] = made;
        return made;
    }

    /// <summary>Registers <paramref name="value"/> as the one <typeparamref name="T"/>, in place of any earlier one.</summary>
    public void Set<T>(T value) where T : class
    {
        makers.Remove(typeof(T));
        items[typeof(T)] = value;
    }

    /// <summary>Registers how the <typeparamref name="T"/> is made on first use, unless there is one (or a maker) already.</summary>
    public void SetDefault<T>(Func<T> make) where T : class
    {
        if (!items.ContainsKey(typeof(T))) makers.TryAdd(typeof(T), make);
    }

    /// <summary>Removes the <typeparamref name="T"/> when it is <paramref name="value"/>.</summary>
    public void Remove<T>(T value) where T : class
    {
        if (items.TryGetValue(typeof(T), out var o) && ReferenceEquals(o, value)) items.Remove(typeof(T));
    }
}
