using System.Numerics;

namespace Voxiderm.Engine;

/// <summary>
/// Draws every <see cref="MeshRenderer"/> below its object as one mesh: each renderer owns a slot
/// of vertices in the batch's space. Colour and visibility changes touch only their slot, and the
/// changed range is uploaded once per frame. Only the triangles of shown renderers are drawn:
/// a hidden renderer's slot keeps its vertices but leaves the index list.
/// Two looks change only what is drawn, never a member's mesh: <see cref="shading"/> scales each
/// slot's colours by the direction its front side faces, and <see cref="quadRims"/> draws every
/// quad slot with a darker band inside its edge.
/// The drawn triangles come in two parts: those of opaque slots first, then those of slots with any
/// see-through corner, which <see cref="BatchPasses"/> draws after every batch's opaque part.
/// </summary>
public sealed partial class MeshBatch : Component, IGpuResource
{
    private readonly List<MeshRenderer> members = new();
    // What is known of each slot, written by the layout (Prepare) and read only after it: a member
    // joining or leaving asks for a new layout and leaves these alone.
    private int[] slotStart = Array.Empty<int>();
    private int[] slotCount = Array.Empty<int>();
    private int[] slotIndexStart = Array.Empty<int>();
    private int[] slotIndexCount = Array.Empty<int>();
    /// <summary>The front-side normal of each slot's first triangle, in the batch's space.</summary>
    private Vector3[] slotNormal = Array.Empty<Vector3>();
    /// <summary>Whether each slot is drawn as a quad with a rim (see <see cref="quadRims"/>).</summary>
    private bool[] slotRimmed = Array.Empty<bool>();
    /// <summary>Whether any drawn corner of each slot is see-through (alpha under 255).</summary>
    private bool[] slotSeeThrough = Array.Empty<bool>();
    private int opaqueIndexCount;
    private Vector3 centre;
    private bool centreDirty = true;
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
    /// <summary>How many of <see cref="Indices"/>, from the first, are of opaque slots; the see-through ones follow.</summary>
    public int OpaqueIndexCount { get { PrepareDraw(); return opaqueIndexCount; } }
    public int SeeThroughIndexCount { get { PrepareDraw(); return drawIndexCount - opaqueIndexCount; } }
    /// <summary>Indices of every slot's triangles, shown or not: the size the index buffer needs.</summary>
    public int IndexCapacity { get { Prepare(); return indexCount; } }
    public ReadOnlySpan<Vector3> Positions { get { Prepare(); return positions.AsSpan(0, vertexCount); } }
    public ReadOnlySpan<Color32> Colors { get { Prepare(); return colors.AsSpan(0, vertexCount); } }
    /// <summary>The drawn triangles: those of opaque slots, then those of see-through ones, each part in slot order.</summary>
    public ReadOnlySpan<int> Indices { get { PrepareDraw(); return drawIndices.AsSpan(0, drawIndexCount); } }

    /// <summary>The middle of the box round every vertex, in the batch's space: where the see-through pass measures its distance from.</summary>
    public Vector3 Centre
    {
        get
        {
            Prepare();
            if (!centreDirty) return centre;
            if (vertexCount == 0) return centre = Vector3.Zero;
            Vector3 min = positions[0], max = positions[0];
            for (int v = 1; v < vertexCount; v++)
            {
                min = Vector3.Min(min, positions[v]);
                max = Vector3.Max(max, positions[v]);
            }
            centreDirty = false;
            return centre = (min + max) / 2;
        }
    }
    /// <summary>Grows whenever the drawn index list changes.</summary>
    public int indexVersion { get; private set; }
    public int MemberCount => members.Count;

    /// <summary>How many member renderers are drawn now.</summary>
    public int VisibleCount => members.Count(m => m.visible);

    private int order;

    /// <summary>
    /// Batches are drawn in ascending order of this (see-through ones after the opaque ones they
    /// show, so they blend over them); those of one order in the order they were enabled.
    /// </summary>
    public int drawOrder
    {
        get => order;
        set
        {
            if (order == value) return;
            order = value;
            if (gameObject.world is not { } w || !isActiveAndEnabled) return;
            w.Graphics.RemoveBatch(this);
            w.Graphics.AddBatch(this);
        }
    }

    protected internal override void OnEnable() => world.Graphics.AddBatch(this);
    protected internal override void OnDisable() => world.Graphics.RemoveBatch(this);

    /// <summary>Raised when the batch is destroyed: drawing frees its buffers at the next frame.</summary>
    public event Action<IGpuResource>? Destroyed;

    protected internal override void OnDestroy()
    {
        var handlers = Destroyed;
        Destroyed = null;
        handlers?.Invoke(this);
    }

    internal void Add(MeshRenderer r)
    {
        if (r.slot >= 0 && r.slot < members.Count && members[r.slot] == r) return;
        r.slot = members.Count;
        members.Add(r);
        layoutDirty = true;
    }

    internal void Remove(MeshRenderer r)
    {
        int i = members.IndexOf(r);
        if (i < 0) return;
        members.RemoveAt(i);
        for (int k = i; k < members.Count; k++) members[k].slot = k;
        r.slot = -1;
        layoutDirty = true;
    }

    internal void SlotGeometryChanged(MeshRenderer r)
    {
        var m = r.DrawnMesh;
        if (layoutDirty || r.slot < 0) return;
        if (m == null || DrawnVertices(m) != slotCount[r.slot] || Rimmed(m) != slotRimmed[r.slot]) { layoutDirty = true; return; }
        WriteSlot(r.slot, transform.WorldToLocalMatrix);
    }

    /// <summary>The renderer draws another mesh now: its slot takes the new one's corners and colours.</summary>
    internal void SlotMeshChanged(MeshRenderer r)
    {
        SlotGeometryChanged(r);
        if (!layoutDirty && r.slot >= 0) WriteSlotColors(r.slot);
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
        int n = members.Count;
        if (slotStart.Length != n)
        {
            slotStart = new int[n];
            slotCount = new int[n];
            slotIndexStart = new int[n];
            slotIndexCount = new int[n];
            slotNormal = new Vector3[n];
            slotRimmed = new bool[n];
            slotSeeThrough = new bool[n];
        }
        int vc = 0, ic = 0;
        for (int s = 0; s < members.Count; s++)
        {
            var m = members[s].DrawnMesh;
            slotStart[s] = vc;
            slotRimmed[s] = Rimmed(m);
            slotCount[s] = DrawnVertices(m);
            vc += slotCount[s];
            ic += DrawnIndices(m);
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
            slotIndexCount[s] = DrawnIndices(m);
            if (m == null) continue;
            if (slotRimmed[s]) ii = WriteRimTriangles(m.TriangleSpan, slotStart[s], ii);
            else foreach (int t in m.TriangleSpan) indices[ii++] = slotStart[s] + t;
        }
        layoutDirty = false;
        drawDirty = true;
        centreDirty = true;
        layoutVersion++;
        var toBatch = transform.WorldToLocalMatrix;
        for (int s = 0; s < members.Count; s++)
        {
            WriteSlot(s, toBatch, colorsFollow: false);
            WriteSlotColors(s);
        }
        dirtyFrom = 0;
        dirtyTo = vc - 1;
    }

    /// <summary>The slot's vertex colours as bytes, shaded by its facing; a mesh without colours is white.</summary>
    private void WriteSlotColors(int s)
    {
        var m = members[s].DrawnMesh;
        if (m == null) return;
        int start = slotStart[s];
        float light = shade?.For(slotNormal[s]) ?? 1f;
        if (slotRimmed[s])
        {
            WriteRimColors(m, start, light);
            NoteSeeThrough(s);
            return;
        }
        var src = m.ColorSpan;
        var white = Lit(Color.White, light);
        // A cell's four corners nearly always share one colour: it is converted once.
        var first = src.Length > 0 ? src[0] : Color.White;
        var firstBytes = src.Length > 0 ? Lit(first, light) : white;
        for (int v = 0; v < m.vertexCount; v++)
            colors[start + v] = v >= src.Length ? white : SameBits(src[v], first) ? firstBytes : Lit(src[v], light);
        MarkDirty(start, start + m.vertexCount - 1);
        NoteSeeThrough(s);
    }

    /// <summary>A slot that turned see-through or opaque moves to the other part of the drawn triangles.</summary>
    private void NoteSeeThrough(int s)
    {
        bool see = false;
        for (int v = slotStart[s], end = v + slotCount[s]; v < end && !see; v++) see = colors[v].a < 255;
        if (see == slotSeeThrough[s]) return;
        slotSeeThrough[s] = see;
        drawDirty = true;
    }

    /// <summary>Exactly the colour's bytes when unlit, so flat drawing shows the stored colour.</summary>
    private static Color32 Lit(in Color c, float light) => light == 1f ? c.ToColor32() : DirectionalShade.Scale(c, light).ToColor32();

    /// <summary>
    /// The slot's positions in the batch's space (<paramref name="toBatch"/> takes the world there) and its facing. A change of facing while shading is
    /// on takes the colours along, unless the caller writes them next anyway.
    /// </summary>
    private void WriteSlot(int s, in Matrix4x4 toBatch, bool colorsFollow = true)
    {
        var r = members[s];
        var m = r.DrawnMesh;
        int start = slotStart[s];
        if (m == null) return;
        var mat = r.transform.LocalToWorldMatrix * toBatch;
        var src = m.VertexSpan;
        if (slotRimmed[s]) WriteRimPositions(src, start, mat);
        else for (int v = 0; v < src.Length; v++) positions[start + v] = Vector3.Transform(src[v], mat);
        MarkDirty(start, start + slotCount[s] - 1);
        centreDirty = true;
        var normal = FrontNormal(m, mat);
        if (normal == slotNormal[s]) return;
        slotNormal[s] = normal;
        if (colorsFollow && shade != null) WriteSlotColors(s);
    }

    /// <summary>The normal on the front side of the mesh's first triangle (zero without one).</summary>
    private static Vector3 FrontNormal(Mesh m, in Matrix4x4 mat)
    {
        var t = m.TriangleSpan;
        if (t.Length < 3) return Vector3.Zero;
        var v = m.VertexSpan;
        var a = Vector3.Transform(v[t[0]], mat);
        // Corners that turn clockwise seen from the front: this cross product points out of the front.
        var n = Vector3.Cross(Vector3.Transform(v[t[1]], mat) - a, Vector3.Transform(v[t[2]], mat) - a);
        float len = n.Length();
        return len > 1e-12f ? n / len : Vector3.Zero;
    }

    /// <summary>The drawn colours of one member's slot (its shading and rim applied).</summary>
    public ReadOnlySpan<Color32> ColorsOf(MeshRenderer r)
    {
        Prepare();
        if (r.Batch != this || r.slot < 0) throw new ArgumentException($"{r.gameObject.name} is not drawn by this batch", nameof(r));
        return colors.AsSpan(slotStart[r.slot], slotCount[r.slot]);
    }

    /// <summary>Gathers the triangles of the shown renderers: the opaque slots', then the see-through ones', each in slot order.</summary>
    private void PrepareDraw()
    {
        Prepare();
        if (!drawDirty) return;
        if (drawIndices.Length != indexCount) drawIndices = new int[indexCount];
        int n = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            bool seeThrough = pass == 1;
            if (seeThrough) opaqueIndexCount = n;
            for (int s = 0; s < members.Count; s++)
            {
                if (!members[s].visible || slotSeeThrough[s] != seeThrough) continue;
                Array.Copy(indices, slotIndexStart[s], drawIndices, n, slotIndexCount[s]);
                n += slotIndexCount[s];
            }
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
