namespace Voxiderm.Engine;

/// <summary>The clock of one world. It moves only when the world runs a frame.</summary>
public sealed class EngineTime
{
    /// <summary>Scaled seconds since the world started.</summary>
    public float time { get; internal set; }
    /// <summary>Scaled seconds of the current frame.</summary>
    public float deltaTime { get; internal set; }
    public float unscaledTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    /// <summary>Real seconds since start, as the host reports them.</summary>
    public float realtimeSinceStartup { get; internal set; }
    public int frameCount { get; internal set; }

    private float scale = 1f;
    public float timeScale
    {
        get => scale;
        set => scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>The unscaled time at which the scaled clock reaches <paramref name="scaled"/> at the present scale; infinity while the scale is 0.</summary>
    public float UnscaledAt(float scaled) =>
        scaled <= time ? unscaledTime : scale > 0 ? unscaledTime + (scaled - time) / scale : float.PositiveInfinity;

    internal void Advance(float unscaledDelta, float realTime)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        unscaledDeltaTime = unscaledDelta;
        unscaledTime += unscaledDelta;
        deltaTime = unscaledDelta * scale;
        time += deltaTime;
        realtimeSinceStartup = realTime;
        frameCount++;
    }
}
