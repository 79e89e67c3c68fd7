namespace Voxiderm.Skin;

/// <summary>
/// The skin as a document: its 64x64 texels (the one place the colours live, as exact floats), the
/// arms they are laid out for, and the file it belongs to. Views (the model's cells, the flat
/// sheet) read it and are told which texels changed.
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
/// </remarks>
public sealed class SkinDocument
{
    public const int Size = SkinLayout.Size;

    /// <summary>The label of the changes made with no transaction of their own.</summary>
    public const string LooseLabel = "Paint";

    private readonly Color[] texels = new Color[Size * Size];
    private readonly bool[] shown = new bool[Size * Size];

    public SkinDocument()
    {
        file = new FileState(null, FileContents.Unread());
        Cover(arms);
    }

    /// <summary>The arms the texels are laid out for.</summary>
    public ArmVariant arms { get; private set; } = ArmVariant.Classic;

    /// <summary>The file the skin belongs to (its path, null without one, and what it holds).</summary>
    public FileState file { get; private set; }

    /// <summary>Texel (x, y): x from the left, y from the bottom; transparent black outside the image.</summary>
    public Color Get(int x, int y) => (uint)x < Size && (uint)y < Size ? texels[x + y * Size] : Color.Clear;

    /// <summary>Whether a face of the current arms shows texel (x, y).</summary>
    public bool Shows(int x, int y) => (uint)x < Size && (uint)y < Size && shown[x + y * Size];

    private void Cover(ArmVariant to)
    {
        Array.Clear(shown);
        foreach (var f in SkinLayout.AllFaces(to))
            for (int i = 0; i < f.width; i++)
                for (int j = 0; j < f.height; j++)
                    shown[f.skinX + i + (f.skinY + j) * Size] = true;
    }

    // ------------------------------------------------------------ telling the views

    private int depth;
    private bool relaidOut;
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
            if (!CellChange.SameBits(beforeScope[t], texels[t])) changedTexels.Add(new Texel(t % Size, t / Size));
        }
        writtenInScope.Clear();
        bool layout = relaidOut;
        relaidOut = false;
        if (changedTexels.Count > 0 || layout) Changed?.Invoke(changedTexels);
    }

    // ------------------------------------------------------------ writing

    /// <summary>Gives texel (x, y) a colour, in the open transaction (or one of its own); nothing where no face shows it.</summary>
    public void Set(int x, int y, Color color)
    {
        if (!Shows(x, y)) return;
        using var scope = Edit();
        Write(x + y * Size, color);
    }

    private void Write(int t, Color color)
    {
        if (!touched[t])
        {
            touched[t] = true;
            beforeScope[t] = texels[t];
            writtenInScope.Add((ushort)t);
        }
        if (!replaying) Record().Texel(t, texels[t]);
        texels[t] = color;
    }

    /// <summary>
    /// Replaces every texel with <paramref name="picture"/>'s (a 64x64 one) laid out for
    /// <paramref name="to"/>: texels no face of those arms shows become transparent.
    /// </summary>
    public void Replace(IPixels picture, ArmVariant to)
    {
        if (picture.width != Size || picture.height != Size) throw new ArgumentException("A skin is 64x64.", nameof(picture));
        using var scope = Edit();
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

    /// <summary>The texels as a 64x64 picture, as a file holds them (8 bits a channel).</summary>
    public Picture ToPicture()
    {
        var p = new Picture(Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                p.SetPixel32(x, y, texels[x + y * Size].ToColor32());
        return p;
    }

    /// <summary>The texels as a PNG file holds them.</summary>
    public byte[] EncodePng() => ToPicture().EncodeToPng();

    /// <summary>Every texel, indexed [x, y].</summary>
    public Color[,] Snapshot()
    {
        var s = new Color[Size, Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                s[x, y] = texels[x + y * Size];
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
            if (step.changesFile) SetFile(forward ? step.fileAfter! : step.fileBefore!);
            if (replaced) Replaced?.Invoke();
        }
        finally { replaying = false; }
    }

    // The texels the open transaction has written, and each one's colour before its first write:
    // kept here, as only one transaction is open at a time; the colour after is the texel's now.
    private readonly bool[] inTransaction = new bool[Size * Size];
    private readonly Color[] beforeTransaction = new Color[Size * Size];

    /// <summary>What a transaction changed so far: the texels it wrote, the arms and the file at its start.</summary>
    private sealed class Transaction(SkinDocument document, string label, bool held, ArmVariant armsBefore, FileState fileBefore)
    {
        public string label = label;
        public FileState fileBefore = fileBefore;
        public bool held = held;
        public bool loose;
        private readonly List<ushort> order = new();

        public void Texel(int t, Color before)
        {
            if (document.inTransaction[t]) return;
            document.inTransaction[t] = true;
            document.beforeTransaction[t] = before;
            order.Add((ushort)t);
        }

        /// <summary>Forgets the texels written, once the transaction has ended.</summary>
        public void Release()
        {
            foreach (var t in order) document.inTransaction[t] = false;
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
                otherFile ? fileBefore : null, otherFile ? fileNow : null);
        }
    }
}
