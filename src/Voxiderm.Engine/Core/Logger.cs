namespace Voxiderm.Engine;

public enum LogLevel { Info, Error, Debug }

/// <summary>
/// Log lines at information and error level, to standard error and to a log file. Debug lines
/// (texts a user may not want kept, such as the bodies of messages) are only kept in memory
/// unless <see cref="WriteDebug"/> asks for them; then they go where the other lines go.
/// </summary>
public sealed class Logger
{
    private readonly object gate = new();
    private readonly List<(LogLevel level, string text)> recent = new();
    private string? filePath;
    private bool fileFailed;

    /// <summary>Lines are also kept in memory (the newest few thousand) so tests can read them.</summary>
    public IReadOnlyList<(LogLevel level, string text)> Recent
    {
        get { lock (gate) return recent.ToArray(); }
    }

    public bool WriteToStandardError { get; set; } = true;

    /// <summary>Whether debug lines are written out; on when the environment has VOXIDERM_DEBUG=1.</summary>
    public bool WriteDebug { get; set; } = Environment.GetEnvironmentVariable("VOXIDERM_DEBUG") == "1";

    /// <summary>Appends every later line to this file; its folder is created when missing.</summary>
    public void SetFile(string path)
    {
        lock (gate)
        {
            filePath = path;
            fileFailed = false;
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
            if (WriteToStandardError) Console.Error.WriteLine(line);
            if (filePath != null && !fileFailed)
            {
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
                    File.AppendAllText(filePath, line + Environment.NewLine);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // One notice, then the log goes on to standard error only.
                    fileFailed = true;
                    Console.Error.WriteLine($"log file {filePath} cannot be written: {e.Message}");
                }
            }
        }
    }

    public int Count(string text)
    {
        lock (gate) return recent.Count(l => l.text == text);
    }
}
