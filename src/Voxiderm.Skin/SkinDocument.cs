namespace Voxiderm.Skin;

/// <summary>
/// The skin as a document: its 64x64 texels (the one place the colours live, as exact floats), the
/// arms they are laid out for, the work layers above them, and the file it belongs to. Views (the
/// model's cells, the flat sheet) read the texels as drawn (the layers composed over the skin's
/// own) and are told which texels changed.
/// </summary>
/// <remarks>
/// <para>
/// Only texels a face of the current arms shows hold a colour; every other texel is transparent
/// black, so a skin saved with slim arms has its spare columns see-through.
/// </para>
/// <para>
/// Every change is made in a transaction: <see cref="Begin"/>("Pencil") ... <see cref="Commit"/> or
/// <see cref="Rollback"/>. Its record (<see cref="CellChange"/>) is the step the history keeps. A
/// transaction may be held open across frames (a tool's stroke, from press to release); another
/// change begun while one is held commits it first, as a step of its own. A write with no
/// transaction open opens one of its own (<see cref="LooseLabel"/>), which a tool's stroke takes up
/// and any other change commits first. A begin inside a transaction that is not held joins it.
/// </para>
/// <para>
/// Views are told in edit scopes (<see cref="Edit"/>): when the outermost scope ends, the texels
/// whose colour changed are announced once (<see cref="Changed"/>). Each write outside a scope is
/// a scope of its own.
/// </para>
/// <para>
/// The work layers (<see cref="layers"/>, from the bottom up) lie above the skin's own two layers;
/// each covers the inner part, the clothing part or both of every texel. What a texel shows is
/// the skin's own colour with each visible layer that covers its part put over it in order (see
/// <see cref="LayerBlending"/>). Painting (<see cref="Set"/>) goes to the layer chosen to paint on
/// (<see cref="paintLayer"/>), or to the skin's own texels when none is; every layer operation is
/// a transaction of its own, or part of the one open.
/// </para>
/// </remarks>
public sealed partial class SkinDocument
{
    public const int Size = SkinLayout.Size;

    /// <summary>The label of the changes made with no transaction of their own.</summary>
    public const string LooseLabel = "Paint";

    private readonly Color[] texels = new Color[Size * Size];
    private readonly bool[] shown = new bool[Size * Size];
    // Which texels a clothing face shows (the others shown are the inner layer's).
    private readonly bool[] clothing = new bool[Size * Size];
    // Each texel as drawn: the skin's own with the visible layers over it; the skin's own when there are none.
    private readonly Color[] composed = new Color[Size * Size];

    public SkinDocument()
    {
        file = new FileState(null, FileContents.Unread());
        Cover(arms);
    }

    /// <summary>The arms the texels are laid out for.</summary>
    public ArmVariant arms { get; private set; } = ArmVariant.Classic;

    /// <summary>The file the skin belongs to (its path, null without one, and what it holds).</summary>
    public FileState file { get; private set; }

    /// <summary>
    /// Texel (x, y) as drawn (the work layers composed over the skin's own; the skin's own without
    /// layers): x from the left, y from the bottom; transparent black outside the image.
    /// </summary>
    public Color Get(int x, int y) => (uint)x < Size && (uint)y < Size ? composed[x + y * Size] : Color.Clear;

    /// <summary>Texel (x, y) of the skin's own layers, under the work layers.</summary>
    public Color GetSkin(int x, int y) => (uint)x < Size && (uint)y < Size ? texels[x + y * Size] : Color.Clear;

    /// <summary>Whether a face of the current arms shows texel (x, y).</summary>
    public bool Shows(int x, int y) => (uint)x < Size && (uint)y < Size && shown[x + y * Size];

    /// <summary>Whether a clothing face of the current arms shows texel (x, y) (else an inner one does, or none).</summary>
    public bool IsClothing(int x, int y) => Shows(x, y) && clothing[x + y * Size];

    private void Cover(ArmVariant to)
    {
        Array.Clear(shown);
        Array.Clear(clothing);
        foreach (var f in SkinLayout.AllFaces(to))
            for (int i = 0; i < f.width; i++)
                for (int j = 0; j < f.height; j++)
                {
                    shown[f.skinX + i + (f.skinY + j) * Size] = true;
                    clothing[f.skinX + i + (f.skinY + j) * Size] = f.isClothing;
                }
    }

    // ------------------------------------------------------------ telling the views

    private int depth;
    private bool relaidOut, restacked;
    private readonly List<WorkLayer> paintedInScope = new();
    private readonly bool[] touched = new bool[Size * Size];
    private readonly Color[] beforeScope = new Color[Size * Size];
    private readonly List<ushort> writtenInScope = new();
    private readonly List<Texel> changedTexels = new();

    /// <summary>
    /// Raised when an edit scope ends that changed texels: those whose colour changed (valid during
    /// the call), or none when only the arms changed.
    /// </summary>
    public event Action<IReadOnlyList<Texel>>? Changed;

    /// <summary>Raised as the arms change, after <see cref="arms"/> and <see cref="Shows"/> say the new ones: the views lay their faces out again.</summary>
    public event Action<ArmVariant>? ArmsChanged;

    /// <summary>Raised when the whole skin was replaced (an import, the default skin, the autosave read back) or a step undone or redone.</summary>
    public event Action? Replaced;

    /// <summary>Raised when a whole skin was loaded (<see cref="Replace"/>), before <see cref="Replaced"/>.</summary>
    public event Action? Loaded;

    /// <summary>Raised when the file the skin belongs to changed.</summary>
    public event Action? FileChanged;

    /// <summary>
    /// Raised when an edit scope ends that added, removed, moved or changed work layers, or when the
    /// layer painted on was chosen: the layers panel lists them again. After <see cref="Changed"/>.
    /// </summary>
    public event Action? LayersChanged;

    /// <summary>Raised when an edit scope ends that changed texels of work layers, with those layers (valid during the call): their previews are drawn again.</summary>
    public event Action<IReadOnlyList<WorkLayer>>? LayerTexelsChanged;

    /// <summary>An open edit scope; disposing it ends it.</summary>
    public readonly struct Scope(SkinDocument document) : IDisposable
    {
        public void Dispose() => document.EndScope();
    }

    /// <summary>Opens an edit scope: the views hear of its changes once, when the outermost one ends.</summary>
    public Scope Edit()
    {
        depth++;
        return new Scope(this);
    }

    /// <summary>Whether an edit scope is open.</summary>
    public bool Editing => depth > 0;

    private void EndScope()
    {
        if (depth == 0) throw new InvalidOperationException("No edit scope is open.");
        if (--depth > 0) return;
        changedTexels.Clear();
        foreach (var t in writtenInScope)
        {
            touched[t] = false;
            if (!CellChange.SameBits(beforeScope[t], composed[t])) changedTexels.Add(new Texel(t % Size, t / Size));
        }
        writtenInScope.Clear();
        bool layout = relaidOut, stackChanged = restacked;
        relaidOut = restacked = false;
        if (changedTexels.Count > 0 || layout) Changed?.Invoke(changedTexels);
        if (stackChanged) LayersChanged?.Invoke();
        if (paintedInScope.Count > 0)
        {
            // A layer emptied as it was taken out has no preview to draw.
            paintedInScope.RemoveAll(l => !stack.Contains(l));
            if (paintedInScope.Count > 0) LayerTexelsChanged?.Invoke(paintedInScope);
            paintedInScope.Clear();
        }
    }

    /// <summary>Texel <paramref name="t"/> is about to change as drawn: its colour before is kept for the scope's end.</summary>
    private void Touch(int t)
    {
        if (touched[t]) return;
        touched[t] = true;
        beforeScope[t] = composed[t];
        writtenInScope.Add((ushort)t);
    }

    // ------------------------------------------------------------ writing

    /// <summary>
    /// Gives texel (x, y) a colour on the layer painted on (<see cref="paintLayer"/>, or the skin's own
    /// layers), in the open transaction (or one of its own); nothing where no face shows it, where that
    /// layer does not cover the texel's part, or when it is locked.
    /// </summary>
    public void Set(int x, int y, Color color) => SetOn(paintLayer, x, y, color);

    /// <summary>As <see cref="Set"/>, on <paramref name="layer"/> (null: the skin's own layers) whichever is painted on.</summary>
    public void SetOn(WorkLayer? layer, int x, int y, Color color)
    {
        if (!CanPaint(layer, x, y)) return;
        using var scope = Edit();
        if (layer == null) Write(x + y * Size, color);
        else WriteLayer(layer, x + y * Size, color);
    }

    /// <summary>Whether <see cref="Set"/> would write texel (x, y).</summary>
    public bool CanPaint(int x, int y) => CanPaint(paintLayer, x, y);

    /// <summary>Whether <see cref="SetOn"/> would write texel (x, y) on <paramref name="layer"/>.</summary>
    public bool CanPaint(WorkLayer? layer, int x, int y)
    {
        if (!Shows(x, y)) return false;
        if (layer == null) return true;
        return !layer.locked && layer.properties.Covers(clothing[x + y * Size]) && stack.Contains(layer);
    }

    /// <summary>The colour of texel (x, y) on the layer painted on (or the skin's own), as that layer alone holds it.</summary>
    public Color GetPainted(int x, int y) => paintLayer?.Get(x, y) ?? GetSkin(x, y);

    private void Write(int t, Color color)
    {
        Touch(t);
        if (!replaying) Record().Texel(t, texels[t]);
        texels[t] = color;
        composed[t] = Compose(t);
    }

    /// <summary>
    /// Replaces the whole skin with <paramref name="picture"/> (a 64x64 one) laid out for
    /// <paramref name="to"/>, without work layers: texels no face of those arms shows become transparent.
    /// </summary>
    public void Replace(IPixels picture, ArmVariant to)
    {
        if (picture.width != Size || picture.height != Size) throw new ArgumentException("A skin is 64x64.", nameof(picture));
        using var scope = Edit();
        RemoveAllLayers();
        SetArms(to);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int t = x + y * Size;
                var c = shown[t] ? picture.GetPixel32(x, y).ToColor() : Color.Clear;
                if (!CellChange.SameBits(c, texels[t])) Write(t, c);
            }
        Loaded?.Invoke();
        Replaced?.Invoke();
    }

    /// <summary>
    /// Lays the texels out for <paramref name="to"/>: the texels the arms of the new shape no longer
    /// cover become transparent; those they come to cover keep theirs (transparent too).
    /// </summary>
    public void SetArms(ArmVariant to)
    {
        if (to == arms) return;
        using var scope = Edit();
        // The transaction that records this is open before the arms change: it begins with the old ones.
        if (!replaying) Record();
        arms = to;
        Cover(to);
        relaidOut = true;
        ArmsChanged?.Invoke(to);
        for (int t = 0; t < Size * Size; t++)
            if (!shown[t] && !CellChange.SameBits(texels[t], Color.Clear)) Write(t, Color.Clear);
        if (stack.Count == 0) return;
        foreach (var layer in stack)
            for (int t = 0; t < Size * Size; t++)
                if (!shown[t] && !CellChange.SameBits(layer.texels[t], Color.Clear)) WriteLayer(layer, t, Color.Clear, compose: false);
        // Which part a texel is of may change with the faces: every texel is composed again.
        RecomposeAll();
    }

    /// <summary>
    /// The skin now belongs to <paramref name="to"/>: in the open transaction when <paramref name="recorded"/>
    /// (an Open), else as a fact that no step takes back (a save, the autosave's file read back).
    /// </summary>
    public void SetFile(FileState to, bool recorded = true)
    {
        if (to == file) return;
        if (recorded && !replaying) Record();
        else if (open != null) open.fileBefore = to;
        file = to;
        FileChanged?.Invoke();
    }

    /// <summary>The texels as drawn, as a 64x64 picture (8 bits a channel): the layers flattened, as a skin file holds them.</summary>
    public Picture ToPicture() => PictureOf(composed);

    /// <summary>The skin's own texels (its inner and clothing layers, without the work layers) as a 64x64 picture.</summary>
    public Picture SkinPicture() => PictureOf(texels);

    private static Picture PictureOf(Color[] colours)
    {
        var p = new Picture(Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                p.SetPixel32(x, y, colours[x + y * Size].ToColor32());
        return p;
    }

    /// <summary>The texels as drawn, as a PNG file holds them (the layers flattened).</summary>
    public byte[] EncodePng() => ToPicture().EncodeToPng();

    /// <summary>Every texel as drawn, indexed [x, y].</summary>
    public Color[,] Snapshot()
    {
        var s = new Color[Size, Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                s[x, y] = composed[x + y * Size];
        return s;
    }

    // ------------------------------------------------------------ transactions

    private Transaction? open;
    private int joined;
    private bool replaying;

    /// <summary>Raised when a transaction begins (not when a begin joins or takes up one already open).</summary>
    public event Action<string>? Began;

    /// <summary>Raised when a transaction is committed, with its record (also when it changed nothing).</summary>
    public event Action<CellChange>? Committed;

    /// <summary>The label of the transaction open now, or null.</summary>
    public string? openLabel => open?.label;

    /// <summary>
    /// Begins a transaction labelled <paramref name="label"/>. Inside one that is not held it joins
    /// it (and its <see cref="Commit"/> ends nothing); a held one, or one of loose writes, is committed
    /// first as a step of its own.
    /// </summary>
    public void Begin(string label)
    {
        if (open is { held: false })
        {
            joined++;
            return;
        }
        if (open != null) Commit();
        Open(label, held: false);
    }

    /// <summary>
    /// Begins a transaction held open across frames (a tool's stroke, press to release). A held one
    /// left open is taken up into it; loose writes made before it are committed first.
    /// </summary>
    public void Hold(string label)
    {
        if (open is { held: false }) throw new InvalidOperationException($"A transaction ({open.label}) is under way.");
        if (open is { loose: false })
        {
            open.label = label;
            return;
        }
        // Loose writes before a stroke are a step of their own (or, before the history begins, part of the skin it begins with).
        if (open != null) Commit();
        Open(label, held: true);
    }

    private void Open(string label, bool held)
    {
        open = new Transaction(this, label, held, arms, file);
        Began?.Invoke(label);
    }

    private Transaction Record()
    {
        if (open == null) open = new Transaction(this, LooseLabel, held: true, arms, file) { loose = true };
        return open;
    }

    /// <summary>Ends the transaction open now (or the one a begin joined): its record is raised as <see cref="Committed"/>. The record, or null when none was open or this ended a joined one.</summary>
    public CellChange? Commit()
    {
        if (joined > 0)
        {
            joined--;
            return null;
        }
        if (open == null) return null;
        var record = open.Record(arms, file);
        bool loose = open.loose;
        Close();
        if (!loose || record.ChangesSomething()) Committed?.Invoke(record);
        return record;
    }

    /// <summary>
    /// <paramref name="write"/> as one transaction labelled <paramref name="label"/>, committed when it
    /// returns and taken back when it throws (unless it joined an outer one, which then decides).
    /// </summary>
    public CellChange? Change(string label, Action write)
    {
        bool outermost = open is not { held: false };
        Begin(label);
        try { write(); }
        catch
        {
            if (outermost) Rollback();
            else Commit();
            throw;
        }
        return Commit();
    }

    /// <summary>Takes back everything the transaction open now changed, and ends it; no step is kept.</summary>
    public void Rollback()
    {
        if (open == null) return;
        if (joined > 0) throw new InvalidOperationException("A joined transaction cannot be rolled back alone.");
        var record = open.Record(arms, file);
        Close();
        Apply(record, forward: false, replaced: false);
    }

    private void Close()
    {
        open!.Release();
        open = null;
    }

    /// <summary>The record of the transaction open now, still open; null when none is.</summary>
    public CellChange? Pending() => open?.Record(arms, file);

    /// <summary>
    /// Writes <paramref name="step"/> back (<paramref name="forward"/>: as it left the skin; else as it
    /// found it): its arms, its texels and its file, recording nothing. Used by undo and redo.
    /// </summary>
    public void Apply(CellChange step, bool forward) => Apply(step, forward, replaced: true);

    private void Apply(CellChange step, bool forward, bool replaced)
    {
        if (open != null) throw new InvalidOperationException($"A transaction ({open.label}) is under way.");
        replaying = true;
        try
        {
            using var scope = Edit();
            SetArms(forward ? step.armsAfter : step.armsBefore);
            for (int k = 0; k < step.Count; k++)
            {
                var t = step.TexelAt(k);
                Write(t.x + t.y * Size, forward ? step.After(k) : step.Before(k));
            }
            if (step.layers != null) ApplyLayers(step.layers, forward);
            if (step.changesFile) SetFile(forward ? step.fileAfter! : step.fileBefore!);
            if (replaced) Replaced?.Invoke();
        }
        finally { replaying = false; }
    }

    // The texels the open transaction has written, and each one's colour before its first write:
    // kept here, as only one transaction is open at a time; the colour after is the texel's now.
    private readonly bool[] inTransaction = new bool[Size * Size];
    private readonly Color[] beforeTransaction = new Color[Size * Size];

    /// <summary>What a transaction changed so far: the texels it wrote, the arms and the file at its start, and the work layers.</summary>
    private sealed class Transaction(SkinDocument document, string label, bool held, ArmVariant armsBefore, FileState fileBefore)
    {
        public string label = label;
        public FileState fileBefore = fileBefore;
        public bool held = held;
        public bool loose;
        private readonly List<ushort> order = new();
        // The stack as it was before the transaction first changed it, and the layers whose texels it wrote.
        private List<LayerEntry>? stackBefore;
        private int paintBefore;
        private readonly List<WorkLayer> layersWritten = new();

        public void Texel(int t, Color before)
        {
            if (document.inTransaction[t]) return;
            document.inTransaction[t] = true;
            document.beforeTransaction[t] = before;
            order.Add((ushort)t);
        }

        public void LayerTexel(WorkLayer layer, int t)
        {
            if (layer.inTransaction == null)
            {
                layer.inTransaction = new bool[Size * Size];
                layer.beforeTransaction = new Color[Size * Size];
            }
            if (layer.inTransaction[t]) return;
            if (layer.writtenInTransaction.Count == 0) layersWritten.Add(layer);
            layer.inTransaction[t] = true;
            layer.beforeTransaction![t] = layer.texels[t];
            layer.writtenInTransaction.Add((ushort)t);
        }

        /// <summary>The stack is about to change: as it is now is what the step's undo rebuilds.</summary>
        public void Stack()
        {
            if (stackBefore != null) return;
            stackBefore = document.Entries();
            paintBefore = document.paintLayer?.id ?? LayerChange.SkinItself;
        }

        /// <summary>Forgets the texels written, once the transaction has ended.</summary>
        public void Release()
        {
            foreach (var t in order) document.inTransaction[t] = false;
            foreach (var layer in layersWritten)
            {
                foreach (var t in layer.writtenInTransaction) layer.inTransaction![t] = false;
                layer.writtenInTransaction.Clear();
            }
        }

        private LayerChange? Layers()
        {
            if (stackBefore == null && layersWritten.Count == 0) return null;
            List<LayerEntry>? before = stackBefore, after = stackBefore != null ? document.Entries() : null;
            if (before != null && LayerChange.SameStack(before, after!)) before = after = null;
            var lists = new List<LayerTexels>();
            foreach (var layer in layersWritten)
            {
                // A layer made and removed again within the transaction left nothing.
                if (!document.stack.Contains(layer) && (before == null || !before.Exists(e => e.id == layer.id))) continue;
                var ts = new List<ushort>();
                var was = new List<Color>();
                var now = new List<Color>();
                foreach (var t in layer.writtenInTransaction)
                    if (!CellChange.SameBits(layer.beforeTransaction![t], layer.texels[t]))
                    {
                        ts.Add(t);
                        was.Add(layer.beforeTransaction[t]);
                        now.Add(layer.texels[t]);
                    }
                if (ts.Count > 0) lists.Add(new LayerTexels(layer.id, ts.ToArray(), was.ToArray(), now.ToArray()));
            }
            if (before == null && lists.Count == 0) return null;
            return new LayerChange(before, after, before != null ? paintBefore : LayerChange.SkinItself,
                before != null ? document.paintLayer?.id ?? LayerChange.SkinItself : LayerChange.SkinItself, lists);
        }

        public CellChange Record(ArmVariant armsNow, FileState fileNow)
        {
            var ts = new List<ushort>();
            var before = new List<Color>();
            var after = new List<Color>();
            foreach (var t in order)
                if (!CellChange.SameBits(document.beforeTransaction[t], document.texels[t]))
                {
                    ts.Add(t);
                    before.Add(document.beforeTransaction[t]);
                    after.Add(document.texels[t]);
                }
            bool otherFile = fileBefore != fileNow;
            return new CellChange(label, ts.ToArray(), before.ToArray(), after.ToArray(), armsBefore, armsNow,
                otherFile ? fileBefore : null, otherFile ? fileNow : null, Layers());
        }
    }
}
