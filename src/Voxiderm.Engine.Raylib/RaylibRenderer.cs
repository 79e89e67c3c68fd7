using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EColor = Voxiderm.Skin.Color;
using EMesh = Voxiderm.Engine.Mesh;

namespace Voxiderm.Engine.RaylibBackend;

/// <summary>
/// Draws the world through raylib. The world uses x right, y up, z forward; raylib's space
/// has z pointing the other way, so every position is mirrored in z on the way in.
/// Triangles are drawn from their front side only, the side from which their corners turn
/// clockwise (raylib's own front is counter-clockwise, so it is told to cull the other side).
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderer, IDisposable
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);
    private Material material;
    private bool materialLoaded;
    // The GPU copies of what was drawn, held weakly: freed at the frame after their object is
    // destroyed, collected or left undrawn for a while.
    private readonly GpuCopies<EMesh, GpuMesh> looseMeshes = new(FreeMesh);
    private readonly GpuCopies<MeshBatch, GpuMesh> batchMeshes = new(FreeMesh);
    private bool in3D;
    private const int CullFront = 0, CullBack = 1;

    private Action<Texture2D>? capture;
    // Wakes the frame loop from any thread: work done off the main thread waits for a frame to show it.
    private readonly Action wake;

    /// <param name="wake">Called from another thread when something painted there is ready for the next frame.</param>
    public RaylibRenderer(Action? wake = null) { this.wake = wake ?? (() => { }); }

    public void CaptureNextFrame(Action<Texture2D> done) => capture = done;

    private sealed class GpuMesh
    {
        public Raylib_cs.Mesh mesh;
        /// <summary>
        /// A batch's see-through part: a second copy of its vertices with those triangles alone, made
        /// when it first has any (a raylib mesh is drawn from its first index).
        /// </summary>
        public Raylib_cs.Mesh seeThrough;
        public bool hasSeeThrough;
        public int layoutVersion = -1;
        public int meshVersion = -1;
        public int indexVersion = -1;
        public int indexCount;
    }

    private static void FreeMesh(GpuMesh gpu)
    {
        Raylib.UnloadMesh(gpu.mesh);
        if (gpu.hasSeeThrough) Raylib.UnloadMesh(gpu.seeThrough);
    }

    public GpuCounts Resident => new(textures.Count, looseMeshes.Count + batchMeshes.Count);

    private void LoadMaterial()
    {
        if (materialLoaded) return;
        material = Raylib.LoadMaterialDefault();
        materialLoaded = true;
    }

    public void BeginFrame(EColor background)
    {
        LoadMaterial();
        textures.BeginFrame();
        looseMeshes.BeginFrame();
        batchMeshes.BeginFrame();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRl(background));
    }

    public void Begin3D(in CameraView view)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, view.rotation);
        var up = Vector3.Transform(Vector3.UnitY, view.rotation);
        var cam = new Camera3D
        {
            Position = Flip(view.position),
            Target = Flip(view.position + fwd),
            Up = Flip(up),
            FovY = view.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(cam);
        if (view.frustum is { } f)
        {
            // The same projection with the window's edges where the camera puts them (a view framed
            // off the window's middle), at raylib's own near and far distances.
            double near = Rlgl.GetCullDistanceNear();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Frustum(f.left * near, f.right * near, f.bottom * near, f.top * near, near, Rlgl.GetCullDistanceFar());
            Rlgl.MatrixMode(MatrixMode.ModelView);
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        in3D = true;
    }

    public void DrawBatch(MeshBatch batch, in Matrix4x4 world, BatchPart part)
    {
        if (batch.VertexCount == 0 || batch.IndexCapacity == 0) return;
        var gpu = Upload(batch);
        bool seeThrough = part == BatchPart.SeeThrough;
        int drawn = seeThrough ? batch.SeeThroughIndexCount : batch.OpaqueIndexCount;
        if (drawn == 0) return;
        var mesh = seeThrough ? gpu.seeThrough : gpu.mesh;
        mesh.TriangleCount = drawn / 3;
        if (!seeThrough)
        {
            Raylib.DrawMesh(mesh, material, ToRaylibMatrix(world));
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(mesh, material, ToRaylibMatrix(world));
        Rlgl.EnableDepthMask();
    }

    /// <summary>Brings the batch's GPU copies up to date: new buffers for a new layout, else the changed vertices and the drawn triangles.</summary>
    private GpuMesh Upload(MeshBatch batch)
    {
        var gpu = batchMeshes.Drawn(batch);
        var indices = batch.Indices;
        int opaque = batch.OpaqueIndexCount;
        if (gpu == null || gpu.layoutVersion != batch.layoutVersion)
        {
            // The index buffer is made for every slot's triangles; only the shown ones are filled in.
            gpu = new GpuMesh { mesh = Allocate(batch.VertexCount, batch.IndexCapacity) };
            Fill(ref gpu.mesh, batch.Positions, batch.Colors, indices[..opaque]);
            Raylib.UploadMesh(ref gpu.mesh, true);
            gpu.layoutVersion = batch.layoutVersion;
            gpu.indexVersion = batch.indexVersion;
            // The buffers of the layout before are freed at the next frame.
            batchMeshes.Keep(batch, gpu);
            batch.TakeDirtyRange();
        }
        else
        {
            var (from, count) = batch.TakeDirtyRange();
            if (count > 0)
            {
                var pos = MemoryMarshal.Cast<Vector3, float>(batch.Positions.Slice(from, count));
                var col = MemoryMarshal.AsBytes(batch.Colors.Slice(from, count));
                Raylib.UpdateMeshBuffer(gpu.mesh, 0, pos, from * 12);
                Raylib.UpdateMeshBuffer(gpu.mesh, 3, col, from * 4);
                if (gpu.hasSeeThrough)
                {
                    Raylib.UpdateMeshBuffer(gpu.seeThrough, 0, pos, from * 12);
                    Raylib.UpdateMeshBuffer(gpu.seeThrough, 3, col, from * 4);
                }
            }
            if (gpu.indexVersion != batch.indexVersion)
            {
                UploadIndices(gpu.mesh, indices[..opaque]);
                if (gpu.hasSeeThrough) UploadIndices(gpu.seeThrough, indices[opaque..]);
                gpu.indexVersion = batch.indexVersion;
            }
        }
        if (!gpu.hasSeeThrough && indices.Length > opaque)
        {
            gpu.seeThrough = Allocate(batch.VertexCount, batch.IndexCapacity);
            Fill(ref gpu.seeThrough, batch.Positions, batch.Colors, indices[opaque..]);
            Raylib.UploadMesh(ref gpu.seeThrough, true);
            gpu.hasSeeThrough = true;
        }
        return gpu;
    }

    private static void UploadIndices(Raylib_cs.Mesh mesh, ReadOnlySpan<int> src)
    {
        if (src.Length == 0) return;
        var shorts = new ushort[src.Length];
        for (int i = 0; i < shorts.Length; i++) shorts[i] = (ushort)src[i];
        Raylib.UpdateMeshBuffer(mesh, 6, MemoryMarshal.AsBytes(shorts.AsSpan()), 0);
    }

    public void DrawMesh(EMesh mesh, in Matrix4x4 world)
    {
        if (mesh.isDestroyed || mesh.vertexCount == 0 || mesh.RawTriangles.Length == 0) return;
        var gpu = looseMeshes.Drawn(mesh);
        if (gpu == null || gpu.mesh.VertexCount != mesh.vertexCount || gpu.indexCount != mesh.RawTriangles.Length)
        {
            // New, or of another size: buffers of the new size (the old ones go at the next frame).
            gpu = new GpuMesh { mesh = Allocate(mesh.vertexCount, mesh.RawTriangles.Length), indexCount = mesh.RawTriangles.Length };
            Fill(ref gpu.mesh, mesh.RawVertices, ColoursOf(mesh), mesh.RawTriangles);
            Raylib.UploadMesh(ref gpu.mesh, true);
            gpu.meshVersion = mesh.version;
            looseMeshes.Keep(mesh, gpu);
        }
        else if (gpu.meshVersion != mesh.version)
        {
            Raylib.UpdateMeshBuffer(gpu.mesh, 3, MemoryMarshal.AsBytes(ColoursOf(mesh).AsSpan()), 0);
            Raylib.UpdateMeshBuffer(gpu.mesh, 0, MemoryMarshal.Cast<Vector3, float>(mesh.RawVertices.AsSpan()), 0);
            var shorts = new ushort[mesh.RawTriangles.Length];
            for (int i = 0; i < shorts.Length; i++) shorts[i] = (ushort)mesh.RawTriangles[i];
            Raylib.UpdateMeshBuffer(gpu.mesh, 6, MemoryMarshal.AsBytes(shorts.AsSpan()), 0);
            gpu.meshVersion = mesh.version;
        }
        Raylib.DrawMesh(gpu.mesh, material, ToRaylibMatrix(world));
    }

    private static Color32[] ColoursOf(EMesh mesh)
    {
        var cols = new Color32[mesh.vertexCount];
        for (int i = 0; i < cols.Length; i++) cols[i] = mesh.ColorAt(i).ToColor32();
        return cols;
    }

    public void End3D()
    {
        if (!in3D) return;
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        in3D = false;
    }

    public void EndFrame()
    {
        clips.Clear();
        Raylib.EndScissorMode();
        if (capture is { } done)
        {
            capture = null;
            done(ReadScreen());
        }
        Raylib.EndDrawing();
    }

    public Texture2D? RenderPicture(int width, int height, in CameraView view, IReadOnlyList<(MeshBatch batch, Matrix4x4 world)> batches)
    {
        var from = view;
        return OffScreen(width, height, () =>
        {
            Begin3D(from);
            var parts = batches.ToList();
            BatchPasses.DrawOpaque(this, parts);
            BatchPasses.DrawSeeThrough(this, parts, from.position);
            End3D();
        });
    }

    public Texture2D? RenderFlatPicture(int width, int height, Action<IRenderer> draw) => OffScreen(width, height, () => draw(this));

    /// <summary>Runs <paramref name="draw"/> into a render texture of its own, cleared to transparent, and reads it back.</summary>
    private Texture2D? OffScreen(int width, int height, Action draw)
    {
        LoadMaterial();
        var target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0) return null;
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            // Colours blend as usual, but the picture's alpha adds up to the cover of what was drawn
            // (one opaque cell makes it opaque), so the background stays see-through and nothing else.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            draw();
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                // A render texture is read bottom row first.
                Raylib.ImageFlipVertical(ref img);
                var bytes = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray();
                Unpremultiply(bytes);
                return Texture2D.FromRgbaTopDown(img.Width, img.Height, bytes);
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { Raylib.UnloadRenderTexture(target); }
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>Colours blended onto a transparent background come out multiplied by their cover: divided back here.</summary>
    private static void Unpremultiply(Span<byte> rgba)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a is 0 or 255) continue;
            for (int k = 0; k < 3; k++) rgba[i + k] = (byte)Math.Min(255, (rgba[i + k] * 255 + a / 2) / a);
        }
    }

    /// <summary>The back buffer as an image (call before the frame is shown).</summary>
    public static Texture2D ReadScreen()
    {
        var img = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
            return Texture2D.FromRgbaTopDown(img.Width, img.Height, bytes);
        }
        finally { Raylib.UnloadImage(img); }
    }

    private static Raylib_cs.Mesh Allocate(int vertexCount, int indexCount)
    {
        if (vertexCount > ushort.MaxValue) throw new InvalidOperationException("a mesh of more than 65535 vertices cannot be drawn in one piece");
        var m = new Raylib_cs.Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = indexCount / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(indexCount * sizeof(ushort))),
        };
        return m;
    }

    private static void Fill(ref Raylib_cs.Mesh m, ReadOnlySpan<Vector3> pos, ReadOnlySpan<Color32> col, ReadOnlySpan<int> idx)
    {
        MemoryMarshal.Cast<Vector3, float>(pos).CopyTo(new Span<float>(m.Vertices, pos.Length * 3));
        MemoryMarshal.AsBytes(col).CopyTo(new Span<byte>(m.Colors, col.Length * 4));
        var dst = new Span<ushort>(m.Indices, idx.Length);
        for (int i = 0; i < idx.Length; i++) dst[i] = (ushort)idx[i];
    }

    // System.Numerics matrices act on row vectors; raylib's on column vectors: hand it the transpose.
    private static Matrix4x4 ToRaylibMatrix(in Matrix4x4 world) => Matrix4x4.Transpose(world * FlipZ);

    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Raylib_cs.Color ToRl(EColor c)
    {
        var b = c.ToColor32();
        return new Raylib_cs.Color(b.r, b.g, b.b, b.a);
    }

    public void Dispose()
    {
        looseMeshes.FreeAll();
        batchMeshes.FreeAll();
        DisposeBackground();
        Dispose2D();
    }
}
