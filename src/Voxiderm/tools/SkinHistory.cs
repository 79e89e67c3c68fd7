using Main.Model;
using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>
    /// What one kept snapshot changed against the one before it: the texels whose colour differs,
    /// with both colours exactly as the cells held them, and the arms before and after.
    /// </summary>
    public sealed class SkinChange
    {
        internal readonly ushort[] texels;   // x + 64 y
        internal readonly Color[] before;
        internal readonly Color[] after;
        internal readonly ArmVariant armsBefore, armsAfter;

        internal SkinChange(ushort[] texels, Color[] before, Color[] after, ArmVariant armsBefore, ArmVariant armsAfter)
        {
            this.texels = texels;
            this.before = before;
            this.after = after;
            this.armsBefore = armsBefore;
            this.armsAfter = armsAfter;
        }

        public int Count => texels.Length;

        /// <summary>Bytes held by this change's arrays.</summary>
        public int Bytes => texels.Length * (sizeof(ushort) + 2 * 16) + 3 * 24;
    }

    /// <summary>
    /// An undo and a redo stack of skin snapshots, kept as the first snapshot in full plus, for
    /// every later one, only the texels it changed. The last snapshot of the undo stack is held
    /// in full as <see cref="Current"/>. Each snapshot also holds the arms the cells had, since
    /// the same texels mean other cells on other arms.
    /// </summary>
    public sealed class SkinHistory
    {
        public const int Size = 64;

        /// <summary>Kept strokes beyond this many fold the oldest into the first snapshot.</summary>
        public int capacity = 10_000;

        private Color[,]? oldest;
        private Color[,]? current;
        private readonly List<SkinChange> undo = new();
        private readonly List<SkinChange> redo = new();

        /// <summary>How many snapshots the undo stack holds (the first one included).</summary>
        public int UndoCount => current == null ? 0 : undo.Count + 1;
        public int RedoCount => redo.Count;
        public Color[,]? Current => current;
        /// <summary>The arms of <see cref="Current"/>.</summary>
        public ArmVariant CurrentArms => currentArms;
        private ArmVariant currentArms;
        public long Bytes => (oldest == null ? 0 : 2L * Size * Size * 16) + undo.Sum(c => (long)c.Bytes) + redo.Sum(c => (long)c.Bytes);

        /// <summary>Keeps <paramref name="snapshot"/> unless it (and its arms) equal the last one; true when kept.</summary>
        public bool Push(Color[,] snapshot, ArmVariant arms = ArmVariant.Classic)
        {
            if (current == null)
            {
                oldest = (Color[,])snapshot.Clone();
                current = (Color[,])snapshot.Clone();
                currentArms = arms;
                return true;
            }
            // One pass finds the texels that differ at all, and whether any differs as a colour.
            var texels = new List<ushort>();
            bool changed = arms != currentArms;
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    Color a = current[x, y], b = snapshot[x, y];
                    if (SameBits(a, b)) continue;
                    texels.Add((ushort)(x + y * Size));
                    if (a != b) changed = true;
                }
            if (!changed) return false;
            var t = texels.ToArray();
            var before = new Color[t.Length];
            var after = new Color[t.Length];
            for (int k = 0; k < t.Length; k++)
            {
                int x = t[k] % Size, y = t[k] / Size;
                before[k] = current[x, y];
                after[k] = snapshot[x, y];
                current[x, y] = after[k];
            }
            undo.Add(new SkinChange(t, before, after, currentArms, arms));
            currentArms = arms;
            if (undo.Count > capacity)
            {
                Apply(oldest!, undo[0], forward: true);
                undo.RemoveAt(0);
            }
            return true;
        }

        /// <summary>Steps back one snapshot; false (and nothing changes) with fewer than two.</summary>
        public bool Undo()
        {
            if (undo.Count == 0) return false;
            var change = undo[^1];
            undo.RemoveAt(undo.Count - 1);
            redo.Add(change);
            Apply(current!, change, forward: false);
            currentArms = change.armsBefore;
            return true;
        }

        public bool Redo()
        {
            if (redo.Count == 0) return false;
            var change = redo[^1];
            redo.RemoveAt(redo.Count - 1);
            undo.Add(change);
            Apply(current!, change, forward: true);
            currentArms = change.armsAfter;
            return true;
        }

        public void ClearRedo() => redo.Clear();

        private static void Apply(Color[,] target, SkinChange c, bool forward)
        {
            var values = forward ? c.after : c.before;
            for (int k = 0; k < c.texels.Length; k++)
                target[c.texels[k] % Size, c.texels[k] / Size] = values[k];
        }

        /// <summary>Every texel equal as colours (the sum of squared channel differences below 1e-10).</summary>
        public static bool SkinsEqual(Color[,] c1, Color[,] c2)
        {
            for (int x = 0; x < Size; x++)
                for (int y = 0; y < Size; y++)
                    if (c1[x, y] != c2[x, y]) return false;
            return true;
        }

        private static bool SameBits(Color a, Color b) =>
            BitConverter.SingleToInt32Bits(a.r) == BitConverter.SingleToInt32Bits(b.r)
            && BitConverter.SingleToInt32Bits(a.g) == BitConverter.SingleToInt32Bits(b.g)
            && BitConverter.SingleToInt32Bits(a.b) == BitConverter.SingleToInt32Bits(b.b)
            && BitConverter.SingleToInt32Bits(a.a) == BitConverter.SingleToInt32Bits(b.a);
    }
}
