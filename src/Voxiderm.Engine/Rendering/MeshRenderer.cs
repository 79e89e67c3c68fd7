using System.Numerics;

namespace Voxiderm.Engine;

/// <summary>
/// Draws a mesh at its object's transform. Inside a <see cref="MeshBatch"/> it is drawn as a slot
/// of the batch's one mesh; otherwise it takes a draw call of its own. <see cref="enabled"/>
/// switches the drawing off without touching the object.
/// </summary>
public sealed class MeshRenderer : Component, ITransformListener
{
    private Mesh? shared;
    private Mesh? instance;
    private MeshBatch? batch;
    internal int slot = -1;

    /// <summary>The mesh as authored; shared with every copy of the template.</summary>
    public Mesh? sharedMesh
    {
        get => shared;
        set
        {
            Unhook();
            if (instance != value) instance?.Destroy();
            shared = value;
            instance = null;
            Hook();
            batch?.SlotMeshChanged(this);
        }
    }

    /// <summary>
    /// This renderer's own copy of the mesh, made on first use, so vertex colours are its own. Set, the
    /// mesh given becomes the renderer's own as such a copy would be (destroyed with it), and none is copied.
    /// </summary>
    public Mesh? mesh
    {
        get
        {
            if (instance == null && shared != null)
            {
                Unhook();
                instance = shared.Clone();
                Hook();
            }
            return instance;
        }
        set
        {
            Unhook();
            if (instance != value) instance?.Destroy();
            shared = instance = value;
            Hook();
            batch?.SlotMeshChanged(this);
        }
    }

    internal Mesh? DrawnMesh => instance ?? shared;
    public MeshBatch? Batch => batch;
    public bool visible => isActiveAndEnabled && DrawnMesh != null;

    private void Hook() => DrawnMesh?.AddDrawer(this);
    private void Unhook() => DrawnMesh?.RemoveDrawer(this);

    internal void OnMeshChanged(bool geometry)
    {
        if (batch == null) return;
        if (geometry) batch.SlotGeometryChanged(this);
        else batch.SlotColorsChanged(this);
    }

    protected internal override void OnCloned()
    {
        instance = null;
        batch = null;
        slot = -1;
        Hook();
    }

    protected internal override void OnEnable()
    {
        JoinBatch();
        if (batch != null) batch.SlotVisibilityChanged(this);
        else world.Graphics.AddRenderer(this);
    }

    protected internal override void OnDisable()
    {
        if (batch != null) batch.SlotVisibilityChanged(this);
        else world.Graphics.RemoveRenderer(this);
    }

    protected internal override void OnDestroy()
    {
        batch?.Remove(this);
        batch = null;
        Unhook();
        // The copy is this renderer's own; the shared mesh may be drawn by others.
        instance?.Destroy();
    }

    protected internal override void OnTransformParentChanged()
    {
        if (!enabledActive) { LeaveBatch(); return; }
        var found = gameObject.GetComponentInParent<MeshBatch>();
        if (found == batch) { batch?.SlotGeometryChanged(this); return; }
        if (batch == null) world.Graphics.RemoveRenderer(this);
        LeaveBatch();
        JoinBatch();
        if (batch == null) world.Graphics.AddRenderer(this);
        else batch.SlotVisibilityChanged(this);
    }

    void ITransformListener.OnTransformChanged(Transform origin)
    {
        // A move of the batch itself (or above it) is applied when the batch is drawn.
        if (batch != null && origin != batch.transform && origin.IsChildOf(batch.transform))
            batch.SlotGeometryChanged(this);
    }

    private void JoinBatch()
    {
        if (batch != null) return;
        batch = gameObject.GetComponentInParent<MeshBatch>();
        batch?.Add(this);
    }

    private void LeaveBatch()
    {
        batch?.Remove(this);
        batch = null;
    }
}
