namespace Voxiderm.Skin
{
    /// <summary>A layer in a stack as a step records it: which one, and its properties then.</summary>
    public readonly record struct LayerEntry(int id, LayerProperties properties);

    /// <summary>The texels of one work layer that a step changed, each with its colour before and after to the bit.</summary>
    public sealed class LayerTexels
    {
        public readonly int layer;
        internal readonly ushort[] texels;   // x + 64 y
        internal readonly Color[] before;
        internal readonly Color[] after;

        public LayerTexels(int layer, ushort[] texels, Color[] before, Color[] after)
        {
            if (texels.Length != before.Length || texels.Length != after.Length) throw new ArgumentException("Each texel has a colour before and after.");
            this.layer = layer;
            this.texels = texels;
            this.before = before;
            this.after = after;
        }

        public int Count => texels.Length;
        public Texel TexelAt(int k) => new(texels[k] % SkinLayout.Size, texels[k] / SkinLayout.Size);
        public Color Before(int k) => before[k];
        public Color After(int k) => after[k];
    }

    /// <summary>
    /// What one transaction did to the work layers, beside the skin's own texels in its <see cref="CellChange"/>:
    /// the stack before and after (bottom first, each layer's id and properties, and the layer painted
    /// on) when it added, removed, moved or changed a layer, else null; and the texels of each layer it
    /// changed. A layer the stack after lacks was emptied first (its texels going to transparent are in
    /// <see cref="texels"/>), and one the stack before lacks began empty, so the texels alone bring its
    /// colours back: undo rebuilds the stack before, redo the stack after.
    /// </summary>
    public sealed class LayerChange
    {
        /// <summary>Stands for the skin's own layers where a step names the layer painted on.</summary>
        public const int SkinItself = 0;

        public readonly IReadOnlyList<LayerEntry>? stackBefore, stackAfter;
        /// <summary>The id of the layer painted on before and after (<see cref="SkinItself"/> for none), when the stack changed.</summary>
        public readonly int paintBefore, paintAfter;
        public readonly IReadOnlyList<LayerTexels> texels;

        public LayerChange(IReadOnlyList<LayerEntry>? stackBefore, IReadOnlyList<LayerEntry>? stackAfter, int paintBefore, int paintAfter, IReadOnlyList<LayerTexels> texels)
        {
            if ((stackBefore == null) != (stackAfter == null)) throw new ArgumentException("A change of the stack names both stacks.");
            this.stackBefore = stackBefore;
            this.stackAfter = stackAfter;
            this.paintBefore = paintBefore;
            this.paintAfter = paintAfter;
            this.texels = texels;
        }

        public bool changesStack => stackBefore != null;

        /// <summary>Whether a layer was added, removed, moved or given other properties, or a texel of one differs as a colour.</summary>
        public bool ChangesSomething()
        {
            if (changesStack && !SameStack(stackBefore!, stackAfter!)) return true;
            foreach (var l in texels)
                for (int k = 0; k < l.Count; k++)
                    if (l.before[k] != l.after[k]) return true;
            return false;
        }

        internal static bool SameStack(IReadOnlyList<LayerEntry> a, IReadOnlyList<LayerEntry> b)
        {
            if (a.Count != b.Count) return false;
            for (int k = 0; k < a.Count; k++)
                if (a[k] != b[k]) return false;
            return true;
        }

        /// <summary>Bytes held by this change: its texels as a <see cref="CellChange"/> counts them, and its stacks.</summary>
        public int Bytes
        {
            get
            {
                int bytes = 2 * 24;
                foreach (var l in texels) bytes += 3 * 24 + 8 + l.Count * (sizeof(ushort) + 2 * 16);
                if (changesStack)
                    foreach (var e in stackBefore!.Concat(stackAfter!)) bytes += EntryBytes + 2 * e.properties.name.Length;
                return bytes;
            }
        }

        // A layer's id and properties, with the record and the name's string around them.
        private const int EntryBytes = 4 + 8 + 4 + 4 + 2 * 24;
    }
}
