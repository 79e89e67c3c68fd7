namespace Voxiderm.Skin
{
    /// <summary>
    /// What one transaction of the document changed, under its label ("Pencil", "Open", "Arms"): each
    /// texel whose colour changed (to the last bit), with its colour before and after exactly as the
    /// document held them, the arms before and after, and the file the skin belonged to before and
    /// after when it took another, and what it did to the work layers (<see cref="layers"/>, null when
    /// nothing). It is the step the history keeps, applied back by undo and redo.
    /// </summary>
    public sealed class CellChange
    {
        /// <summary>What the change was, in a word or two, as the history names it.</summary>
        public readonly string label;
        internal readonly ushort[] texels;   // x + 64 y
        internal readonly Color[] before;
        internal readonly Color[] after;
        public readonly ArmVariant armsBefore, armsAfter;
        /// <summary>Which file the skin belonged to before and after, when the change took it another one; else both null.</summary>
        public readonly FileState? fileBefore, fileAfter;
        /// <summary>What the change did to the work layers; null when it touched none.</summary>
        public readonly LayerChange? layers;

        public CellChange(string label, ushort[] texels, Color[] before, Color[] after, ArmVariant armsBefore, ArmVariant armsAfter,
            FileState? fileBefore = null, FileState? fileAfter = null, LayerChange? layers = null)
        {
            if ((fileBefore == null) != (fileAfter == null)) throw new ArgumentException("A change of file names both files.");
            this.label = label;
            this.texels = texels;
            this.before = before;
            this.after = after;
            this.armsBefore = armsBefore;
            this.armsAfter = armsAfter;
            this.fileBefore = fileBefore;
            this.fileAfter = fileAfter;
            this.layers = layers;
        }

        /// <summary>Whether the change took the skin to another file (or to none).</summary>
        public bool changesFile => fileBefore != null;

        public int Count => texels.Length;

        public Texel TexelAt(int k) => new(texels[k] % SkinLayout.Size, texels[k] / SkinLayout.Size);
        public Color Before(int k) => before[k];
        public Color After(int k) => after[k];

        /// <summary>True when a texel differs as a colour (not only in its last bits), or the arms, the file or the work layers differ.</summary>
        public bool ChangesSomething()
        {
            if (armsBefore != armsAfter || changesFile || layers?.ChangesSomething() == true) return true;
            for (int k = 0; k < texels.Length; k++)
                if (before[k] != after[k]) return true;
            return false;
        }

        /// <summary>Bytes held by this change's arrays.</summary>
        public int Bytes => texels.Length * (sizeof(ushort) + 2 * 16) + 3 * 24 + (changesFile ? 2 * FileBytes : 0) + (layers?.Bytes ?? 0);

        // A file's texels, as a change of file may be the only one to hold them.
        private const int FileBytes = SkinLayout.Size * SkinLayout.Size * 4 + 64;

        public static bool SameBits(Color a, Color b) =>
            BitConverter.SingleToInt32Bits(a.r) == BitConverter.SingleToInt32Bits(b.r)
            && BitConverter.SingleToInt32Bits(a.g) == BitConverter.SingleToInt32Bits(b.g)
            && BitConverter.SingleToInt32Bits(a.b) == BitConverter.SingleToInt32Bits(b.b)
            && BitConverter.SingleToInt32Bits(a.a) == BitConverter.SingleToInt32Bits(b.a);
    }
}
