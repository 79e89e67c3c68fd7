namespace Voxiderm.Engine;

/// <summary>One object per type, shared by every scene of a world.</summary>
public sealed class ServiceBag
{
    private readonly Dictionary<Type, object> items = new();

    public T? Get<T>() where T : class => items.TryGetValue(typeof(T), out var o) ? (T)o : null;

    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (items.TryGetValue(typeof(T), out var o)) return (T)o;
        var made = make();
        items[typeof(T)] = made;
        return made;
    }

    public void Set<T>(T value) where T : class => items[typeof(T)] = value;
}
