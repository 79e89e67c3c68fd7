using Voxiderm.Engine;
using Voxiderm.Platform;

namespace Voxiderm.Sdk;

/// <summary>
/// What the ad facade's parts share: the facade's world and log, its play clock, the ad network's
/// agent and the ads-off setting. Their delayed calls are the facade's timers, so they end with it.
/// </summary>
public sealed class AdContext(Component owner)
{
    private IAdNetwork? agent;

    public IAdNetwork Agent => agent ??= owner.world.Services.Require<IAdNetwork>();

    /// <summary>With ads off no ad is ever asked for: nothing loads, and every action goes ahead at once.</summary>
    public bool adsOff => owner.world.Services.Get<IAppSettings>()?.NoAds == true;

    public World world => owner.world;
    public Logger Log => owner.Log;
    public EngineTime Time => owner.Time;

    public Voxiderm.Engine.Timer Invoke(Action action, float delay) => owner.Invoke(action, delay);
    public Voxiderm.Engine.Timer InvokeUnscaled(Action action, float delay) => owner.InvokeUnscaled(action, delay);

    public static string Describe(AdError e) => $"code: {e.code}, description: {e.description}";
}
