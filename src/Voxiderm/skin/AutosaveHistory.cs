using System.Buffers.Binary;
using System.Security.Cryptography;
using Main.Model;
using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>
    /// The undo history kept beside the autosave, written with it by the same ordered writer, so that
    /// the next start can take back the previous run's strokes: the last <see cref="MaxSteps"/> steps
    /// within <see cref="MaxBytes"/>, each texel with its colours before and after to the last bit,
    /// and the fingerprint of the skin the steps lead to, so that they are taken up for that skin only.
    /// </summary>
    /// <remarks>
    /// Little-endian: "VXHIST01"; the fingerprint (32 bytes); the numbers of undo and of redo steps
    /// (16 bits each); each step's reason, arms before and arms after (a byte each), its number of
    /// texels (16 bits), their indices x + 64 y (16 bits each), their colours before, then after (four
    /// 32-bit floats each); then the SHA-256 of all that, so a damaged file is known as such.
    /// </remarks>
    public static class AutosaveHistory
    {
        public const string FileName = "autosave-history.bin";
        public const int MaxSteps = 100;
        public const long MaxBytes = 4 * 1024 * 1024;

        private static ReadOnlySpan<byte> Magic => "VXHIST01"u8;
        private const int HashBytes = 32, HeaderBytes = 8 + HashBytes + 4, StepHeaderBytes = 5, TexelBytes = 2 + 2 * 16;
        private const int Texels = SkinCells.Size * SkinCells.Size;

        /// <summary>What a step takes in the file.</summary>
        public static long StepBytes(CellChange step) => StepHeaderBytes + (long)step.Count * TexelBytes;

        /// <summary>The steps the file keeps of <paramref name="history"/>, taken on the main thread with the cells.</summary>
        public static KeptHistory Take(SkinHistory history) => history.Keep(MaxSteps, MaxBytes - HeaderBytes - HashBytes, StepBytes);

        /// <summary>What tells one skin from another: its texels as the autosave writes them, and its arms.</summary>
        public static byte[] Fingerprint(Texture2D skin, ArmVariant arms)
        {
            using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            sha.AppendData(skin.ToRgbaTopDown());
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
                w[at] = (byte)step.reason;
                w[at + 1] = (byte)step.armsBefore;
                w[at + 2] = (byte)step.armsAfter;
                BinaryPrimitives.WriteUInt16LittleEndian(w[(at + 3)..], (ushort)step.Count);
                at += StepHeaderBytes;
                for (int k = 0; k < step.Count; k++, at += 2) BinaryPrimitives.WriteUInt16LittleEndian(w[at..], step.texels[k]);
                for (int k = 0; k < step.Count; k++, at += 16) WriteColour(w[at..], step.before[k]);
                for (int k = 0; k < step.Count; k++, at += 16) WriteColour(w[at..], step.after[k]);
            }
            SHA256.HashData(w[..at], w[at..]);
            return bytes;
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
        public static KeptHistory? Read(string folder, byte[] fingerprint, Logger log)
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
            if (r.Length < HeaderBytes + HashBytes || !r.StartsWith(Magic)) return "it is not an undo history";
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
                if (end - at < StepHeaderBytes) return Malformed;
                var reason = (EditReason)r[at];
                var armsBefore = (ArmVariant)r[at + 1];
                var armsAfter = (ArmVariant)r[at + 2];
                int count = BinaryPrimitives.ReadUInt16LittleEndian(r[(at + 3)..]);
                at += StepHeaderBytes;
                if (!Enum.IsDefined(reason) || !Enum.IsDefined(armsBefore) || !Enum.IsDefined(armsAfter) || count > Texels || end - at < count * TexelBytes)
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
                steps.Add(new CellChange(reason, texels, before, after, armsBefore, armsAfter));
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
