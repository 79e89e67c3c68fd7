namespace Voxiderm.Skin;

/// <summary>A write refused because what stands at its target is not a regular file (a folder, a pipe, a device); nothing was written.</summary>
public sealed class NotAFileException(string path) : IOException("it is not a regular file: it is a folder, a pipe or a device")
{
    /// <summary>The target as the write was given it.</summary>
    public string path { get; } = path;
}

/// <summary>
/// Writes a file whole under a temporary name beside it, then renames it over the old one. A
/// symbolic link is followed: the file at the end of its chain is replaced, and the link stays.
/// </summary>
public static class AtomicFile
{
    // The folders cleared of stale temporary files in this run: once each is enough.
    private static readonly HashSet<string> cleared = new(StringComparer.Ordinal);

    /// <summary>
    /// A short hidden name beside <paramref name="path"/>, unique to this write: it never grows with
    /// the target's name, so a target whose name is near the file system's limit can still be written.
    /// The first name asked for in a folder in this run clears it of the stale ones of killed writes (<see cref="RemoveStale"/>).
    /// </summary>
    public static string TemporaryBeside(string path)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        bool first;
        lock (cleared) first = !cleared.Contains(folder);
        if (first) RemoveStale(folder);
        return Path.Combine(folder, $".{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
    }

    /// <summary>
    /// The file a write of <paramref name="path"/> replaces: the path itself, or for a symbolic link the
    /// end of its chain, so the link stays a link and shows the new content. A link whose file is not
    /// there names where the file is written; when that folder is missing the write fails as any write
    /// into a missing folder does. What stands there and is not a regular file is refused with
    /// <see cref="NotAFileException"/> before anything is opened: a FIFO would hold the writer, and a
    /// folder or a device is nothing of ours to replace.
    /// </summary>
    public static string Target(string path)
    {
        string full = Path.GetFullPath(path);
        var info = new FileInfo(full);
        if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is { } final) full = final.FullName;
        if (BoundedFile.IsOtherThanFile(full)) throw new NotAFileException(path);
        return full;
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes, null, 0);

    /// <summary>
    /// As <see cref="WriteAllBytes(string, ReadOnlySpan{byte})"/>, the rename done only while
    /// <paramref name="order"/> lets <paramref name="ticket"/> land. False when a later write has
    /// already landed: its file stays and this one's temporary file is removed.
    /// </summary>
    public static bool WriteAllBytes(string path, ReadOnlySpan<byte> bytes, WriteOrder? order, long ticket)
    {
        string full = Target(path);
        string tmp = TemporaryBeside(full);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            void Rename() => File.Move(tmp, full, overwrite: true);
            if (order == null) Rename();
            else if (!order.Land(ticket, Rename))
            {
                File.Delete(tmp);
                return false;
            }
            return true;
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    // The names of TemporaryBeside, and those earlier versions wrote with the target's name in front.
    private static readonly System.Text.RegularExpressions.Regex OurTemporary = new(@"^\.(?:.+\.)?(\d+)\.[0-9a-f]{32}\.tmp$");

    /// <summary>
    /// Removes the temporary files of <see cref="TemporaryBeside"/>'s form that a process killed in the
    /// middle of a write left in <paramref name="folder"/>; those of a process still running (another
    /// window on the same folder) are its writes under way and stay. The names removed.
    /// </summary>
    public static List<string> RemoveStale(string folder)
    {
        var removed = new List<string>();
        IEnumerable<string> files;
        try { files = Directory.EnumerateFiles(folder, ".*.tmp").ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return removed; }
        lock (cleared) cleared.Add(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)));
        foreach (var file in files)
        {
            var match = OurTemporary.Match(Path.GetFileName(file));
            if (!match.Success || !int.TryParse(match.Groups[1].Value, out int pid) || IsRunning(pid)) continue;
            try
            {
                File.Delete(file);
                removed.Add(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        if (OperatingSystem.IsLinux()) return Directory.Exists($"/proc/{pid}");
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Moves a file the app cannot use out of the way of the next write, beside itself:
    /// "autosave.png" becomes "autosave.unreadable-20270102-224500.png". The new path, or null
    /// (and <paramref name="failure"/> set) when the file cannot be moved. Only a regular file is
    /// moved: a FIFO or a device holds nothing to keep, and stays, since a write refuses it (<see cref="Target"/>).
    /// </summary>
    public static string? SetAside(string path, DateTime now, out string? failure)
    {
        if (!BoundedFile.IsRegularFile(path))
        {
            failure = "it is not a regular file";
            return null;
        }
        failure = null;
        string full = Path.GetFullPath(path);
        string stem = Path.Combine(Path.GetDirectoryName(full)!, Path.GetFileNameWithoutExtension(full) + ".unreadable-" + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture));
        string ext = Path.GetExtension(full);
        try
        {
            for (int n = 1; ; n++)
            {
                string to = n == 1 ? stem + ext : $"{stem}-{n}{ext}";
                if (File.Exists(to) || Directory.Exists(to)) continue;
                File.Move(full, to);
                return to;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }
}

/// <summary>
/// Orders the writes of one set of files that may be under way on several threads at once: each
/// write takes a ticket when its content is taken, and renames its file into place only while no
/// write with a later ticket has, so a slow earlier write can never put older content back.
/// </summary>
public sealed class WriteOrder
{
    private readonly object gate = new();
    private long issued, landed;

    /// <summary>The next ticket, later than every one taken before.</summary>
    public long Take() => Interlocked.Increment(ref issued);

    /// <summary>Runs <paramref name="rename"/> unless a later ticket has landed; false (nothing run) when one has.</summary>
    public bool Land(long ticket, Action rename)
    {
        lock (gate)
        {
            if (ticket < landed) return false;
            rename();
            landed = ticket;
            return true;
        }
    }
}
