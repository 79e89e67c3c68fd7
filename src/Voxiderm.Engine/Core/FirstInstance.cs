namespace Voxiderm.Engine;

/// <summary>
/// A component type of which the first created in a world is the one everybody uses (an
/// <c>Instance</c>): it is kept in the world's <see cref="World.Services"/> under its type, and a
/// later one leaves it unchanged until it is destroyed.
/// </summary>
public static class FirstInstance
{
    /// <summary>
    /// Makes <paramref name="candidate"/> its world's <typeparamref name="T"/> unless a live one holds
    /// the place already; true when <paramref name="candidate"/> holds it now.
    /// </summary>
    public static bool Claim<T>(T candidate) where T : Component
    {
        var services = candidate.world.Services;
        if (Of<T>(candidate.world) is { } holder) return holder == candidate;
        services.Set(candidate);
        return true;
    }

    /// <summary>Is <paramref name="component"/> its world's <typeparamref name="T"/>?</summary>
    public static bool Holds<T>(T component) where T : Component =>
        component.gameObject.world is { } w && Of<T>(w) == component;

    /// <summary>Gives up the place when <paramref name="holder"/> holds it, so that a later one can take it.</summary>
    public static void Release<T>(T holder) where T : Component => holder.gameObject.world?.Services.Remove(holder);

    /// <summary>The world's live <typeparamref name="T"/>, or null; a destroyed one counts as none.</summary>
    public static T? Of<T>(World? world) where T : Component =>
        world?.Services.Get<T>() is { isDestroyed: false } live ? live : null;

    /// <summary>The <typeparamref name="T"/> of the world whose frame, hook or call is running (<see cref="World.Current"/>).</summary>
    public static T? Current<T>() where T : Component => Of<T>(World.Current);
}
