using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Voxiderm.Skin
{
    /// <summary>
    /// The undo history kept beside the autosave, written with it by the same ordered writer, so that
    /// the next start can take back the previous run's strokes: the last <see cref="MaxSteps"/> steps
    /// within <see cref="MaxBytes"/>, each texel with its colours before and after to the last bit,
    /// and the fingerprint of the skin the steps lead to, so that they are taken up for that skin only.
    /// </summary>
    /// <remarks>
    /// Little-endian: "VXHIST03"; the fingerprint (32 bytes); the numbers of undo and of redo steps
    /// (16 bits each); each step's label's length in UTF-8 bytes (at most 64), arms before and arms
    /// after (a byte each), its number of texels (16 bits), whether it took the skin to another file
    /// (a byte), the label's bytes, the texels' indices
    /// x + 64 y (16 bits each), their colours before, then after (four 32-bit floats each), then for
    /// a change of file the file before and after (each: a byte saying whether it has a path, the
    /// path's length in 16 bits and its UTF-8 bytes, a byte of flags (1: its texels are known,
    /// 2: the 64x32 layout), its arms (a byte) and its known texels as RGBA, 64x64 from the bottom
    /// row); then the SHA-256 of all that, so a damaged file is known as such. Files of the earlier
    /// forms are read too: "VXHIST02" has a byte naming the kind of change where the label's length
    /// stands and no label, and "VXHIST01" has neither the file byte nor the files.
    /// </remarks>
    public static class AutosaveHistory
    {
        public const string FileName = "autosave-history.bin";
        public const int MaxSteps = 100;
        public const long MaxBytes = 4 * 1024 * 1024;

        private static ReadOnlySpan<byte> Magic => "VXHIST03"u8;
        private static ReadOnlySpan<byte> MagicWithoutLabels => "VXHIST02"u8;
        private static ReadOnlySpan<byte> MagicWithoutFiles => "VXHIST01"u8;
        public const int MaxLabelBytes = 64;

        /// <summary>The labels of the kinds of change the earlier forms name by a byte.</summary>
        private static readonly string[] EarlierLabels = { "Paint", "Replace", "Arms", "Make opaque", "Undo", "Redo", "Restore", "Copy limb" };

        private static byte[] LabelBytes(string label)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(label);
            if (bytes.Length <= MaxLabelBytes) return bytes;
            // Cut at a character's start, never inside one.
            int n = MaxLabelBytes;
            while (n > 0 && (bytes[n] & 0xC0) == 0x80) n--;
            return bytes[..n];
        }
        private const int HashBytes = 32, HeaderBytes = 8 + HashBytes + 4, StepHeaderBytes = 6, TexelBytes = 2 + 2 * 16;
        private const int Texels = SkinLayout.Size * SkinLayout.Size, MaxPathBytes = 4096;

        /// <summary>What a step takes in the file.</summary>
        public static long StepBytes(CellChange step) => StepHeaderBytes + LabelBytes(step.label).Length + (long)step.Count * TexelBytes
            + (step.changesFile ? FileBytes(step.fileBefore!) + FileBytes(step.fileAfter!) : 0);

        private static int FileBytes(FileState f) => 1 + (f.path == null ? 0 : 2 + PathBytes(f.path)) + 2 + (f.contents.texels == null ? 0 : Texels * 4);

        private static int PathBytes(string path) => System.Text.Encoding.UTF8.GetByteCount(path);

        /// <summary>Whether <paramref name="hex"/>, as a side record of the autosave writes it, is <paramref name="fingerprint"/>.</summary>
        public static bool Matches(string hex, byte[] fingerprint) =>
            hex.Length == 2 * HashBytes && string.Equals(hex, Convert.ToHexStringLower(fingerprint), StringComparison.Ordinal);

        /// <summary>The steps the file keeps of <paramref name="history"/>, taken on the main thread with the cells.</summary>
        public static KeptHistory Take(SkinHistory history, CellChange? pending) => history.Keep(MaxSteps, MaxBytes - HeaderBytes - HashBytes, StepBytes, pending);

        /// <summary>What tells one skin from another: its texels as the autosave writes them, and its arms.</summary>
        public static byte[] Fingerprint(IPixels skin, ArmVariant arms)
        {
            using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            sha.AppendData(skin.RgbaTopDown());
            sha.AppendData([(byte)arms]);
            return sha.GetHashAndReset();
        }

        public static byte[] Encode(KeptHistory kept, byte[] fingerprint)
        {
            var bytes = new byte[HeaderBytes + kept.undo.Sum(StepBytes) + kept.redo.Sum(StepBytes) + HashBytes];
            var w = bytes.AsSpan();
            Magic.CopyTo(w);
            fingerprint.CopyTo(w[Magic.Length..]);
            int at = Magic.Length + HashBytes;
            BinaryPrimitives.WriteUInt16LittleEndian(w[at..], (ushort)kept.undo.Count);
            BinaryPrimitives.WriteUInt16LittleEndian(w[(at + 2)..], (ushort)kept.redo.Count);
            at += 4;
            foreach (var step in kept.undo.Concat(kept.redo))
            {
                var label = LabelBytes(step.label);
                w[at] = (byte)label.Length;
                w[at + 1] = (byte)step.armsBefore;
                w[at + 2] = (byte)step.armsAfter;
                BinaryPrimitives.WriteUInt16LittleEndian(w[(at + 3)..], (ushort)step.Count);
                w[at + 5] = step.changesFile ? (byte)1 : (byte)0;
                at += StepHeaderBytes;
                label.CopyTo(w[at..]);
                at += label.Length;
                for (int k = 0; k < step.Count; k++, at += 2) BinaryPrimitives.WriteUInt16LittleEndian(w[at..], step.texels[k]);
                for (int k = 0; k < step.Count; k++, at += 16) WriteColour(w[at..], step.before[k]);
                for (int k = 0; k < step.Count; k++, at += 16) WriteColour(w[at..], step.after[k]);
                if (step.changesFile)
                {
                    at += WriteFile(w[at..], step.fileBefore!);
                    at += WriteFile(w[at..], step.fileAfter!);
                }
            }
            SHA256.HashData(w[..at], w[at..]);
            return bytes;
        }

        private static int WriteFile(Span<byte> w, FileState f)
        {
            int at = 0;
            w[at++] = f.path == null ? (byte)0 : (byte)1;
            if (f.path != null)
            {
                int n = System.Text.Encoding.UTF8.GetBytes(f.path, w[(at + 2)..]);
                BinaryPrimitives.WriteUInt16LittleEndian(w[at..], (ushort)n);
                at += 2 + n;
            }
            var texels = f.contents.texels;
            w[at++] = (byte)((texels != null ? 1 : 0) | (f.contents.olderLayout ? 2 : 0));
            w[at++] = (byte)f.contents.arms;
            if (texels != null)
            {
                AutosaveFile.ToBytes(texels).CopyTo(w[at..]);
                at += Texels * 4;
            }
            return at;
        }

        /// <summary>A file state read back at <paramref name="at"/>; null when malformed.</summary>
        private static FileState? ReadFile(ReadOnlySpan<byte> r, ref int at)
        {
            if (r.Length - at < 1) return null;
            string? path = null;
            if (r[at++] == 1)
            {
                if (r.Length - at < 2) return null;
                int n = BinaryPrimitives.ReadUInt16LittleEndian(r[at..]);
                at += 2;
                if (n == 0 || n > MaxPathBytes || r.Length - at < n) return null;
                try { path = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(r.Slice(at, n)); }
                catch (System.Text.DecoderFallbackException) { return null; }
                at += n;
                if (!Path.IsPathFullyQualified(path) || path.Contains('\0')) return null;
            }
            else if (r[at - 1] != 0) return null;
            if (r.Length - at < 2) return null;
            int flags = r[at], arms = r[at + 1];
            at += 2;
            if ((flags & ~3) != 0 || !Enum.IsDefined((ArmVariant)arms)) return null;
            Color32[]? texels = null;
            if ((flags & 1) != 0)
            {
                if (r.Length - at < Texels * 4) return null;
                texels = new Color32[Texels];
                for (int t = 0; t < Texels; t++, at += 4) texels[t] = new Color32(r[at], r[at + 1], r[at + 2], r[at + 3]);
            }
            else if (path == null) return null;
            return new FileState(path, new FileContents(texels, (ArmVariant)arms, (flags & 2) != 0));
        }

        private static void WriteColour(Span<byte> w, Color c)
        {
            BinaryPrimitives.WriteSingleLittleEndian(w, c.r);
            BinaryPrimitives.WriteSingleLittleEndian(w[4..], c.g);
            BinaryPrimitives.WriteSingleLittleEndian(w[8..], c.b);
            BinaryPrimitives.WriteSingleLittleEndian(w[12..], c.a);
        }

        /// <summary>
        /// The history kept in <paramref name="folder"/>, when it leads to the skin of <paramref name="fingerprint"/>;
        /// null, with a line in the log, when there is none, it cannot be read or is damaged, or it
        /// belongs to another skin (the autosave was written after it and it was not: a crash between them).
        /// </summary>
        public static KeptHistory? Read(string folder, byte[] fingerprint, ILog log)
        {
            string file = Path.Combine(folder, FileName);
            const string Afresh = "undo begins at the skin restored";
            string? why = BoundedFile.TryReadAll(file, MaxBytes, out var bytes) switch
            {
                FileRead.Read => null,
                FileRead.Missing => "",
                FileRead.TooLarge => $"it is larger than {MaxBytes / (1024 * 1024)} MiB",
                FileRead.NotARegularFile => "it is not a regular file",
                _ => "it cannot be read",
            };
            if (why == "")
            {
                log.Info($"No undo history beside the autosave: {Afresh}.");
                return null;
            }
            KeptHistory? kept = null;
            why ??= Decode(bytes, fingerprint, out kept);
            if (why == null) return kept;
            if (why == OtherSkin) log.Info($"The undo history {file} is not used, {why}; {Afresh}.");
            else log.Error($"The undo history {file} is not used, {why}; {Afresh}.");
            return null;
        }

        private const string OtherSkin = "it belongs to another skin than the autosave";

        /// <summary>Reads the steps out of a file's bytes; null when they are good and lead to the skin of <paramref name="fingerprint"/>, else why not.</summary>
        private static string? Decode(byte[] bytes, byte[] fingerprint, out KeptHistory? kept)
        {
            kept = null;
            var r = bytes.AsSpan();
            bool withLabels = r.StartsWith(Magic), withFiles = withLabels || r.StartsWith(MagicWithoutLabels);
            if (r.Length < HeaderBytes + HashBytes || !(withFiles || r.StartsWith(MagicWithoutFiles))) return "it is not an undo history";
            int stepHeader = withFiles ? StepHeaderBytes : StepHeaderBytes - 1;
            int end = r.Length - HashBytes;
            if (!SHA256.HashData(r[..end]).AsSpan().SequenceEqual(r[end..])) return "it is damaged";
            if (!r.Slice(Magic.Length, HashBytes).SequenceEqual(fingerprint)) return OtherSkin;
            int at = Magic.Length + HashBytes;
            int undoCount = BinaryPrimitives.ReadUInt16LittleEndian(r[at..]), redoCount = BinaryPrimitives.ReadUInt16LittleEndian(r[(at + 2)..]);
            at += 4;
            const string Malformed = "its steps are malformed";
            if (undoCount + redoCount > MaxSteps) return Malformed;
            var steps = new List<CellChange>(undoCount + redoCount);
            while (steps.Count < undoCount + redoCount)
            {
                if (end - at < stepHeader) return Malformed;
                int first = r[at];
                var armsBefore = (ArmVariant)r[at + 1];
                var armsAfter = (ArmVariant)r[at + 2];
                int count = BinaryPrimitives.ReadUInt16LittleEndian(r[(at + 3)..]);
                int fileFlag = withFiles ? r[at + 5] : 0;
                at += stepHeader;
                string label;
                if (withLabels)
                {
                    if (first > MaxLabelBytes || end - at < first) return Malformed;
                    try { label = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(r.Slice(at, first)); }
                    catch (System.Text.DecoderFallbackException) { return Malformed; }
                    at += first;
                }
                else if (first < EarlierLabels.Length) label = EarlierLabels[first];
                else return Malformed;
                if (!Enum.IsDefined(armsBefore) || !Enum.IsDefined(armsAfter) || count > Texels || fileFlag > 1 || end - at < count * TexelBytes)
                    return Malformed;
                var texels = new ushort[count];
                var before = new Color[count];
                var after = new Color[count];
                for (int k = 0; k < count; k++, at += 2)
                    if ((texels[k] = BinaryPrimitives.ReadUInt16LittleEndian(r[at..])) >= Texels) return Malformed;
                for (int k = 0; k < count; k++, at += 16)
                    if (!TryReadColour(r[at..], out before[k])) return Malformed;
                for (int k = 0; k < count; k++, at += 16)
                    if (!TryReadColour(r[at..], out after[k])) return Malformed;
                FileState? fileBefore = null, fileAfter = null;
                if (fileFlag == 1 && ((fileBefore = ReadFile(r[..end], ref at)) == null || (fileAfter = ReadFile(r[..end], ref at)) == null)) return Malformed;
                steps.Add(new CellChange(label, texels, before, after, armsBefore, armsAfter, fileBefore, fileAfter));
            }
            if (at != end) return Malformed;
            kept = new KeptHistory(steps.GetRange(0, undoCount), steps.GetRange(undoCount, redoCount));
            return null;
        }

        private static bool TryReadColour(ReadOnlySpan<byte> r, out Color c)
        {
            float red = BinaryPrimitives.ReadSingleLittleEndian(r), green = BinaryPrimitives.ReadSingleLittleEndian(r[4..]);
            float blue = BinaryPrimitives.ReadSingleLittleEndian(r[8..]), alpha = BinaryPrimitives.ReadSingleLittleEndian(r[12..]);
            c = new Color(red, green, blue, alpha);
            return float.IsFinite(red) && float.IsFinite(green) && float.IsFinite(blue) && float.IsFinite(alpha);
        }
    }
}
