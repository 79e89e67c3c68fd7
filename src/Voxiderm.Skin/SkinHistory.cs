namespace Voxiderm.Skin
{
    /// <summary>
    /// The undo and the redo stack of a <see cref="SkinDocument"/>: each step is the record of one of
    /// its transactions (its texels with their colours before and after, its arms and its file).
    /// The history begins with the first transaction that is not loose writes (a tool's stroke, an
    /// import, the arms switched): the skin as it was then is the oldest one undo reaches. Every step
    /// that changes something is kept, and empties redo; one that changes nothing keeps it. It is
    /// bounded in steps and in bytes, the oldest dropped first.
    /// </summary>
    public sealed class SkinHistory
    {
        public const int Size = SkinLayout.Size;

        /// <summary>Kept steps beyond this many drop the oldest.</summary>
        public int capacity = 10_000;

        /// <summary>Kept steps beyond this many bytes (<see cref="CellChange.Bytes"/>, undo and redo together) drop the oldest.</summary>
        public long capacityBytes = 64L * 1024 * 1024;

        /// <summary>Grows whenever the steps change (kept, taken back, made again, dropped, taken up), so that a writer knows to write them.</summary>
        public long version { get; private set; }

        private readonly List<CellChange> undo = new();
        private readonly List<CellChange> redo = new();
        // Bytes of the undo and redo steps, kept as they change rather than summed.
        private long stepBytes;

        /// <summary>Whether the history has begun: changes before it are part of the skin it begins with.</summary>
        public bool started { get; private set; }

        /// <summary>How many states of the skin undo reaches (the one the history began with included).</summary>
        public int UndoCount => started ? undo.Count + 1 : 0;
        public int RedoCount => redo.Count;
        public long Bytes => stepBytes;

        /// <summary>The steps kept, undo and redo together, in the order they were made.</summary>
        public int StepCount => undo.Count + redo.Count;

        /// <summary>Where the skin stands among the steps: how many of them it has (0: the skin the history began with).</summary>
        public int position => undo.Count;

        /// <summary>Step <paramref name="k"/> of the steps in the order they were made (0 the oldest); those from <see cref="position"/> on are the ones to redo.</summary>
        public CellChange StepAt(int k) => k < undo.Count ? undo[k] : redo[redo.Count - 1 - (k - undo.Count)];

        /// <summary>
        /// Takes the history to the state after <paramref name="target"/> steps (0: the skin it began
        /// with, kept within the steps there are), one step at a time as a run of undos or of redos
        /// would: each step taken back or made again is handed to <paramref name="apply"/> (true when
        /// made again), in that order. Gives how many steps it moved.
        /// </summary>
        public int MoveTo(int target, Action<CellChange, bool> apply)
        {
            target = Math.Clamp(target, 0, StepCount);
            int moved = 0;
            for (; undo.Count > target; moved++) apply(Undo()!, false);
            for (; undo.Count < target; moved++) apply(Redo()!, true);
            return moved;
        }

        /// <summary>The label of the step undo takes back next, or null.</summary>
        public string? nextUndo => undo.Count > 0 ? undo[^1].label : null;

        /// <summary>The label of the step redo makes again next, or null.</summary>
        public string? nextRedo => redo.Count > 0 ? redo[^1].label : null;

        /// <summary>Keeps the steps of <paramref name="document"/>'s transactions from now on.</summary>
        public void Follow(SkinDocument document)
        {
            document.Began += _ => Begin();
            document.Committed += step => Keep(step);
        }

        /// <summary>Begins the history from the skin as it is. True when it had not begun.</summary>
        public bool Begin()
        {
            if (started) return false;
            started = true;
            version++;
            return true;
        }

        /// <summary>Keeps <paramref name="step"/> once the history has begun, unless it changes nothing; true when kept (redo is then emptied).</summary>
        public bool Keep(CellChange step)
        {
            if (!started || !step.ChangesSomething()) return false;
            ClearRedo();
            undo.Add(step);
            stepBytes += step.Bytes;
            // The oldest steps go first, but never the one just kept.
            while (undo.Count > 1 && (undo.Count > capacity || stepBytes > capacityBytes))
            {
                stepBytes -= undo[0].Bytes;
                undo.RemoveAt(0);
            }
            version++;
            return true;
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
        /// <paramref name="maxBytes"/> as <paramref name="size"/> counts them. A transaction still open
        /// (<paramref name="pending"/>, painting not yet a step) is kept as the newest step, and no redo
        /// step with it: its end empties them. Only the lists are copied; a record never changes once made.
        /// </summary>
        public KeptHistory Keep(int maxSteps, long maxBytes, Func<CellChange, long> size, CellChange? pending = null)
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
            undo.Clear();
            undo.AddRange(kept.undo);
            redo.Clear();
            redo.AddRange(kept.redo);
            stepBytes = undo.Sum(c => (long)c.Bytes) + redo.Sum(c => (long)c.Bytes);
            started = true;
            version++;
        }

        /// <summary>
        /// Takes up <paramref name="kept"/> unless this run's own history has begun (its steps lead to
        /// the skin shown, not those); false, and nothing changes, when it has.
        /// </summary>
        public bool TryResume(KeptHistory kept)
        {
            if (started) return false;
            Resume(kept);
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
