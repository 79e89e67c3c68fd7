using Main.Controller;
using Main.Model;
using Voxiderm.Engine;

namespace Voxiderm.Tools;

/// <summary>
/// The skin as a flat 64x64 picture: checks behind see-through texels of the faces, a dark ground
/// where no face lies, every face outlined (inner and clothing layer in two colours). It reads the
/// cells, clothing included whether or not the model shows it.
/// </summary>
/// <remarks>
/// The texels, their checks, the ground and the outlines are put together here into one picture
/// of <see cref="PixelsPerTexel"/> pixels a texel side (one pixel a pixel of the window at the
/// reference size), which a frame draws as one quad. Only the blocks of the texels the cells
/// announce as changed are read and put together again, and only in frames after such a change;
/// then the picture goes to the screen again. On a software renderer each layer drawn over the whole picture, or the outlines
/// drawn as some seventy thin rectangles, would cost about as much as the rest of the panel.
/// </remarks>
public sealed class SheetPicture(Func<SkinCells> cellsNow)
{
    public static readonly Color32 Ground = new(0x1A, 0x1C, 0x21, 255);
    public static readonly Color32 CheckLight = new(0x55, 0x5B, 0x66, 255), CheckDark = new(0x40, 0x45, 0x4E, 255);
    public static readonly Color InnerLine = new(1, 1, 1, 0.45f), ClothingLine = Color.FromBytes(0x3B, 0x99, 0xD8);

    public const int PixelsPerTexel = 6;
    private const int Size = SkinCells.Size, Side = Size * PixelsPerTexel, Check = PixelsPerTexel / 2;
    /// <summary>More changed texels than this are sent as one copy of the whole picture.</summary>
    private const int BlockWrites = 128;

    /// <summary>What is drawn: texel (x, y) is the block of pixels from (x, y) × <see cref="PixelsPerTexel"/>.</summary>
    public Texture2D picture { get; } = new(Side, Side);
    private readonly Color32[] texels = new Color32[Size * Size], read = new Color32[Size * Size];
    /// <summary>The ground and checks under the texels, and the outline colour of each pixel (alpha 0: none).</summary>
    private readonly Color32[] under = new Color32[Side * Side], lines = new Color32[Side * Side], composed = new Color32[Side * Side];
    private readonly List<int> dirty = new();
    // The texels the cells said changed since the last refresh.
    private readonly bool[] pending = new bool[Size * Size];
    private readonly List<int> pendingTexels = new();
    private (int x, int y, int w, int h, bool clothing)[] faces = Array.Empty<(int, int, int, int, bool)>();
    private SkinCells? watched;
    private bool changed = true, wholePicture = true;

    /// <summary>The face outlines, in texels, as last read from the cells.</summary>
    public IReadOnlyList<(int x, int y, int w, int h, bool clothing)> Outlines => faces;

    /// <summary>The colour shown at texel (x, y) (a preview's included), as last read from the cells; transparent where no face lies.</summary>
    public Color32 TexelColour(int x, int y) => texels[x + y * Size];

    /// <summary>Everything is read again at the next refresh (the view was hidden meanwhile).</summary>
    public void ReadAllNext() => changed = true;

    /// <summary>Stops following the cells, until the next refresh.</summary>
    public void StopWatching() => Watch(null);

    /// <summary>The texels that changed wait for the next refresh; a new layout redraws the whole picture.</summary>
    private void OnCellsChanged(IReadOnlyList<Texel> changedTexels)
    {
        foreach (var t in changedTexels)
        {
            int k = t.x + t.y * Size;
            if (pending[k]) continue;
            pending[k] = true;
            pendingTexels.Add(k);
        }
    }

    private void OnLayoutChanged() => changed = true;

    /// <summary>Follows the character's cells (a new set of cells is picked up on the next refresh).</summary>
    private void Watch(SkinCells? cells)
    {
        if (cells == watched) return;
        if (watched != null)
        {
            watched.Changed -= OnCellsChanged;
            watched.PreviewChanged -= OnCellsChanged;
            watched.LayoutChanged -= OnLayoutChanged;
        }
        watched = cells;
        if (cells != null)
        {
            cells.Changed += OnCellsChanged;
            // A tool's preview is shown here as on the model.
            cells.PreviewChanged += OnCellsChanged;
            cells.LayoutChanged += OnLayoutChanged;
        }
        changed = true;
    }

    /// <summary>
    /// Brings the picture up to date: the texels the cells said changed since the last refresh,
    /// and everything after the view was hidden or the faces' rectangles changed.
    /// </summary>
    public void Refresh()
    {
        Watch(cellsNow());
        if (changed) ReadAll();
        else if (pendingTexels.Count > 0) ReadChanged();
        foreach (int k in pendingTexels) pending[k] = false;
        pendingTexels.Clear();
    }

    /// <summary>Every texel read from the cells again, the outlines too.</summary>
    private void ReadAll()
    {
        changed = false;
        RebuildOutlines();
        changed = false;
        Array.Clear(read);
        foreach (var face in watched!.Faces)
            for (int i = 0; i < face.width; i++)
                for (int j = 0; j < face.height; j++)
                {
                    int x = face.skinX + i, y = face.skinY + j;
                    if ((uint)x < Size && (uint)y < Size) read[x + y * Size] = watched.Shown(x, y).ToColor32();
                }
        dirty.Clear();
        for (int t = 0; t < texels.Length; t++)
            if (wholePicture || read[t] != texels[t])
            {
                texels[t] = read[t];
                dirty.Add(t);
                Compose(t);
            }
        Send();
    }

    /// <summary>Only the texels said to have changed read from the cells.</summary>
    private void ReadChanged()
    {
        dirty.Clear();
        foreach (int t in pendingTexels)
        {
            var c = watched!.Shown(t % Size, t / Size).ToColor32();
            if (c == texels[t]) continue;
            texels[t] = c;
            dirty.Add(t);
            Compose(t);
        }
        Send();
    }

    /// <summary>The blocks of the texels that changed (or the whole picture) to the texture.</summary>
    private void Send()
    {
        if (wholePicture || dirty.Count > BlockWrites) picture.SetPixels32(composed);
        else
            foreach (int t in dirty)
                for (int j = 0; j < PixelsPerTexel; j++)
                    for (int i = 0; i < PixelsPerTexel; i++)
                    {
                        int px = t % Size * PixelsPerTexel + i, py = t / Size * PixelsPerTexel + j;
                        picture.SetPixel32(px, py, composed[px + py * Side]);
                    }
        wholePicture = false;
    }

    /// <summary>Puts texel <paramref name="t"/>'s block together: its colour over the ground or checks, the outline over that.</summary>
    private void Compose(int t)
    {
        var c = texels[t];
        for (int j = 0; j < PixelsPerTexel; j++)
            for (int i = 0; i < PixelsPerTexel; i++)
            {
                int p = t % Size * PixelsPerTexel + i + (t / Size * PixelsPerTexel + j) * Side;
                composed[p] = Over(lines[p], Over(c, under[p]));
            }
    }

    /// <summary>A colour laid over an opaque one.</summary>
    private static Color32 Over(Color32 c, Color32 below)
    {
        if (c.a == 255) return c;
        if (c.a == 0) return below;
        int a = c.a, b = 255 - a;
        return new Color32((byte)((c.r * a + below.r * b + 127) / 255), (byte)((c.g * a + below.g * b + 127) / 255), (byte)((c.b * a + below.b * b + 127) / 255), 255);
    }

    /// <summary>
    /// Reads the faces' rectangles from the cells again (for a layout of the faces that changed);
    /// when they moved, the ground, checks and outlines are laid out again and the next refresh
    /// puts the whole picture together.
    /// </summary>
    public void RebuildOutlines()
    {
        var list = cellsNow().Faces;
        bool same = list.Count == faces.Length;
        for (int k = 0; same && k < list.Count; k++)
            same = faces[k] == (list[k].skinX, list[k].skinY, list[k].width, list[k].height, list[k].isClothing);
        if (same) return;
        faces = list.Select(f => (f.skinX, f.skinY, f.width, f.height, f.isClothing)).ToArray();
        Array.Fill(under, Ground);
        Array.Clear(lines);
        foreach (var (fx, fy, w, h, _) in faces)
            for (int px = Math.Max(0, fx * PixelsPerTexel); px < Math.Min(Side, (fx + w) * PixelsPerTexel); px++)
                for (int py = Math.Max(0, fy * PixelsPerTexel); py < Math.Min(Side, (fy + h) * PixelsPerTexel); py++)
                    under[px + py * Side] = (px / Check + py / Check) % 2 == 0 ? CheckDark : CheckLight;
        // The inner layer's first, so the clothing's colour shows where a line of each meets.
        foreach (var (fx, fy, w, h, clothing) in faces.OrderBy(f => f.clothing))
        {
            var colour = (clothing ? ClothingLine : InnerLine).ToColor32();
            // On the pixels just after each edge of texels, kept inside the picture at its border.
            int x0 = Edge(fx), x1 = Edge(fx + w), y0 = Edge(fy), y1 = Edge(fy + h);
            for (int px = x0; px <= x1; px++) lines[px + y0 * Side] = lines[px + y1 * Side] = colour;
            for (int py = y0; py <= y1; py++) lines[x0 + py * Side] = lines[x1 + py * Side] = colour;
        }
        wholePicture = changed = true;
    }

    private static int Edge(int texel) => Math.Clamp(texel * PixelsPerTexel, 0, Side - 1);
}
