
namespace Voxiderm.Skin;

/// <summary>Why an image file could not be used.</summary>
public enum SkinFileProblem
{
    None,
    /// <summary>Unreadable, or not a PNG or JPEG image (empty, text, truncated, damaged).</summary>
    Unreadable,
    /// <summary>No file of that name.</summary>
    Missing,
    /// <summary>More bytes than any skin file needs; refused unread.</summary>
    FileTooLarge,
    /// <summary>The header announces more texels on a side than any skin has; refused before decoding.</summary>
    TooManyTexels,
    /// <summary>Not a regular file (a FIFO, a device such as /dev/zero, a folder); refused unread.</summary>
    NotAFile,
}

/// <summary>Reading images from files and writing files whole, with the reasons users are told.</summary>
public static class SkinFiles
{
    /// <summary>The most texels a skin has on a side; a larger image is refused from its header.</summary>
    public const int MaxSkinSide = 64;

    /// <summary>The most texels a picked picture is read with on a side before it is reduced to a skin's size.</summary>
    public const int MaxPickedSide = 1024;

    /// <summary>
    /// Reads a PNG or JPEG file into an image at its own size, refused from its header when larger
    /// than <paramref name="maxSide"/> (a skin's size unless told), or, with <paramref name="fit"/>,
    /// sampled down to it. Only a regular file is read (a FIFO or a device is refused at once), and
    /// only when it is within the cap.
    /// </summary>
    public static SkinFileProblem Read(string path, out Picture? image, int maxSide = MaxSkinSide, bool fit = false)
    {
        image = null;
        switch (BoundedFile.Check(path, PictureDecoder.MaxFileBytes))
        {
            case FileRead.TooLarge: return SkinFileProblem.FileTooLarge;
            case FileRead.NotARegularFile: return SkinFileProblem.NotAFile;
            case FileRead.Missing: return SkinFileProblem.Missing;
            case not FileRead.Read: return SkinFileProblem.Unreadable;
        }
        return (fit ? PictureDecoder.TryLoadFileFitted(path, out image, maxSide) : PictureDecoder.TryLoadFile(path, out image, maxSide)) switch
        {
            ImageError.None when image != null => SkinFileProblem.None,
            ImageError.TooLarge => SkinFileProblem.TooManyTexels,
            _ => SkinFileProblem.Unreadable,
        };
    }

    /// <summary>What went wrong, in words for the log.</summary>
    public static string Describe(SkinFileProblem problem) => problem switch
    {
        SkinFileProblem.Unreadable => "it cannot be read as a PNG or JPEG image",
        SkinFileProblem.FileTooLarge => $"it is larger than {PictureDecoder.MaxFileBytes / (1024 * 1024)} MB",
        SkinFileProblem.TooManyTexels => $"it announces more than {MaxSkinSide} texels on a side",
        SkinFileProblem.NotAFile => "it is not a regular file (a pipe, a device or a folder)",
        SkinFileProblem.Missing => "it does not exist",
        _ => "",
    };

    /// <summary>
    /// Writes the file whole beside its final name and renames it over the old one (see
    /// <see cref="AtomicFile"/>). Null when written, else the reason in a few words; the old file
    /// is then unchanged. A symbolic link is followed and stays; a folder, a pipe or a device is
    /// refused unopened (<see cref="NotAFileReason"/>). With an <paramref name="order"/>, a write
    /// that a later one has overtaken leaves that one's file and is null too.
    /// </summary>
    public static string? TryWrite(string path, byte[] bytes, WriteOrder? order = null, long ticket = 0)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, bytes, order, ticket);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e is ArgumentException || Path.GetDirectoryName(path) is not { Length: > 0 } folder ? Reason(e) : Reason(e, folder);
        }
    }

    /// <summary>
    /// A failed write into <paramref name="folder"/> (made when missing), in the words a user
    /// understands: a file standing where the folder or one of its parents should be is said as such.
    /// </summary>
    public static string Reason(Exception e, string folder)
    {
        for (string? f = Path.GetFullPath(folder); !string.IsNullOrEmpty(f); f = Path.GetDirectoryName(f))
            if (File.Exists(f) && !Directory.Exists(f)) return $"a file stands where the folder {f} should be";
        return Reason(e);
    }

    /// <summary>
    /// The reason a write gives when what stands at <paramref name="path"/> is not a file; the save
    /// dialog says it of the file it names (<see cref="IsNotAFile"/>).
    /// </summary>
    public static string NotAFileReason(string path) => $"{Path.GetFileName(path)} is not a regular file: it is a folder, a pipe or a device";

    /// <summary>Whether <paramref name="reason"/> is the refusal of a write to something other than a file named <paramref name="fileName"/>.</summary>
    public static bool IsNotAFile(string reason, string fileName) => reason == NotAFileReason(fileName);

    /// <summary>A failed write, in the words a user understands.</summary>
    public static string Reason(Exception e)
    {
        const int DiskFull = 28, DiskQuota = 122; // ENOSPC, EDQUOT
        int code = e.HResult & 0xFFFF;
        return e switch
        {
            NotAFileException n => NotAFileReason(n.path),
            UnauthorizedAccessException => "the folder is not writable",
            DirectoryNotFoundException => "the folder does not exist",
            IOException when code is DiskFull or DiskQuota || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase) => "the disk is full",
            IOException when e.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase) => "the disk is read-only",
            ArgumentException or NotSupportedException => "the file name is not valid",
            _ => "the disk refused it",
        };
    }
}
