namespace Voxiderm.Skin;

/// <summary>
/// How a work layer's colours go over what lies below it, as the OpenRaster composite-ops
/// <c>svg:src-over</c>, <c>svg:multiply</c> and <c>svg:screen</c> put them (see <see cref="LayerBlending"/>).
/// </summary>
public enum LayerBlend { Normal, Multiply, Screen }

/// <summary>
/// Which part of each texel a work layer covers, as the skin's own layers do: the texels an inner
/// face shows, those a clothing face shows, or both. Texels of the other part stay in the layer
/// but are not drawn, and nothing is painted there.
/// </summary>
public enum LayerCover { Both, Inner, Clothing }

/// <summary>What a work layer is, apart from its texels: its name, whether it is shown or locked, its opacity, blend and cover.</summary>
public sealed record LayerProperties
{
    /// <summary>The longest name a layer keeps, in characters; a longer one is cut.</summary>
    public const int MaxNameLength = 64;

    public LayerProperties(string name) => this.name = name;

    public string name
    {
        get;
        init => field = Clean(value);
    }

    public bool visible { get; init; } = true;

    /// <summary>A locked layer is painted on by nothing, and nothing is merged into it.</summary>
    public bool locked { get; init; }

    /// <summary>0 (not drawn) to 1; a value outside is brought within, and one that is not a number is 1.</summary>
    public float opacity
    {
        get;
        init => field = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    } = 1f;

    public LayerBlend blend { get; init; }
    public LayerCover cover { get; init; }

    /// <summary>Whether a texel of the clothing part (<paramref name="clothing"/>) or of the inner part is one the layer covers.</summary>
    public bool Covers(bool clothing) => cover == LayerCover.Both || (cover == LayerCover.Clothing) == clothing;

    private static string Clean(string? name)
    {
        // What a file can hold: no control characters, no halves of characters, no non-characters.
        var kept = new System.Text.StringBuilder();
        foreach (var r in (name ?? "").EnumerateRunes())
            if (!System.Text.Rune.IsControl(r) && r.Value is not (0xFFFE or 0xFFFF)) kept.Append(r.ToString());
        var s = kept.ToString().Trim();
        if (s.Length <= MaxNameLength) return s;
        // Cut before a character's second half, never inside it.
        int n = char.IsLowSurrogate(s[MaxNameLength]) ? MaxNameLength - 1 : MaxNameLength;
        return s[..n];
    }
}

/// <summary>
/// A work layer of a <see cref="SkinDocument"/>: a full 64x64 sheet of colours above the skin's own
/// two layers, with its properties. It is changed only through the document, in its transactions;
/// a layer is known by its <see cref="id"/>, which stays with it through undo and redo (a deletion
/// undone brings back a layer of the same id, as another object).
/// </summary>
public sealed class WorkLayer
{
    private const int Texels = SkinLayout.Size * SkinLayout.Size;

    internal WorkLayer(int id, LayerProperties properties)
    {
        this.id = id;
        this.properties = properties;
    }

    /// <summary>Which layer this is in its document, for the run (and across it, through the autosave).</summary>
    public int id { get; }

    public LayerProperties properties { get; internal set; }

    public string name => properties.name;
    public bool visible => properties.visible;
    public bool locked => properties.locked;
    public float opacity => properties.opacity;
    public LayerBlend blend => properties.blend;
    public LayerCover cover => properties.cover;

    /// <summary>The colours, x + 64 y with y from the bottom; only texels a face shows hold one.</summary>
    internal readonly Color[] texels = new Color[Texels];

    /// <summary>Texel (x, y) of this layer alone; transparent black outside the image.</summary>
    public Color Get(int x, int y) => (uint)x < SkinLayout.Size && (uint)y < SkinLayout.Size ? texels[x + y * SkinLayout.Size] : Color.Clear;

    /// <summary>The layer's texels as a 64x64 picture (8 bits a channel): a preview, or a file's layer.</summary>
    public Picture ToPicture()
    {
        var p = new Picture(SkinLayout.Size, SkinLayout.Size);
        for (int t = 0; t < Texels; t++) p.SetPixel32(t % SkinLayout.Size, t / SkinLayout.Size, texels[t].ToColor32());
        return p;
    }

    /// <summary>Whether any texel holds a colour that is not fully transparent.</summary>
    public bool HoldsAnything() => texels.Any(c => c.a > 0);

    // What the open transaction wrote of this layer: kept here, as only one transaction is open at a time.
    internal bool[]? inTransaction;
    internal Color[]? beforeTransaction;
    internal readonly List<ushort> writtenInTransaction = new();

    public override string ToString() => $"layer {id} \"{name}\"";
}

/// <summary>A layer as a file holds it: its properties and its 64x64 picture, and the id it had in the document (0 when none).</summary>
public sealed record LayerSheet(LayerProperties properties, Picture picture, int id = 0);

/// <summary>
/// A skin with its work layers, as a layered file holds it: the skin's own texels (its inner and
/// clothing layers in one 64x64 picture), the arms, the work layers from the bottom up, and which
/// of them is the one painted on (an index into <see cref="layers"/>, or null for the skin's own).
/// A document's own (<see cref="SkinDocument.ToLayered"/>) also holds the skin as the document draws
/// it, from its exact colours, which a save of the flattened skin writes.
/// </summary>
public sealed class LayeredSkin
{
    private readonly Picture? drawn;

    public LayeredSkin(Picture skin, ArmVariant arms, IReadOnlyList<LayerSheet>? layers = null, int? paintLayer = null, Picture? drawn = null)
    {
        if (skin.width != SkinLayout.Size || skin.height != SkinLayout.Size) throw new ArgumentException("A skin is 64x64.", nameof(skin));
        layers ??= Array.Empty<LayerSheet>();
        if (layers.Any(l => l.picture.width != SkinLayout.Size || l.picture.height != SkinLayout.Size)) throw new ArgumentException("A layer is 64x64.", nameof(layers));
        if (paintLayer is { } p && (uint)p >= (uint)layers.Count) throw new ArgumentOutOfRangeException(nameof(paintLayer));
        this.skin = skin;
        this.arms = arms;
        this.layers = layers;
        this.paintLayer = paintLayer;
        this.drawn = drawn;
    }

    public Picture skin { get; }
    public ArmVariant arms { get; }
    public IReadOnlyList<LayerSheet> layers { get; }
    public int? paintLayer { get; }

    /// <summary>The skin as drawn: the layers composed over the skin's own texels, as the document composes them and Save writes them.</summary>
    public Picture Flatten()
    {
        if (drawn != null) return drawn;
        var d = new SkinDocument();
        d.Replace(this);
        return d.ToPicture();
    }
}
