using System.Text;
using Voxiderm.Authoring;
using Voxiderm.Engine;

namespace Voxiderm.App;

/// <summary>
/// The program's desktop entry and icons in the user's data folder (<c>--install-desktop</c>,
/// <c>--uninstall-desktop</c>): <c>applications/voxiderm.desktop</c>, which puts Voxiderm in the
/// applications menu and offers it for opening PNG files, and <c>icons/hicolor/NxN/apps/voxiderm.png</c>
/// in every size of <see cref="AppIcon.Sizes"/>. A file opened with it arrives as the command line's
/// skin file. Nothing here needs a window.
/// </summary>
public static class DesktopEntry
{
    public const string FileName = "voxiderm.desktop";
    public const string IconName = "voxiderm";
    public const string Comment = "Paint 64x64 player skins on a 3D character";

    /// <summary>
    /// The command that starts this very program: its own file (a published build, or the app host
    /// <c>dotnet run</c> builds), or <c>dotnet</c> and the app's assembly when started through it.
    /// </summary>
    public static IReadOnlyList<string> ThisProgram()
    {
        string process = Environment.ProcessPath ?? throw new InvalidOperationException("the program's own file is not known");
        if (Path.GetFileNameWithoutExtension(process) != "dotnet") return [process];
        string assembly = typeof(DesktopEntry).Assembly.GetName().Name + ".dll";
        return [process, Path.Combine(AppContext.BaseDirectory, assembly)];
    }

    /// <summary>The entry's text, starting <paramref name="command"/> with the file to open.</summary>
    public static string Text(IReadOnlyList<string> command) =>
        $"""
        [Desktop Entry]
        Type=Application
        Name=Voxiderm
        GenericName=Skin Painter
        Comment={Comment}
        Exec={Exec(command)} %f
        Icon={IconName}
        Terminal=false
        MimeType=image/png;
        Categories=Graphics;2DGraphics;RasterGraphics;
        Keywords=skin;paint;pixel;texture;3D;
        StartupWMClass=Voxiderm

        """;

    // Characters after which the entry's Exec key needs an argument quoted.
    private const string Reserved = " \t\n\"'\\><~|&;$*?#()`";

    /// <summary>
    /// A command as the value of an entry's Exec key: an argument with a reserved character in
    /// double quotes (", `, $ and \ escaped by a backslash inside them), a literal % doubled, then
    /// the whole escaped as every string value of the entry is (\ as \\, line breaks as \n).
    /// </summary>
    public static string Exec(IReadOnlyList<string> command)
    {
        var line = new StringBuilder();
        // Launchers look for the program by the Exec line's first word before they turn %% into %,
        // so a program whose path holds a % is started through env.
        if (command.Count > 0 && command[0].Contains('%')) command = ["env", .. command];
        foreach (string argument in command)
        {
            if (line.Length > 0) line.Append(' ');
            string a = argument.Replace("%", "%%");
            if (a.Length == 0 || a.IndexOfAny(Reserved.ToCharArray()) >= 0)
            {
                line.Append('"');
                foreach (char ch in a)
                {
                    if (ch is '"' or '`' or '$' or '\\') line.Append('\\');
                    line.Append(ch);
                }
                line.Append('"');
            }
            else line.Append(a);
        }
        return line.ToString().Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\t", "\\t").Replace("\r", "\\r");
    }

    /// <summary>The files an install writes below <paramref name="dataHome"/>: the icons, then the entry.</summary>
    public static IReadOnlyList<string> Files(string dataHome) =>
        AppIcon.Sizes.Select(size => IconFile(dataHome, size)).Append(EntryFile(dataHome)).ToList();

    public static string EntryFile(string dataHome) => Path.Combine(dataHome, "applications", FileName);

    public static string IconFile(string dataHome, int size) =>
        Path.Combine(dataHome, "icons", "hicolor", $"{size}x{size}", "apps", IconName + ".png");

    public const int Done = 0, Failed = 1;

    /// <summary>
    /// Writes the icons and then the entry (so a menu never shows an entry whose icon is missing),
    /// each file whole. When one cannot be written, what this run added is taken away again and the
    /// reason is reported.
    /// </summary>
    public static int Install(string dataHome, IReadOnlyList<string> command, TextWriter output, TextWriter errors)
    {
        var writes = AppIcon.Sizes
            .Select(size => (file: IconFile(dataHome, size), bytes: (Func<byte[]>)(() => AppIcon.Draw(size).EncodeToPNG())))
            .Append((file: EntryFile(dataHome), bytes: () => Encoding.UTF8.GetBytes(Text(command))));
        var addedFiles = new List<string>();
        var addedFolders = new List<string>();
        string? current = null;
        try
        {
            foreach (var (file, bytes) in writes)
            {
                current = file;
                string folder = Path.GetDirectoryName(file)!;
                addedFolders.AddRange(MissingFolders(folder));
                Directory.CreateDirectory(folder);
                bool existed = File.Exists(file);
                AtomicFile.WriteAllBytes(file, bytes());
                if (!existed) addedFiles.Add(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            foreach (string file in addedFiles) TryDelete(() => File.Delete(file));
            foreach (string folder in Enumerable.Reverse(addedFolders)) TryDelete(() => Directory.Delete(folder));
            errors.WriteLine($"Voxiderm: the desktop entry cannot be installed: {current} cannot be written ({e.Message}); what this run added is removed again.");
            return Failed;
        }
        output.WriteLine($"Installed {EntryFile(dataHome)}, which starts {string.Join(' ', command)},");
        output.WriteLine($"and the icon in {AppIcon.Sizes.Count} sizes under {Path.Combine(dataHome, "icons", "hicolor")}.");
        output.WriteLine("Voxiderm is in the applications menu and offers itself for opening PNG files. Install again after moving the program.");
        return Done;
    }

    /// <summary>
    /// Removes the entry and the icons an install writes, and the folders that held only them; any
    /// other file is left alone.
    /// </summary>
    public static int Uninstall(string dataHome, TextWriter output, TextWriter errors)
    {
        var present = Files(dataHome).Where(File.Exists).ToList();
        if (present.Count == 0)
        {
            output.WriteLine($"Nothing to remove: no desktop entry of Voxiderm in {dataHome}.");
            return Done;
        }
        try
        {
            // The entry first, so that no menu keeps an entry whose icons are gone.
            foreach (string file in Enumerable.Reverse(present)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Voxiderm: the desktop entry cannot be removed: {e.Message}");
            return Failed;
        }
        foreach (string file in present) RemoveEmptyFolders(Path.GetDirectoryName(file)!, dataHome);
        output.WriteLine($"Removed {EntryFile(dataHome)} and the icons of Voxiderm.");
        return Done;
    }

    /// <summary>The folder and those of its parents that do not exist yet, outermost first.</summary>
    private static List<string> MissingFolders(string folder)
    {
        var missing = new List<string>();
        for (string? f = folder; f != null && !Directory.Exists(f); f = Path.GetDirectoryName(f)) missing.Insert(0, f);
        return missing;
    }

    /// <summary>Removes <paramref name="folder"/> and its parents while they are empty, up to <paramref name="top"/> (kept).</summary>
    private static void RemoveEmptyFolders(string folder, string top)
    {
        string stop = Path.TrimEndingDirectorySeparator(Path.GetFullPath(top));
        for (string? f = Path.GetFullPath(folder); f != null && f.Length > stop.Length && f.StartsWith(stop, StringComparison.Ordinal); f = Path.GetDirectoryName(f))
        {
            if (!Directory.Exists(f) || Directory.EnumerateFileSystemEntries(f).Any()) return;
            if (!TryDelete(() => Directory.Delete(f))) return;
        }
    }

    private static bool TryDelete(Action delete)
    {
        try
        {
            delete();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
