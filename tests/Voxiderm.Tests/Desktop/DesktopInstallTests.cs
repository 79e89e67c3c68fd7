using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Platform;

namespace Voxiderm.Tests.Desktop;

/// <summary>The built app's <c>--install-desktop</c>, <c>--uninstall-desktop</c> and <c>--version</c>, run as a user runs them, with no display.</summary>
public sealed class DesktopInstallTests : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("voxiderm-desktop-").FullName;

    public void Dispose() => TestFolders.Remove(home);

    /// <summary>XDG_DATA_HOME ("~" for the test's home folder; null for unset), and where the files go below home.</summary>
    public static TheoryData<string?, string> DataFolders => new()
    {
        { "~/xdg", "xdg" },
        { null, ".local/share" },
        { "relative/share", ".local/share" },
    };

    [Theory]
    [MemberData(nameof(DataFolders))]
    public void InstallWritesTheEntryForThisProgramAndTheIconInEverySize(string? xdg, string expected)
    {
        string dataHome = Path.Combine(home, expected);

        var r = Programs.Voxiderm(home, xdg?.Replace("~", home), "--install-desktop");

        Assert.True(r.exitCode == 0, r.stderr);
        var entry = new EntryFile(File.ReadAllText(Path.Combine(dataHome, "applications", "voxiderm.desktop")));
        Assert.Equal("voxiderm", entry.keys["Icon"]);
        // Exec starts this very program with the file to open.
        var exec = EntryFile.Arguments(entry.keys["Exec"]);
        Assert.Equal("%f", exec[^1]);
        var started = Programs.Run([.. exec.SkipLast(1), "--version"], home, null, TimeSpan.FromSeconds(60));
        Assert.Equal($"Voxiderm Version {Repo.Version}", started.stdout.Trim());
        foreach (int size in new[] { 16, 32, 48, 64, 128, 256 })
        {
            string file = Path.Combine(dataHome, "icons", "hicolor", $"{size}x{size}", "apps", "voxiderm.png");
            Assert.Equal(ImageError.None, ImageDecoder.TryLoadFile(file, out var icon));
            Assert.Equal((size, size), (icon!.width, icon.height));
            Assert.Equal(AppIcon.Draw(size).ToRgbaTopDown(), icon.ToRgbaTopDown());
        }
    }

    [Fact]
    public void UninstallRemovesExactlyWhatInstallWroteAndLeavesTheRest()
    {
        string dataHome = Path.Combine(home, "data");
        // Another program's entry and icon, in the very folders the install writes to.
        Directory.CreateDirectory(Path.Combine(dataHome, "applications"));
        File.WriteAllText(Path.Combine(dataHome, "applications", "other.desktop"), "[Desktop Entry]\nName=Other\n");
        Directory.CreateDirectory(Path.Combine(dataHome, "icons", "hicolor", "48x48", "apps"));
        File.WriteAllText(Path.Combine(dataHome, "icons", "hicolor", "48x48", "apps", "other.png"), "other icon");
        File.WriteAllText(Path.Combine(dataHome, "Voxiderm.txt"), "not ours to remove");
        var before = FolderTree.Of(dataHome);

        var nothing = Programs.Voxiderm(home, dataHome, "--uninstall-desktop");
        Assert.Equal(0, nothing.exitCode);
        Assert.Contains("Nothing to remove", nothing.stdout);
        Assert.Equal(before, FolderTree.Of(dataHome));

        Assert.Equal(0, Programs.Voxiderm(home, dataHome, "--install-desktop").exitCode);
        var installed = FolderTree.Of(dataHome);
        Assert.Equal(DesktopEntry.Files(dataHome).Select(f => Path.GetRelativePath(dataHome, f)).Order(),
            installed.Where(e => e.Value != "folder").Select(e => e.Key).Except(before.Keys).Order());
        // Installing again changes nothing, and one uninstall still takes it all away.
        Assert.Equal(0, Programs.Voxiderm(home, dataHome, "--install-desktop").exitCode);
        Assert.Equal(installed, FolderTree.Of(dataHome));

        var removed = Programs.Voxiderm(home, dataHome, "--uninstall-desktop");
        Assert.True(removed.exitCode == 0, removed.stderr);
        Assert.Equal(before, FolderTree.Of(dataHome));
    }

    [Fact]
    public void AnInstallThatCannotWriteSaysWhereAndLeavesNothingBehind()
    {
        string dataHome = Path.Combine(home, "data");
        Directory.CreateDirectory(dataHome);
        // A file where the entry's folder should be: the icons go in, the entry cannot.
        File.WriteAllText(Path.Combine(dataHome, "applications"), "a file, not a folder");
        var before = FolderTree.Of(dataHome);

        var r = Programs.Voxiderm(home, dataHome, "--install-desktop");

        Assert.Equal(1, r.exitCode);
        Assert.Contains(Path.Combine(dataHome, "applications", "voxiderm.desktop"), r.stderr);
        Assert.Equal(before, FolderTree.Of(dataHome));
    }

    /// <summary>
    /// The package's entry and icons (--desktop-files, which the help leaves out) are those a user's
    /// install writes, below the folder given, but for the entry starting the command named.
    /// </summary>
    [Fact]
    public void ThePackagesDesktopFilesAreTheUsersStartingTheCommandNamed()
    {
        string user = Path.Combine(home, "user"), package = Path.Combine(home, "package root", "usr", "share");
        Assert.Equal(0, Programs.Voxiderm(home, user, "--install-desktop").exitCode);

        var r = Programs.Voxiderm(home, null, "--desktop-files", package, "voxiderm");

        Assert.True(r.exitCode == 0, r.stderr);
        var users = FolderTree.Of(user);
        var packaged = FolderTree.Of(package);
        string entry = Path.Combine("applications", "voxiderm.desktop");
        Assert.Equal(users.Where(e => e.Key != entry), packaged.Where(e => e.Key != entry));
        var packagedEntry = new EntryFile(File.ReadAllText(Path.Combine(package, entry)));
        Assert.Equal(["voxiderm", "%f"], EntryFile.Arguments(packagedEntry.keys["Exec"]));
        var usersEntry = new EntryFile(File.ReadAllText(Path.Combine(user, entry)));
        Assert.Equal(usersEntry.keys.Where(k => k.Key != "Exec"), packagedEntry.keys.Where(k => k.Key != "Exec"));
        Assert.Equal("image/png;", packagedEntry.keys["MimeType"]);
        Assert.DoesNotContain("--desktop-files", Programs.Voxiderm(home, null, "--help").stdout);
    }

    [Theory]
    [InlineData("needs a folder and the command", "--desktop-files")]
    [InlineData("needs a folder and the command", "--desktop-files", "{home}/x")]
    [InlineData("--desktop-files works alone", "--desktop-files", "{home}/x", "voxiderm", "--no-ads")]
    public void TheDesktopFilesOptionNeedsItsFolderAndCommandAndWorksAlone(string error, params string[] args)
    {
        var r = Programs.Voxiderm(home, null, args.Select(a => a.Replace("{home}", home)).ToArray());

        Assert.Equal(2, r.exitCode);
        Assert.Contains(error, r.stderr);
        Assert.False(Directory.Exists(Path.Combine(home, "x")));
    }

    [Fact]
    public void VersionPrintsTheProjectsVersionWithoutAWindow()
    {
        var r = Programs.Voxiderm(home, null, "--version");

        Assert.Equal(0, r.exitCode);
        Assert.Equal($"Voxiderm Version {Repo.Version}{Environment.NewLine}", r.stdout);
        Assert.Matches(@"^\d+\.\d+\.\d+", Repo.Version);
    }
}
