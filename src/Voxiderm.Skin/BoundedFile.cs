using System.Runtime.InteropServices;

namespace Voxiderm.Skin;

/// <summary>What became of reading a file whole.</summary>
public enum FileRead { Read, Missing, NotARegularFile, TooLarge, Unreadable }

/// <summary>
/// Reads a file whole only when it is a regular file, and never more than a cap: a FIFO would block
/// the reader and a device such as /dev/zero never ends, and both report a length of 0, so the
/// length alone says nothing. The bytes are read through a bounded stream, so a file that grows
/// while it is read is refused at the cap, not followed.
/// </summary>
public static partial class BoundedFile
{
    /// <summary>
    /// Whether the file may be read, without reading it: <see cref="FileRead.Read"/> for a regular file
    /// of at most <paramref name="cap"/> bytes, else why not.
    /// </summary>
    public static FileRead Check(string path, long cap)
    {
        try
        {
            switch (KindOf(path))
            {
                case Kind.Missing: return FileRead.Missing;
                case Kind.Other: return FileRead.NotARegularFile;
            }
            var info = new FileInfo(path);
            if (!info.Exists) return FileRead.Missing;
            return info.Length > cap ? FileRead.TooLarge : FileRead.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileRead.Unreadable;
        }
    }

    public static FileRead TryReadAll(string path, long cap, out byte[] bytes)
    {
        bytes = [];
        if (Check(path, cap) is not FileRead.Read and var refused) return refused;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (stream.CanSeek && stream.Length > cap) return FileRead.TooLarge;
            var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int n;
            while ((n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, cap + 1 - buffer.Length))) > 0)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > cap) return FileRead.TooLarge;
            }
            bytes = buffer.ToArray();
            return FileRead.Read;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return FileRead.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileRead.Unreadable;
        }
    }

    /// <summary>Whether <paramref name="path"/> names a regular file (after symbolic links); false where the system cannot say.</summary>
    public static bool IsRegularFile(string path) => KindOf(path) == Kind.Regular;

    /// <summary>Whether something other than a regular file stands at <paramref name="path"/> (after symbolic links): a folder, a FIFO, a device.</summary>
    public static bool IsOtherThanFile(string path) => KindOf(path) == Kind.Other;

    private enum Kind { Missing, Regular, Other, Unknown }

    /// <summary>The file's type as the system says it, after symbolic links.</summary>
    private static Kind KindOf(string path)
    {
        if (Directory.Exists(path)) return Kind.Other;
        if (!File.Exists(path)) return Kind.Missing;
        if (!OperatingSystem.IsLinux()) return Kind.Unknown;
        try
        {
            // statx's buffer has one layout on every Linux architecture: stx_mode is the 16 bits at 28.
            Span<byte> buffer = stackalloc byte[256];
            if (statx(AtCurrentFolder, path, 0, StatxType, ref MemoryMarshal.GetReference(buffer)) != 0) return Kind.Unknown; // opening says why
            int mode = BitConverter.ToUInt16(buffer[28..]);
            return (mode & 0xF000) == 0x8000 ? Kind.Regular : Kind.Other;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return Kind.Unknown;
        }
    }

    private const int AtCurrentFolder = -100;
    private const uint StatxType = 1;

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, ref byte buffer);
}
