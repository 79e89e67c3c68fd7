using Voxiderm.Engine;

namespace Voxiderm.Platform.Desktop;

/// <summary>
/// The current universal time of a world: the wall clock read once, then moved on with the
/// world's unscaled time, so that it steps with the headless clock in tests.
/// </summary>
public sealed class UtcClock : IUtcClock
{
    private readonly World world;
    private DateTime origin;
    private float originTime;

    public UtcClock(World world, DateTime utcNow)
    {
        this.world = world;
        Set(utcNow);
    }

    public DateTime UtcNow => origin.AddSeconds(world.Time.unscaledTime - originTime);

    /// <summary>Makes the clock read <paramref name="utcNow"/> now.</summary>
    public void Set(DateTime utcNow)
    {
        origin = utcNow.Kind == DateTimeKind.Local ? utcNow.ToUniversalTime() : new DateTime(utcNow.Ticks, DateTimeKind.Utc);
        originTime = world.Time.unscaledTime;
    }
}
