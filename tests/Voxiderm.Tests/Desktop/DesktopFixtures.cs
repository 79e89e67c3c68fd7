using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Voxiderm.Tests.EndToEnd;

namespace Voxiderm.Tests.Desktop;

/// <summary>The repository the tests were built from, and what its files say.</summary>
public static class Repo
{
    /// <summary>The folder holding <c>publish.sh</c> and <c>src/</c>, found upwards from the tests' own folder.</summary>
    public static string Root { get; } = Find();

    /// <summary>The Version property of the app's project file.</summary>
    public static string Version { get; } =
        Regex.Match(File.ReadAllText(Path.Combine(Root, "src", "Voxiderm", "Voxiderm.csproj")), "<Version>([^<]+)</Version>").Groups[1].Value;

    private static string Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "publish.sh")) && Directory.Exists(Path.Combine(d.FullName, "src", "Voxiderm")))
                return d.FullName;
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }
}

/// <summary>A desktop entry read back: its keys, and its Exec line split as a launcher splits it.</summary>
public sealed class EntryFile
{
    public IReadOnlyDictionary<string, string> keys { get; }
    public IReadOnlyList<string> lines { get; }

    public EntryFile(string text)
    {
        lines = text.Split('\n');
        keys = lines.Skip(1).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
    }

    /// <summary>
    /// The arguments of an Exec value: the string value's escapes undone (\\, \n, \t, \r, \s), then
    /// split at spaces outside double quotes, a backslash inside them taking the next character as
    /// it is, and %% read as %.
    /// </summary>
    public static List<string> Arguments(string exec)
    {
        var value = new StringBuilder();
        for (int i = 0; i < exec.Length; i++)
        {
            if (exec[i] == '\\' && i + 1 < exec.Length)
            {
                char next = exec[++i];
                value.Append(next switch { 'n' => '\n', 't' => '\t', 'r' => '\r', 's' => ' ', _ => next });
            }
            else value.Append(exec[i]);
        }
        var args = new List<string>();
        var arg = new StringBuilder();
        bool quoted = false, any = false;
        string v = value.ToString();
        for (int i = 0; i < v.Length; i++)
        {
            char ch = v[i];
            if (quoted && ch == '\\' && i + 1 < v.Length) arg.Append(v[++i]);
            else if (ch == '"') { quoted = !quoted; any = true; }
            else if (ch == ' ' && !quoted)
            {
                if (any || arg.Length > 0) args.Add(arg.ToString());
                arg.Clear();
                any = false;
            }
            else arg.Append(ch);
        }
        if (any || arg.Length > 0) args.Add(arg.ToString());
        return args.Select(a => a.Replace("%%", "%")).ToList();
    }
}

/// <summary>Every folder and file below a folder, with each file's content, to compare before and after.</summary>
public static class FolderTree
{
    public static SortedDictionary<string, string> Of(string root)
    {
        var tree = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(root)) return tree;
        foreach (var entry in Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories))
            tree[Path.GetRelativePath(root, entry)] = Directory.Exists(entry) ? "folder" : Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(entry)));
        return tree;
    }
}

/// <summary>Runs a program to its end with a prepared environment.</summary>
public static class Programs
{
    /// <summary>The built app run through dotnet, with no display, its user's data folder at <paramref name="dataHome"/>.</summary>
    public static AppProcess.Result Voxiderm(string home, string? dataHome, params string[] args)
    {
        var psi = AppProcess.StartInfo(null, args);
        WithoutDisplay(psi, home, dataHome);
        return AppProcess.Run(psi, TimeSpan.FromSeconds(60));
    }

    /// <summary>An environment with no display, HOME at <paramref name="home"/> and XDG_DATA_HOME as given (unset for null).</summary>
    public static ProcessStartInfo WithoutDisplay(ProcessStartInfo psi, string home, string? dataHome)
    {
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["HOME"] = home;
        if (dataHome == null) psi.Environment.Remove("XDG_DATA_HOME");
        else psi.Environment["XDG_DATA_HOME"] = dataHome;
        return psi;
    }

    /// <summary>A program and its arguments, output read to the end.</summary>
    public static AppProcess.Result Run(IReadOnlyList<string> command, string home, string? dataHome, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(command[0]) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        return AppProcess.Run(WithoutDisplay(psi, home, dataHome), timeout);
    }
}
