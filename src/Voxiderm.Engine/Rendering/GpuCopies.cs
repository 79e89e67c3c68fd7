using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Voxiderm.Engine;

/// <summary>
/// Something drawing may keep a copy of on the GPU: a texture's picture, a mesh's or a batch's
/// buffers. The copy goes when the object is destroyed, when nothing references it any more, or
/// when it has not been drawn for a while.
/// </summary>
public interface IGpuResource
{
    /// <summary>Raised once when the object is done with; a renderer frees its copy at its next frame.</summary>
    event Action<IGpuResource>? Destroyed;
}

/// <summary>A texture or a mesh: drawn until <see cref="Destroy"/> is called, then never again.</summary>
public abstract class GpuResource : IGpuResource
{
    /// <summary>Set by <see cref="Destroy"/>: the object is no longer drawn and drawing has let its copy go.</summary>
    public bool isDestroyed { get; private set; }

    public event Action<IGpuResource>? Destroyed;

    /// <summary>Done with this object: drawing frees what it holds for it at the next frame. Further calls do nothing.</summary>
    public void Destroy()
    {
        if (isDestroyed) return;
        isDestroyed = true;
        var handlers = Destroyed;
        Destroyed = null;
        handlers?.Invoke(this);
    }
}

/// <summary>How many copies a renderer holds on the GPU now: textures, and meshes (loose meshes and batches).</summary>
public readonly record struct GpuCounts(int textures, int meshes);

/// <summary>
/// A renderer's GPU copies of engine objects, held weakly by the object: the table never keeps an
/// object alive. A copy is freed by <see cref="BeginFrame"/>, on the renderer's own thread, at the
/// frame after its object was destroyed, after the collector found the object unreferenced (its
/// holder's finalizer only queues the copy: no graphics call is ever made from the collector's
/// thread), or once the object has gone <see cref="idleFrames"/> frames without being drawn: a
/// closed screen's pictures leave the GPU while the screen object keeps them for its next opening.
/// </summary>
public sealed class GpuCopies<TKey, TCopy> where TKey : class, IGpuResource where TCopy : class
{
    /// <summary>About two seconds at the window's 60 frames a second.</summary>
    public const int DefaultIdleFrames = 120;

    private readonly ConditionalWeakTable<TKey, Holder> held = new();
    private readonly ConcurrentQueue<TCopy> released = new();
    private readonly Action<TCopy> free;
    private readonly Action<IGpuResource> onDestroyed;
    private readonly object gate = new();
    private readonly List<TKey> idle = new();
    private int live;
    private long frame;

    public GpuCopies(Action<TCopy> free, int idleFrames = DefaultIdleFrames)
    {
        this.free = free;
        this.idleFrames = idleFrames;
        onDestroyed = r => Release((TKey)r);
    }

    /// <summary>Frames an object may go undrawn before its copy is freed.</summary>
    public int idleFrames { get; }

    /// <summary>Copies made and not yet freed (a replaced one until the next frame).</summary>
    public int Count => Volatile.Read(ref live);

    /// <summary>The copy kept for <paramref name="key"/>, marked as drawn this frame; null when there is none.</summary>
    public TCopy? Drawn(TKey key)
    {
        if (!held.TryGetValue(key, out var h)) return null;
        h.lastDrawn = frame;
        return h.copy;
    }

    /// <summary>
    /// Keeps <paramref name="copy"/> for <paramref name="key"/>, drawn this frame. A copy it replaces
    /// is freed at the next frame: what was drawn with it earlier in this frame may not be out yet.
    /// </summary>
    public void Keep(TKey key, TCopy copy)
    {
        Interlocked.Increment(ref live);
        lock (gate)
        {
            if (held.TryGetValue(key, out var h))
            {
                released.Enqueue(h.copy);
                h.copy = copy;
                h.lastDrawn = frame;
            }
            else
            {
                held.Add(key, new Holder(this, copy) { lastDrawn = frame });
                key.Destroyed += onDestroyed;
            }
        }
    }

    /// <summary>Queues the copy of <paramref name="key"/> to be freed at the next frame; from any thread.</summary>
    public void Release(TKey key)
    {
        lock (gate)
        {
            if (!held.TryGetValue(key, out var h)) return;
            held.Remove(key);
            h.Queue();
        }
    }

    /// <summary>At the start of a frame, on the renderer's thread: frees the copies let go since the last one.</summary>
    public void BeginFrame()
    {
        frame++;
        // Looking for idle copies walks the table: a few times a second is soon enough.
        if (frame % 30 == 0) ReleaseIdle();
        while (released.TryDequeue(out var c))
        {
            free(c);
            Interlocked.Decrement(ref live);
        }
    }

    private void ReleaseIdle()
    {
        lock (gate)
        {
            foreach (var (key, h) in held)
                if (frame - h.lastDrawn > idleFrames) idle.Add(key);
            foreach (var key in idle)
            {
                key.Destroyed -= onDestroyed;
                Release(key);
            }
        }
        idle.Clear();
    }

    /// <summary>Frees every copy now (the renderer is closing).</summary>
    public void FreeAll()
    {
        lock (gate)
        {
            foreach (var (key, h) in held) h.Queue();
            held.Clear();
        }
        BeginFrame();
    }

    private sealed class Holder(GpuCopies<TKey, TCopy> owner, TCopy copy)
    {
        public TCopy copy = copy;
        public long lastDrawn;
        private int queued;

        // The object it belonged to was collected: the copy is freed at the renderer's next frame.
        ~Holder() => Queue();

        public void Queue()
        {
            if (Interlocked.Exchange(ref queued, 1) != 0) return;
            owner.released.Enqueue(copy);
            GC.SuppressFinalize(this);
        }
    }
}
