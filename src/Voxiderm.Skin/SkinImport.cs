namespace Voxiderm.Skin
{
    /// <summary>Where a skin being imported comes from; the messages about it depend on it.</summary>
    public enum SkinSource
    {
        /// <summary>A picture the user picked or dropped on the window.</summary>
        Picture,
        /// <summary>A skin file named on the command line (or given to the converter).</summary>
        CommandLine,
        /// <summary>The game's own custom-skin file.</summary>
        GameFile,
        /// <summary>A download from the skin service or the catalogue.</summary>
        Online,
        /// <summary>The built-in default skin, chosen again.</summary>
        BuiltIn,
    }

    public enum ImportResult
    {
        Loaded64x64,
        Loaded64x32,
        /// <summary>An image of a size other than 64x64 and 64x32.</summary>
        WrongSize,
        /// <summary>The header announced more texels on a side than any image is decoded with.</summary>
        TooManyTexels,
        /// <summary>A file larger than any skin file needs; not read.</summary>
        FileTooLarge,
        /// <summary>Unreadable, or not a PNG or JPEG image.</summary>
        Unreadable,
        /// <summary>No file of that name.</summary>
        Missing,
        /// <summary>A folder, a pipe or a device: refused unread.</summary>
        NotAFile,
        /// <summary>There was nothing to import (the game's skin file could not be found).</summary>
        NotFound,
    }

    /// <summary>What became of one import: the skin loaded at which size, or why it was not.</summary>
    public readonly record struct ImportOutcome(ImportResult result, SkinSource source, string? fileName = null)
    {
        public bool loaded => result is ImportResult.Loaded64x64 or ImportResult.Loaded64x32;

        public static ImportOutcome From(SkinFileProblem problem, SkinSource source, string? fileName) => new(problem switch
        {
            SkinFileProblem.FileTooLarge => ImportResult.FileTooLarge,
            SkinFileProblem.TooManyTexels => ImportResult.TooManyTexels,
            SkinFileProblem.Missing => ImportResult.Missing,
            SkinFileProblem.NotAFile => ImportResult.NotAFile,
            _ => ImportResult.Unreadable,
        }, source, fileName);
    }

    /// <summary>What an import read: the outcome, and the skin as a 64x64 image when it was accepted (a 64x32 one converted).</summary>
    public readonly record struct ImportedSkin(ImportOutcome outcome, Picture? image)
    {
        public bool loaded => image != null;
    }

    /// <summary>
    /// The one way a skin from outside is read: an image, the bytes of a file, or a file, checked
    /// for its size and converted from the 64x32 layout when it has it. It gives the image and the
    /// outcome and changes nothing: the caller puts an accepted image in the document, and which
    /// message the user sees is the caller's choice.
    /// </summary>
    public sealed class SkinImport(ILog log)
    {
        public ImportedSkin Image(IPixels image, SkinSource source, string? fileName = null)
        {
            bool legacy = image.width == SkinLayout.Size && image.height == LegacySkin.Height;
            if (!legacy && (image.width != SkinLayout.Size || image.height != SkinLayout.Size))
            {
                log.Info("Incorrect Size");
                return new ImportedSkin(new ImportOutcome(ImportResult.WrongSize, source, fileName), null);
            }
            var outcome = new ImportOutcome(legacy ? ImportResult.Loaded64x32 : ImportResult.Loaded64x64, source, fileName);
            return new ImportedSkin(outcome, legacy ? LegacySkin.Convert(image)! : Copy(image));
        }

        private static Picture Copy(IPixels image)
        {
            if (image is Picture p) return p;
            var copy = new Picture(image.width, image.height);
            for (int y = 0; y < image.height; y++)
                for (int x = 0; x < image.width; x++)
                    copy.SetPixel32(x, y, image.GetPixel32(x, y));
            return copy;
        }

        /// <summary>The bytes of a PNG or JPEG file (a download, say), decoded and imported.</summary>
        public ImportedSkin Bytes(ReadOnlySpan<byte> bytes, SkinSource source, string? fileName = null)
        {
            if (bytes.Length > PictureDecoder.MaxFileBytes) return new(new ImportOutcome(ImportResult.FileTooLarge, source, fileName), null);
            return PictureDecoder.TryDecode(bytes, out var image, SkinFiles.MaxSkinSide) switch
            {
                ImageError.None when image != null => Image(image, source, fileName),
                ImageError.TooLarge => new(new ImportOutcome(ImportResult.TooManyTexels, source, fileName), null),
                _ => new(new ImportOutcome(ImportResult.Unreadable, source, fileName), null),
            };
        }

        /// <summary>A PNG or JPEG file, read at its own size and imported.</summary>
        public ImportedSkin File(string path, SkinSource source)
        {
            string name = Path.GetFileName(path);
            var problem = SkinFiles.Read(path, out var image);
            if (image == null)
            {
                log.Info($"{path}: {SkinFiles.Describe(problem)}");
                return new(ImportOutcome.From(problem, source, name), null);
            }
            return Image(image, source, name);
        }
    }
}
