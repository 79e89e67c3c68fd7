using System.Diagnostics;
using Voxiderm.Engine;

namespace Voxiderm.Tests.Sdk;

/// <summary>
/// Short clips made by ffmpeg for the tests in a temporary folder: one second at 10 frames a
/// second, 64x36, of a plain colour or of ffmpeg's test pattern.
/// </summary>
public sealed class VideoClips : IDisposable
{
    public const double FrameRate = 10;

    /// <summary>The colours of the plain clips, by name.</summary>
    public static readonly Dictionary<string, Color32> Colours = new()
    {
        ["red"] = new(255, 0, 0, 255),
        ["blue"] = new(0, 0, 255, 255),
        ["lime"] = new(0, 255, 0, 255),
    };

    public string folder { get; } = Directory.CreateTempSubdirectory("voxiderm-video-").FullName;
    private readonly Dictionary<string, string> made = new();

    /// <summary>Why the clips cannot be made here; null when ffmpeg is on PATH.</summary>
    public static string? Unavailable { get; } = FindFfmpeg();

    /// <summary>
    /// The clip of <paramref name="name"/> ("red", "blue", "lime", "testsrc", or "tone": sound only), made on
    /// first use; one second long, or twenty for a name ending in "-long" ("lime-long"), which ffmpeg cannot
    /// write out whole into the pipe before the player reads it. A name ending in "-ts" ("red-ts") is the
    /// clip in an MPEG transport stream, still named ".mp4". Without ffmpeg the calling test is skipped.
    /// </summary>
    public string Clip(string name)
    {
        Skip.If(Unavailable is not null, Unavailable);
        lock (made)
        {
            if (made.TryGetValue(name, out var path)) return path;
            path = Path.Combine(folder, name + ".mp4");
            if (name == "tone") Run("ffmpeg", "-v", "error", "-f", "lavfi", "-i", "sine=frequency=440", "-t", "1", "-y", path);
            else
            {
                bool longer = name.EndsWith("-long", StringComparison.Ordinal), stream = name.EndsWith("-ts", StringComparison.Ordinal);
                string colour = longer ? name[..^"-long".Length] : stream ? name[..^"-ts".Length] : name;
                string source = colour == "testsrc" ? "testsrc=size=64x36:rate=10" : $"color=c={colour}:size=64x36:rate=10";
                Run("ffmpeg", "-v", "error", "-f", "lavfi", "-i", source, "-t", longer ? "20" : "1", "-pix_fmt", "yuv420p",
                    "-f", stream ? "mpegts" : "mp4", "-y", path);
            }
            made[name] = path;
            return path;
        }
    }

    /// <summary>A copy of a clip under another name (in <paramref name="into"/>, else the clips' folder).</summary>
    public string CopyOf(string name, string fileName, string? into = null)
    {
        string to = Path.Combine(into ?? folder, fileName);
        File.Copy(Clip(name), to, overwrite: true);
        return to;
    }

    private static string? FindFfmpeg()
    {
        try
        {
            var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-version");
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : "ffmpeg -version failed: the clips cannot be made";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "ffmpeg is not installed (the ffmpeg package): the video tests need it";
        }
    }

    private static void Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} failed: {err}");
    }

    /// <summary>Whether every texel of <paramref name="t"/> is <paramref name="c"/>, give or take the codec's rounding.</summary>
    public static bool AllNear(Texture2D t, Color32 c, int tolerance = 24)
    {
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                var p = t.GetPixel32(x, y);
                if (Math.Abs(p.r - c.r) > tolerance || Math.Abs(p.g - c.g) > tolerance || Math.Abs(p.b - c.b) > tolerance || p.a != 255) return false;
            }
        return true;
    }

    /// <summary>The ffmpeg processes of this test run whose command line names <paramref name="file"/>.</summary>
    public static List<int> DecodersOf(string file)
    {
        var found = new List<int>();
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                var cmd = File.ReadAllText(Path.Combine(dir, "cmdline")).Split('\0');
                if (cmd.Length > 1 && Path.GetFileName(cmd[0]).StartsWith("ff") && cmd.Contains(file)) found.Add(pid);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return found;
    }

    public void Dispose()
    {
        TestFolders.Remove(folder);
    }
}
