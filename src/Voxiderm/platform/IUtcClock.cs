namespace Voxiderm.Platform;

/// <summary>The current universal time, as the world keeps it.</summary>
public interface IUtcClock
{
    DateTime UtcNow { get; }
}
