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
    /// Little-endian: "VXHIST04"; the fingerprint (32 bytes); the numbers of undo and of redo steps
    /// (16 bits each); each step's label's length in UTF-8 bytes (at most 64), arms before and arms
    /// after (a byte each), its number of texels (16 bits), a byte of flags (1: it took the skin to
    /// another file, 2: it changed work layers), the label's bytes, the texels' indices
    /// x + 64 y (16 bits each), their colours before, then after (four 32-bit floats each), then for
    /// a change of file the file before and after (each: a byte saying whether it has a path, the
    /// path's length in 16 bits and its UTF-8 bytes, a byte of flags (1: its texels are known,
    /// 2: the 64x32 layout), its arms (a byte) and its known texels as RGBA, 64x64 from the bottom
    /// row), then for a change of work layers: a byte saying whether the stack changed, and if so the
    /// id of the layer painted on before and after (32 bits each, 0 for the skin's own) and the stack
    /// before and after (each: the number of layers in 16 bits, then each layer from the bottom: its id
    /// in 32 bits, a byte of flags (1: shown, 2: locked), its opacity (a 32-bit float), its blend and
    /// its cover (a byte each), its name's length in 16 bits and its UTF-8 bytes); then the number of
    /// layers whose texels changed (16 bits) and for each its id (32 bits), its number of texels (16
    /// bits), their indices, colours before and colours after as for the skin's own. Then the SHA-256
    /// of all that, so a damaged file is known as such. Files of the earlier forms are read too:
    /// "VXHIST03" has no layers, "VXHIST02" has a byte naming the kind of change where the label's
    /// length stands and no label, and "VXHIST01" has neither the file byte nor the files.
    /// </remarks>
    public static class AutosaveHistory
    {
        public const string FileName = "autosave-history.bin";
        public const int MaxSteps = 100;
        public const long MaxBytes = 4 * 1024 * 1024;

        private static ReadOnlySpan<byte> Magic => "VXHIST04"u8;
        private static ReadOnlySpan<byte> MagicWithoutLayers => "VXHIST03"u8;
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
            + (step.changesFile ? FileBytes(step.fileBefore!) + FileBytes(step.fileAfter!) : 0) + (step.layers is { } l ? LayersBytes(l) : 0);

        private static long LayersBytes(LayerChange l)
        {
            long bytes = 1 + 2;
            if (l.changesStack) bytes += 4 + 4 + StackBytes(l.stackBefore!) + StackBytes(l.stackAfter!);
            foreach (var list in l.texels) bytes += 4 + 2 + (long)list.Count * TexelBytes;
            return bytes;
        }

        private static int StackBytes(IReadOnlyList<LayerEntry> stack) => 2 + stack.Sum(e => EntryBytes + NameBytes(e.properties.name).Length);

        private const int EntryBytes = 4 + 1 + 4 + 1 + 1 + 2, MaxNameBytes = 4 * LayerProperties.MaxNameLength;

        private static byte[] NameBytes(string name) => System.Text.Encoding.UTF8.GetBytes(name);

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

        /// <summary>
        /// What tells one skin with its layers from another, as a layered file holds it: without work
        /// layers, exactly <see cref="Fingerprint(IPixels, ArmVariant)"/> of the skin; with them, the
        /// skin's own texels and arms, the layer painted on and each layer's id, properties and texels,
        /// as the history's steps name them.
        /// </summary>
        public static byte[] Fingerprint(LayeredSkin skin)
        {
            if (skin.layers.Count == 0) return Fingerprint(skin.skin, skin.arms);
            using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            sha.AppendData(skin.skin.RgbaTopDown());
            sha.AppendData([(byte)skin.arms]);
            sha.AppendData("layers"u8);
            Span<byte> number = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(number, skin.paintLayer ?? -1);
            sha.AppendData(number);
            Span<byte> head = stackalloc byte[EntryBytes];
            foreach (var sheet in skin.layers)
            {
                var p = sheet.properties;
                var name = NameBytes(p.name);
                BinaryPrimitives.WriteInt32LittleEndian(head, sheet.id);
                head[4] = (byte)((p.visible ? 1 : 0) | (p.locked ? 2 : 0));
                BinaryPrimitives.WriteSingleLittleEndian(head[5..], p.opacity);
                head[9] = (byte)p.blend;
                head[10] = (byte)p.cover;
                BinaryPrimitives.WriteUInt16LittleEndian(head[11..], (ushort)name.Length);
                sha.AppendData(head);
                sha.AppendData(name);
                sha.AppendData(sheet.picture.RgbaTopDown());
            }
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
                w[at + 5] = (byte)((step.changesFile ? 1 : 0) | (step.layers != null ? 2 : 0));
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
                if (step.layers != null) at += WriteLayers(w[at..], step.layers);
            }
            SHA256.HashData(w[..at], w[at..]);
            return bytes;
        }

        private static int WriteLayers(Span<byte> w, LayerChange l)
        {
            int at = 0;
            w[at++] = l.changesStack ? (byte)1 : (byte)0;
            if (l.changesStack)
            {
                BinaryPrimitives.WriteInt32LittleEndian(w[at..], l.paintBefore);
                BinaryPrimitives.WriteInt32LittleEndian(w[(at + 4)..], l.paintAfter);
                at += 8;
                at += WriteStack(w[at..], l.stackBefore!);
                at += WriteStack(w[at..], l.stackAfter!);
            }
            BinaryPrimitives.WriteUInt16LittleEndian(w[at..], (ushort)l.texels.Count);
            at += 2;
            foreach (var list in l.texels)
            {
                BinaryPrimitives.WriteInt32LittleEndian(w[at..], list.layer);
                BinaryPrimitives.WriteUInt16LittleEndian(w[(at + 4)..], (ushort)list.Count);
                at += 6;
                for (int k = 0; k < list.Count; k++, at += 2) BinaryPrimitives.WriteUInt16LittleEndian(w[at..], list.texels[k]);
                for (int k = 0; k < list.Count; k++, at += 16) WriteColour(w[at..], list.before[k]);
                for (int k = 0; k < list.Count; k++, at += 16) WriteColour(w[at..], list.after[k]);
            }
            return at;
        }

        private static int WriteStack(Span<byte> w, IReadOnlyList<LayerEntry> stack)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(w, (ushort)stack.Count);
            int at = 2;
            foreach (var (id, p) in stack)
            {
                BinaryPrimitives.WriteInt32LittleEndian(w[at..], id);
                w[at + 4] = (byte)((p.visible ? 1 : 0) | (p.locked ? 2 : 0));
                BinaryPrimitives.WriteSingleLittleEndian(w[(at + 5)..], p.opacity);
                w[at + 9] = (byte)p.blend;
                w[at + 10] = (byte)p.cover;
                var name = NameBytes(p.name);
                BinaryPrimitives.WriteUInt16LittleEndian(w[(at + 11)..], (ushort)name.Length);
                at += EntryBytes;
                name.CopyTo(w[at..]);
                at += name.Length;
            }
            return at;
        }

        /// <summary>The layers' part of a step read back at <paramref name="at"/>; null when malformed.</summary>
        private static LayerChange? ReadLayers(ReadOnlySpan<byte> r, ref int at)
        {
            if (r.Length - at < 1) return null;
            int changed = r[at++];
            if (changed > 1) return null;
            List<LayerEntry>? before = null, after = null;
            int paintBefore = LayerChange.SkinItself, paintAfter = LayerChange.SkinItself;
            if (changed == 1)
            {
                if (r.Length - at < 8) return null;
                paintBefore = BinaryPrimitives.ReadInt32LittleEndian(r[at..]);
                paintAfter = BinaryPrimitives.ReadInt32LittleEndian(r[(at + 4)..]);
                at += 8;
                if ((before = ReadStack(r, ref at)) == null || (after = ReadStack(r, ref at)) == null) return null;
                if (!Names(paintBefore, before) || !Names(paintAfter, after)) return null;
            }
            if (r.Length - at < 2) return null;
            int lists = BinaryPrimitives.ReadUInt16LittleEndian(r[at..]);
            at += 2;
            var texels = new List<LayerTexels>(Math.Min(lists, SkinDocument.MaxLayers));
            var ids = new HashSet<int>();
            for (int n = 0; n < lists; n++)
            {
                if (r.Length - at < 6) return null;
                int id = BinaryPrimitives.ReadInt32LittleEndian(r[at..]);
                int count = BinaryPrimitives.ReadUInt16LittleEndian(r[(at + 4)..]);
                at += 6;
                if (id <= 0 || !ids.Add(id) || count > Texels || r.Length - at < count * TexelBytes) return null;
                var ts = new ushort[count];
                var was = new Color[count];
                var now = new Color[count];
                for (int k = 0; k < count; k++, at += 2)
                    if ((ts[k] = BinaryPrimitives.ReadUInt16LittleEndian(r[at..])) >= Texels) return null;
                for (int k = 0; k < count; k++, at += 16)
                    if (!TryReadColour(r[at..], out was[k])) return null;
                for (int k = 0; k < count; k++, at += 16)
                    if (!TryReadColour(r[at..], out now[k])) return null;
                texels.Add(new LayerTexels(id, ts, was, now));
            }
            return new LayerChange(before, after, paintBefore, paintAfter, texels);
        }

        private static bool Names(int paint, List<LayerEntry> stack) => paint == LayerChange.SkinItself || stack.Exists(e => e.id == paint);

        private static List<LayerEntry>? ReadStack(ReadOnlySpan<byte> r, ref int at)
        {
            if (r.Length - at < 2) return null;
            int count = BinaryPrimitives.ReadUInt16LittleEndian(r[at..]);
            at += 2;
            if (count > SkinDocument.MaxLayers) return null;
            var stack = new List<LayerEntry>(count);
            for (int k = 0; k < count; k++)
            {
                if (r.Length - at < EntryBytes) return null;
                int id = BinaryPrimitives.ReadInt32LittleEndian(r[at..]);
                int flags = r[at + 4];
                float opacity = BinaryPrimitives.ReadSingleLittleEndian(r[(at + 5)..]);
                var blend = (LayerBlend)r[at + 9];
                var cover = (LayerCover)r[at + 10];
                int n = BinaryPrimitives.ReadUInt16LittleEndian(r[(at + 11)..]);
                at += EntryBytes;
                if (id <= 0 || stack.Exists(e => e.id == id) || (flags & ~3) != 0 || !(opacity is >= 0f and <= 1f)
                    || !Enum.IsDefined(blend) || !Enum.IsDefined(cover) || n > MaxNameBytes || r.Length - at < n) return null;
                string name;
                try { name = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(r.Slice(at, n)); }
                catch (System.Text.DecoderFallbackException) { return null; }
                at += n;
                stack.Add(new LayerEntry(id, new LayerProperties(name) { visible = (flags & 1) != 0, locked = (flags & 2) != 0, opacity = opacity, blend = blend, cover = cover }));
            }
            return stack;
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
            bool withLayers = r.StartsWith(Magic), withLabels = withLayers || r.StartsWith(MagicWithoutLayers), withFiles = withLabels || r.StartsWith(MagicWithoutLabels);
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
                if (!Enum.IsDefined(armsBefore) || !Enum.IsDefined(armsAfter) || count > Texels || fileFlag > (withLayers ? 3 : 1) || end - at < count * TexelBytes)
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
                if ((fileFlag & 1) != 0 && ((fileBefore = ReadFile(r[..end], ref at)) == null || (fileAfter = ReadFile(r[..end], ref at)) == null)) return Malformed;
                LayerChange? layers = null;
                if ((fileFlag & 2) != 0 && (layers = ReadLayers(r[..end], ref at)) == null) return Malformed;
                steps.Add(new CellChange(label, texels, before, after, armsBefore, armsAfter, fileBefore, fileAfter, layers));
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
