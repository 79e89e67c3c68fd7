
namespace Voxiderm.Skin
{
    /// <summary>
    /// An undo and a redo stack of the skin's changes, each kept as the record its edit made: the
    /// texels it changed with their colours before and after, and the arms before and after (the
    /// same texels mean other cells on other arms). Changes not yet made a step (the strokes of
    /// painting still under way) gather as one pending change, each texel keeping its first colour
    /// and its last.
    /// </summary>
    public sealed class SkinHistory
    {
        public const int Size = 64;

        /// <summary>Kept steps beyond this many drop the oldest.</summary>
        public int capacity = 10_000;

        /// <summary>Kept steps beyond this many bytes (<see cref="CellChange.Bytes"/>, undo and redo together) drop the oldest.</summary>
        public long capacityBytes = 64L * 1024 * 1024;

        /// <summary>Grows whenever the steps change (kept, taken back, made again, dropped, taken up), so that a writer knows to write them.</summary>
        public long version { get; private set; }

        private readonly List<CellChange> undo = new();
        private readonly List<CellChange> redo = new();

        // The pending change, texel by texel.
        private readonly bool[] pendingHas = new bool[Size * Size];
        private readonly Color[] pendingBefore = new Color[Size * Size], pendingAfter = new Color[Size * Size];
        private readonly List<ushort> pendingTexels = new();
        private ArmVariant? pendingArmsBefore;
        private ArmVariant pendingArmsAfter;
        private FileState? pendingFileBefore, pendingFileAfter;
        // Bytes of the undo and redo steps, kept as they change rather than summed.
        private long stepBytes;

        /// <summary>
        /// Whether the history has begun (with the first stroke of a tool that changes the skin, or the
        /// first step outside the tools): the skin as it was then is the oldest one undo reaches, and
        /// changes before it are not kept.
        /// </summary>
        public bool started { get; private set; }

        /// <summary>How many states of the skin undo reaches (the one the history began with included).</summary>
        public int UndoCount => started ? undo.Count + 1 : 0;
        public int RedoCount => redo.Count;
        public long Bytes => stepBytes + pendingTexels.Count * (sizeof(ushort) + 2 * 16);

        /// <summary>Begins the history from the skin as it is: what is pending becomes part of it. True when it had not begun.</summary>
        public bool Begin()
        {
            if (started) return false;
            started = true;
            DropPending();
            version++;
            return true;
        }

        /// <summary>Adds <paramref name="change"/> to the pending change.</summary>
        public void Add(CellChange change)
        {
            for (int k = 0; k < change.Count; k++)
            {
                int t = change.texels[k];
                if (!pendingHas[t])
                {
                    pendingHas[t] = true;
                    pendingBefore[t] = change.before[k];
                    pendingTexels.Add((ushort)t);
                }
                pendingAfter[t] = change.after[k];
            }
            pendingArmsBefore ??= change.armsBefore;
            pendingArmsAfter = change.armsAfter;
            if (change.changesFile)
            {
                pendingFileBefore ??= change.fileBefore;
                pendingFileAfter = change.fileAfter;
            }
        }

        /// <summary>
        /// Makes the pending change one step, unless it changes nothing as a colour nor the arms; true
        /// when kept. The history begins here when it had not.
        /// </summary>
        public bool Commit()
        {
            if (Begin()) return true;
            var change = TakePending(EditReason.Paint);
            if (change == null || !change.ChangesSomething()) return false;
            undo.Add(change);
            stepBytes += change.Bytes;
            // The oldest steps go first, redo's included, but never the one just kept.
            while (undo.Count > 1 && (undo.Count > capacity || stepBytes > capacityBytes))
            {
                stepBytes -= undo[0].Bytes;
                undo.RemoveAt(0);
            }
            version++;
            return true;
        }

        /// <summary>The pending change as a record (texels whose bits did not change left out), now forgotten; null when none.</summary>
        public CellChange? TakePending(EditReason reason)
        {
            var change = PendingRecord(reason);
            if (change != null) DropPending();
            return change;
        }

        /// <summary>The pending change as a record, still pending; null when none.</summary>
        private CellChange? PendingRecord(EditReason reason)
        {
            if (pendingTexels.Count == 0 && pendingArmsBefore == null && pendingFileBefore == null) return null;
            var texels = new List<ushort>();
            var before = new List<Color>();
            var after = new List<Color>();
            foreach (var t in pendingTexels)
                if (!CellChange.SameBits(pendingBefore[t], pendingAfter[t]))
                {
                    texels.Add(t);
                    before.Add(pendingBefore[t]);
                    after.Add(pendingAfter[t]);
                }
            var armsBefore = pendingArmsBefore ?? pendingArmsAfter;
            bool otherFile = pendingFileBefore != null && pendingFileBefore != pendingFileAfter;
            return new CellChange(reason, texels.ToArray(), before.ToArray(), after.ToArray(), armsBefore, pendingArmsAfter,
                otherFile ? pendingFileBefore : null, otherFile ? pendingFileAfter : null);
        }

        private void DropPending()
        {
            foreach (var t in pendingTexels) pendingHas[t] = false;
            pendingTexels.Clear();
            pendingArmsBefore = null;
            pendingFileBefore = pendingFileAfter = null;
        }

        /// <summary>The step to take back, moved to the redo stack; null (and nothing changes) when there is none.</summary>
        public CellChange? Undo()
        {
            if (undo.Count == 0) return null;
            var change = undo[^1];
            undo.RemoveAt(undo.Count - 1);
            redo.Add(change);
            version++;
            return change;
        }

        /// <summary>The step to make again, moved back to the undo stack; null when there is none.</summary>
        public CellChange? Redo()
        {
            if (redo.Count == 0) return null;
            var change = redo[^1];
            redo.RemoveAt(redo.Count - 1);
            undo.Add(change);
            version++;
            return change;
        }

        public void ClearRedo()
        {
            if (redo.Count == 0) return;
            foreach (var step in redo) stepBytes -= step.Bytes;
            redo.Clear();
            version++;
        }

        /// <summary>
        /// The steps that lead to the skin as it is now, to be kept beside it: the newest undo steps,
        /// then the redo steps next in line, together at most <paramref name="maxSteps"/> and
        /// <paramref name="maxBytes"/> as <paramref name="size"/> counts them. Painting not yet a step
        /// is kept as the newest step (no redo step is kept with it: the stroke's end clears them).
        /// Only the lists are copied; a record never changes once made.
        /// </summary>
        public KeptHistory Keep(int maxSteps, long maxBytes, Func<CellChange, long> size)
        {
            var keptUndo = new List<CellChange>();
            var keptRedo = new List<CellChange>();
            if (!started) return new KeptHistory(keptUndo, keptRedo);
            long bytes = 0;
            int steps = 0;
            bool Fits(CellChange c)
            {
                long b = size(c);
                if (steps == maxSteps || bytes + b > maxBytes) return false;
                bytes += b;
                steps++;
                return true;
            }
            var pending = PendingRecord(EditReason.Paint);
            bool painting = pending != null && pending.ChangesSomething();
            // Only an unbroken run of steps from the skin as it is now can be taken back.
            if (painting && !Fits(pending!)) return new KeptHistory(keptUndo, keptRedo);
            for (int k = undo.Count - 1; k >= 0 && Fits(undo[k]); k--) keptUndo.Add(undo[k]);
            keptUndo.Reverse();
            if (painting) keptUndo.Add(pending!);
            else
            {
                for (int k = redo.Count - 1; k >= 0 && Fits(redo[k]); k--) keptRedo.Add(redo[k]);
                keptRedo.Reverse();
            }
            return new KeptHistory(keptUndo, keptRedo);
        }

        /// <summary>
        /// Takes up <paramref name="kept"/> as this history (kept by an earlier run for the skin shown
        /// now): its undo steps lead to the skin as it is, its redo steps on from it.
        /// </summary>
        public void Resume(KeptHistory kept)
        {
            DropPending();
            undo.Clear();
            undo.AddRange(kept.undo);
            redo.Clear();
            redo.AddRange(kept.redo);
            stepBytes = undo.Sum(c => (long)c.Bytes) + redo.Sum(c => (long)c.Bytes);
            started = true;
            version++;
        }

        /// <summary>Every texel equal as colours (the sum of squared channel differences below 1e-10).</summary>
        public static bool SkinsEqual(Color[,] c1, Color[,] c2)
        {
            for (int x = 0; x < Size; x++)
                for (int y = 0; y < Size; y++)
                    if (c1[x, y] != c2[x, y]) return false;
            return true;
        }
    }

    /// <summary>
    /// Steps of a history, as its stacks hold them: <see cref="undo"/> from the oldest to the one that
    /// led to the skin as it was when they were taken, <see cref="redo"/> with the next to make again last.
    /// </summary>
    public sealed record KeptHistory(IReadOnlyList<CellChange> undo, IReadOnlyList<CellChange> redo)
    {
        public int Count => undo.Count + redo.Count;
    }
}
