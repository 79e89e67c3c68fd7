using System.Numerics;

namespace Voxiderm.Engine;

/// <summary>Which triangles of a batch a draw call takes (see <see cref="MeshBatch.Indices"/>).</summary>
public enum BatchPart
{
    /// <summary>The opaque slots' triangles, which write depth.</summary>
    Opaque,
    /// <summary>The see-through slots' triangles: tested against depth but never writing it.</summary>
    SeeThrough,
}

/// <summary>
/// The two passes batches are drawn in. First the opaque part of every batch, writing depth; then the
/// see-through parts, the farthest batch first, without writing depth: each blends over whatever lies
/// behind it, and no see-through triangle hides anything, however the batches overlap.
/// </summary>
public static class BatchPasses
{
    /// <summary>Draws the opaque part of every batch in the list's order; the number of draw calls.</summary>
    public static int DrawOpaque(IRenderer r, List<(MeshBatch batch, Matrix4x4 world)> batches)
    {
        foreach (var (b, world) in batches) r.DrawBatch(b, world, BatchPart.Opaque);
        return batches.Count;
    }

    /// <summary>
    /// Draws the see-through part of the batches that have one, from the farthest from
    /// <paramref name="eye"/> (by the middle of each batch) to the nearest; the list is left in that
    /// order. The number of draw calls.
    /// </summary>
    public static int DrawSeeThrough(IRenderer r, List<(MeshBatch batch, Matrix4x4 world)> batches, Vector3 eye)
    {
        // A few batches: sorted in place, those at one distance kept in the list's order.
        for (int i = 1; i < batches.Count; i++)
        {
            var item = batches[i];
            float d = DistanceSquared(item, eye);
            int j = i - 1;
            for (; j >= 0 && DistanceSquared(batches[j], eye) < d; j--) batches[j + 1] = batches[j];
            batches[j + 1] = item;
        }
        int calls = 0;
        foreach (var (b, world) in batches)
        {
            if (b.SeeThroughIndexCount == 0) continue;
            r.DrawBatch(b, world, BatchPart.SeeThrough);
            calls++;
        }
        return calls;
    }

    private static float DistanceSquared((MeshBatch batch, Matrix4x4 world) b, Vector3 eye) =>
        Vector3.DistanceSquared(Vector3.Transform(b.batch.Centre, b.world), eye);
}
