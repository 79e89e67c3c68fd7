using System.Numerics;

namespace Voxiderm.Engine;

/// <summary>
/// Draws every <see cref="MeshRenderer"/> below its object as one mesh: each renderer owns a slot
/// of vertices in the batch's space. Colour and visibility changes touch only their slot, and the
/// changed range is uploaded once per frame. Only the triangles of shown renderers are drawn:
/// a hidden renderer's slot keeps its vertices but leaves the index list.
/// </summary>
public sealed class MeshBatch : Component
{
    private readonly List<MeshRenderer> members = new();
    private readonly List<int> slotStart = new();
    private readonly List<int> slotCount = new();
    private readonly List<int> slotIndexStart = new();
    private readonly List<int> slotIndexCount = new();
    private int[] drawIndices = Array.Empty<int>();
    private int drawIndexCount;
    private bool drawDirty = true;
    private Vector3[] positions = Array.Empty<Vector3>();
    private Color32[] colors = Array.Empty<Color32>();
    private int[] indices = Array.Empty<int>();
    private int vertexCount, indexCount;
    private bool layoutDirty;
    private int dirtyFrom = int.MaxValue, dirtyTo = -1;

    /// <summary>Grows when slots are added or removed: the drawing side rebuilds its buffers.</summary>
    public int layoutVersion { get; private set; }
    public int VertexCount { get { Prepare(); return vertexCount; } }
    /// <summary>Indices of the triangles drawn now (those of shown renderers).</summary>
    public int IndexCount { get { PrepareDraw(); return drawIndexCount; } }
    /// <summary>Indices of every slot's triangles, shown or not: the size the index buffer needs.</summary>
    public int IndexCapacity { get { Prepare(); return indexCount; } }
    public ReadOnlySpan<Vector3> Positions { get { Prepare(); return positions.AsSpan(0, vertexCount); } }
    public ReadOnlySpan<Color32> Colors { get { Prepare(); return colors.AsSpan(0, vertexCount); } }
    public ReadOnlySpan<int> Indices { get { PrepareDraw(); return drawIndices.AsSpan(0, drawIndexCount); } }
    /// <summary>Grows whenever the drawn index list changes.</summary>
    public int indexVersion { get; private set; }
    public int MemberCount => members.Count;

    /// <summary>How many member renderers are drawn now.</summary>
    public int VisibleCount => members.Count(m => m.visible);

    /// <summary>Backends keep their GPU resources here.</summary>
    public object? backendData;

    protected internal override void OnEnable() => world.Graphics.AddBatch(this);
    protected internal override void OnDisable() => world.Graphics.RemoveBatch(this);

    internal void Add(MeshRenderer r)
    {
        if (r.slot >= 0 && r.slot < members.Count && members[r.slot] == r) return;
        r.slot = members.Count;
        members.Add(r);
        slotStart.Add(0);
        slotCount.Add(0);
        slotIndexStart.Add(0);
        slotIndexCount.Add(0);
        layoutDirty = true;
    }

    internal void Remove(MeshRenderer r)
    {
        int i = members.IndexOf(r);
        if (i < 0) return;
        members.RemoveAt(i);
        slotStart.RemoveAt(i);
        slotCount.RemoveAt(i);
        slotIndexStart.RemoveAt(i);
        slotIndexCount.RemoveAt(i);
        for (int k = i; k < members.Count; k++) members[k].slot = k;
        r.slot = -1;
        layoutDirty = true;
    }

    internal void SlotGeometryChanged(MeshRenderer r)
    {
        var m = r.DrawnMesh;
        if (layoutDirty || r.slot < 0) return;
        if (m == null || m.vertexCount != slotCount[r.slot]) { layoutDirty = true; return; }
        WriteSlot(r.slot);
    }

    internal void SlotVisibilityChanged(MeshRenderer r) => drawDirty = true;

    internal void SlotColorsChanged(MeshRenderer r)
    {
        if (layoutDirty || r.slot < 0) return;
        WriteSlotColors(r.slot);
    }

    /// <summary>Brings the arrays up to date; after a layout change every slot is written again.</summary>
    private void Prepare()
    {
        if (!layoutDirty) return;
        int vc = 0, ic = 0;
        for (int s = 0; s < members.Count; s++)
        {
            var m = members[s].DrawnMesh;
            slotStart[s] = vc;
            slotCount[s] = m?.vertexCount ?? 0;
            vc += slotCount[s];
            ic += m?.TriangleSpan.Length ?? 0;
        }
        positions = new Vector3[vc];
        colors = new Color32[vc];
        indices = new int[ic];
        vertexCount = vc;
        indexCount = ic;
        int ii = 0;
        for (int s = 0; s < members.Count; s++)
        {
            var m = members[s].DrawnMesh;
            slotIndexStart[s] = ii;
            slotIndexCount[s] = m?.TriangleSpan.Length ?? 0;
            if (m == null) continue;
            foreach (int t in m.TriangleSpan) indices[ii++] = slotStart[s] + t;
        }
        layoutDirty = false;
        drawDirty = true;
        layoutVersion++;
        for (int s = 0; s < members.Count; s++)
        {
            WriteSlot(s);
            WriteSlotColors(s);
        }
        dirtyFrom = 0;
        dirtyTo = vc - 1;
    }

    /// <summary>The slot's vertex colours as bytes; a mesh without colours is white.</summary>
    private void WriteSlotColors(int s)
    {
        var m = members[s].DrawnMesh;
        if (m == null) return;
        int start = slotStart[s];
        var src = m.ColorSpan;
        var white = new Color32(255, 255, 255, 255);
        // A cell's four corners nearly always share one colour: it is converted once.
        var first = src.Length > 0 ? src[0] : Color.White;
        var firstBytes = src.Length > 0 ? first.ToColor32() : white;
        for (int v = 0; v < m.vertexCount; v++)
            colors[start + v] = v >= src.Length ? white : SameBits(src[v], first) ? firstBytes : src[v].ToColor32();
        MarkDirty(start, start + m.vertexCount - 1);
    }

    private void WriteSlot(int s)
    {
        var r = members[s];
        var m = r.DrawnMesh;
        int start = slotStart[s];
        if (m == null) return;
        var mat = r.MatrixIn(transform);
        var src = m.VertexSpan;
        for (int v = 0; v < src.Length; v++) positions[start + v] = Vector3.Transform(src[v], mat);
        MarkDirty(start, start + m.vertexCount - 1);
    }

    /// <summary>Gathers the triangles of the shown renderers, in slot order.</summary>
    private void PrepareDraw()
    {
        Prepare();
        if (!drawDirty) return;
        if (drawIndices.Length != indexCount) drawIndices = new int[indexCount];
        int n = 0;
        for (int s = 0; s < members.Count; s++)
        {
            if (!members[s].visible) continue;
            Array.Copy(indices, slotIndexStart[s], drawIndices, n, slotIndexCount[s]);
            n += slotIndexCount[s];
        }
        drawIndexCount = n;
        drawDirty = false;
        indexVersion++;
    }

    private static bool SameBits(in Color a, in Color b) =>
        a.r.Equals(b.r) && a.g.Equals(b.g) && a.b.Equals(b.b) && a.a.Equals(b.a);

    private void MarkDirty(int from, int to)
    {
        if (from < dirtyFrom) dirtyFrom = from;
        if (to > dirtyTo) dirtyTo = to;
    }

    /// <summary>
    /// For the drawing side: the vertex range changed since the last call (empty when none),
    /// and whether the whole layout changed.
    /// </summary>
    public (int from, int count) TakeDirtyRange()
    {
        Prepare();
        if (dirtyTo < dirtyFrom) return (0, 0);
        var range = (dirtyFrom, dirtyTo - dirtyFrom + 1);
        dirtyFrom = int.MaxValue;
        dirtyTo = -1;
        return range;
    }
}
