namespace Voxiderm.Engine;

public enum LogLevel { Info, Error, Debug }

/// <summary>
/// Log lines at information and error level, to standard error and to a log file. Debug lines
/// (texts a user may not want kept, such as the bodies of messages) are only kept in memory
/// unless <see cref="WriteDebug"/> asks for them; then they go where the other lines go.
/// The thread that logs only queues the line: a background writer puts it on standard error and
/// in the file, so a slow disk or a full pipe never holds up a frame (<see cref="Flush"/> on the
/// way out). The file is kept under
/// <see cref="MaxFileBytes"/>: when a line would take it over, it becomes the one old file
/// (its name with ".1" added, replacing the one before) and a fresh file is begun. A file that
/// cannot be written (a full disk, a folder where it should be) is said once on standard error;
/// every later batch tries it again quietly, and the first that lands says so.
/// </summary>
public sealed class Logger : ILog
{
    public const int MaxFileBytes = 1 << 20;

    private readonly object gate = new();
    private readonly List<(LogLevel level, string text)> recent = new();
    private readonly BackgroundWriter writer = new();
    private readonly List<(string line, bool toFile, bool toStandardError)> unwritten = new();
    private string? filePath;
    // The last write to the file failed, and that was said.
    private bool fileFailing;

    /// <summary>Lines are also kept in memory (the newest few thousand) so tests can read them.</summary>
    public IReadOnlyList<(LogLevel level, string text)> Recent
    {
        get { lock (gate) return recent.ToArray(); }
    }

    public bool WriteToStandardError { get; set; } = true;

    /// <summary>Only error lines go to standard error, the others to the file alone: for a command that prints just its result.</summary>
    public bool OnlyErrorsToStandardError { get; set; }

    /// <summary>Whether debug lines are written out; on when the environment has VOXIDERM_DEBUG=1.</summary>
    public bool WriteDebug { get; set; } = Environment.GetEnvironmentVariable("VOXIDERM_DEBUG") == "1";

    /// <summary>Appends every later line to this file; its folder is created when missing.</summary>
    public void SetFile(string path)
    {
        lock (gate)
        {
            filePath = path;
            fileFailing = false;
        }
    }

    public void Debug(string text) => Write(LogLevel.Debug, text);
    public void Info(string text) => Write(LogLevel.Info, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        string line = $"{DateTime.Now:HH:mm:ss.fff} {level switch { LogLevel.Error => "ERROR", LogLevel.Debug => "DEBUG", _ => "INFO " }} {text}";
        lock (gate)
        {
            recent.Add((level, text));
            if (recent.Count > 4000) recent.RemoveRange(0, 1000);
            if (level == LogLevel.Debug && !WriteDebug) return;
            bool toFile = filePath != null, toStandardError = WriteToStandardError && (level == LogLevel.Error || !OnlyErrorsToStandardError);
            if (!toFile && !toStandardError) return;
            unwritten.Add((line, toFile, toStandardError));
            // One write queued takes every line that came before it runs.
            if (unwritten.Count == 1) writer.Post(WriteUnwritten);
        }
    }

    /// <summary>Waits until every line so far is in the log file; false when the disk did not take them within <paramref name="timeout"/>.</summary>
    public bool Flush(TimeSpan? timeout = null) => writer.Flush(timeout);

    /// <summary>On the background writer: the lines waiting, to standard error and appended to the file, a fresh file begun whenever the next line would take it over the limit.</summary>
    private void WriteUnwritten()
    {
        (string line, bool toFile, bool toStandardError)[] lines;
        string? path;
        bool failing;
        lock (gate)
        {
            lines = unwritten.ToArray();
            unwritten.Clear();
            (path, failing) = (filePath, fileFailing);
        }
        foreach (var l in lines)
            if (l.toStandardError) Console.Error.WriteLine(l.line);
        if (path == null || !lines.Any(l => l.toFile)) return;
        FileStream? file = null;
        try
        {
            // Looked at before it is opened: a FIFO would hold the writer for good.
            if (BoundedFile.IsOtherThanFile(path)) throw new NotAFileException(path);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = Open(path);
            long size = file.Length;
            foreach (var (line, toFile, _) in lines)
            {
                if (!toFile) continue;
                var bytes = Bytes(line);
                if (size > 0 && size + bytes.Length > MaxFileBytes)
                {
                    file.Dispose();
                    File.Move(path, path + ".1", overwrite: true);
                    file = Open(path);
                    size = 0;
                }
                file.Write(bytes);
                size += bytes.Length;
            }
            // A full disk refuses the bytes here, not when they are handed to the stream.
            file.Flush();
            Close(ref file);
            if (failing) Console.Error.WriteLine($"log file {path} is written again");
            lock (gate) fileFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failing) Console.Error.WriteLine($"log file {path} cannot be written: {e.Message} (said once, until it can be written again)");
            lock (gate) fileFailing = true;
        }
        finally
        {
            // What a failed flush left in the stream fails again on closing; it is lost with that batch.
            try { Close(ref file); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static void Close(ref FileStream? file)
    {
        var f = file;
        file = null;
        f?.Dispose();
    }

    private static FileStream Open(string path) => new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    /// <summary>A line as it is written to the file; one longer than the file may hold is cut (at a character's start) to fit.</summary>
    private static byte[] Bytes(string line)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(line + "\n");
        if (bytes.Length <= MaxFileBytes) return bytes;
        int end = MaxFileBytes - 1;
        while (end > 0 && (bytes[end] & 0xC0) == 0x80) end--;
        bytes[end] = (byte)'\n';
        return bytes[..(end + 1)];
    }

    public int Count(string text)
    {
        lock (gate) return recent.Count(l => l.text == text);
    }
}
