using OrvantaSdk;
using Voxiderm.Engine;

namespace Voxiderm.Sdk;

/// <summary>The subscribers of a world's notice that the promoted apps have arrived.</summary>
public sealed class DataArrival
{
    private OnDataArrivedDelegate? handlers;

    public static DataArrival In(ServiceBag services) => services.GetOrAdd(() => new DataArrival());

    public void Add(OnDataArrivedDelegate? handler) => handlers += handler;

    public void Remove(OnDataArrivedDelegate? handler) => handlers -= handler;

    /// <summary>Raises the notice for the subscribers of <paramref name="world"/>; one that fails does not keep the others from it.</summary>
    public static void Raise(World world)
    {
        if (world.Services.Get<DataArrival>()?.handlers is not { } subscribers) return;
        foreach (OnDataArrivedDelegate d in subscribers.GetInvocationList())
        {
            try { d(); }
            catch (Exception e)
            {
                world.Log.Error("a subscriber of the promoted apps failed: " + e);
            }
        }
    }
}
