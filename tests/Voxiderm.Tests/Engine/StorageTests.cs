using Voxiderm.Engine;

namespace Voxiderm.Tests.Engine;

public class SettingsTests
{
    private static Logger QuietLog() => new() { WriteToStandardError = false };

    private static List<string> Errors(Logger log) => log.Recent.Where(l => l.level == LogLevel.Error).Select(l => l.text).ToList();

    [Fact]
    public void StoredValuesAreReadBackByTheNextSettingsOnTheSamePath()
    {
        using var tmp = new TempFolder();
        string path = tmp["not yet made/settings.json"];
        var log = QuietLog();
        var first = new Settings(path, log);
        first.SetInt("volume", 3);
        first.SetInt("offset", -7);
        first.SetInt("big", int.MaxValue);
        first.SetInt("gone", 1);
        first.DeleteKey("gone");
        // A text value (an address typed into the file by hand) survives the writes of the numbers.
        first.SetString("PolicyAddress", "https://example.test/privacy");
        first.SetInt("volume", 3);
        Assert.True(first.Flush());

        var second = new Settings(path, log);
        Assert.Equal(3, second.GetInt("volume"));
        Assert.Equal(-7, second.GetInt("offset"));
        Assert.Equal(int.MaxValue, second.GetInt("big"));
        Assert.False(second.HasKey("gone"));
        Assert.Equal(9, second.GetInt("gone", 9));
        Assert.Equal("https://example.test/privacy", second.GetString("PolicyAddress"));
        Assert.False(second.HasKey("PolicyAddress"));
        Assert.Empty(Errors(log));
        Assert.Null(second.lastWriteError);
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"volume\": 4")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void ACorruptFileStartsWithDefaultsIsLoggedAndKeptAsideBeforeTheFirstWrite(string contents)
    {
        using var tmp = new TempFolder();
        string path = tmp["settings.json"];
        File.WriteAllText(path, contents);
        var log = QuietLog();

        var s = new Settings(path, log);
        Assert.False(s.HasKey("volume"));
        Assert.Equal(5, s.GetInt("volume", 5));
        Assert.Single(Errors(log), e => e.Contains(path));

        s.SetInt("volume", 2);
        Assert.True(s.Flush());
        Assert.Equal(2, new Settings(path, log).GetInt("volume"));
        Assert.Single(Errors(log));
        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "settings.unreadable-*.json"));
        Assert.Equal(contents, File.ReadAllText(aside));
        Assert.Equal(aside, s.TakeSetAside());
        Assert.Null(s.TakeSetAside());
    }

    [SkippableTheory]
    [InlineData("read-only folder")]
    [InlineData("folder is a file")]
    public void AnUnwritableFolderIsLoggedOnceAndTheValuesStayInMemory(string how)
    {
        using var tmp = new TempFolder();
        string folder = tmp["settings"];
        string path = Path.Combine(folder, "settings.json");
        if (how == "read-only folder")
        {
            Directory.CreateDirectory(folder);
            TempFolder.SetWritable(folder, false);
            Skip.If(CanWriteInto(folder), "this user can write into read-only folders");
        }
        else File.WriteAllText(folder, "in the way");
        var log = QuietLog();

        var s = new Settings(path, log);
        s.SetInt("a", 1);
        s.SetInt("b", 2);
        s.DeleteKey("a");
        Assert.True(s.Flush());
        Assert.Single(Errors(log), e => e.Contains(path));
        Assert.NotNull(s.lastWriteError);
        Assert.Equal(2, s.GetInt("b"));
        Assert.False(s.HasKey("a"));

        // Once the folder can be written again, the next change stores everything held.
        if (how == "read-only folder") TempFolder.SetWritable(folder, true);
        else File.Delete(folder);
        s.SetInt("c", 3);
        Assert.True(s.Flush());
        Assert.Null(s.lastWriteError);
        var again = new Settings(path, log);
        Assert.Equal((2, 3, false), (again.GetInt("b"), again.GetInt("c"), again.HasKey("a")));
        Assert.Single(Errors(log));
    }

    private static bool CanWriteInto(string folder)
    {
        string probe = Path.Combine(folder, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException) { return false; }
    }
}

public class AtomicFileTests
{
    [Fact]
    public void StaleTemporaryFilesOfOurFormAreRemovedThoseOfARunningProcessAndAnyOtherFileStay()
    {
        using var tmp = new TempFolder();
        const string Hex = "0123456789abcdef0123456789abcdef";
        string[] stale = [$".99999999.{Hex}.tmp", $".autosave.png.99999999.{Hex}.tmp", $".settings.json.99999998.{Hex}.tmp"];
        string[] kept =
        [
            $".{Environment.ProcessId}.{Hex}.tmp", // a write of this process under way
            ".notes.tmp", $"autosave.png.99999999.{Hex}.tmp", $".autosave.png.99999999.{Hex[..^1]}.tmp", "autosave.png",
        ];
        foreach (var name in stale.Concat(kept)) File.WriteAllText(tmp[name], "x");

        var removed = AtomicFile.RemoveStale(tmp.path);

        Assert.Equal(stale.Select(n => tmp[n]).Order(), removed.Order());
        Assert.Equal(kept.Select(n => tmp[n]).Order(), Directory.GetFiles(tmp.path).Order());
        Assert.Empty(AtomicFile.RemoveStale(tmp["no such folder"]));
    }

    [Fact]
    public void AWriteReplacesTheFileWholeAndLeavesNothingBesideIt()
    {
        using var tmp = new TempFolder();
        string path = tmp["skin.bin"];
        AtomicFile.WriteAllText(path, "a much longer old content than the new one");
        AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3 });

        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(tmp.path));
    }

    [Fact]
    public void AFailedWriteKeepsWhatWasThereAndLeavesNoTemporaryFile()
    {
        using var tmp = new TempFolder();
        string target = tmp["taken"];
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "inside.txt"), "kept");

        var e = Record.Exception(() => AtomicFile.WriteAllText(target, "new"));
        Assert.True(e is IOException or UnauthorizedAccessException, $"unexpected {e?.GetType().Name ?? "success"}");
        Assert.True(Directory.Exists(target));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(target, "inside.txt")));
        Assert.Equal(new[] { target }, Directory.GetFileSystemEntries(tmp.path));
    }
}

public class LoggerTests
{
    [Fact]
    public void LinesAreKeptInMemoryAndAppendedToTheFileSetForThem()
    {
        using var tmp = new TempFolder();
        string file = tmp["logs/voxiderm.log"];
        var log = new Logger { WriteToStandardError = false };
        log.Info("before the file");
        log.SetFile(file);
        log.Info("opened a skin");
        log.Error("could not save");
        Assert.True(log.Flush());

        Assert.Equal(new[] { (LogLevel.Info, "before the file"), (LogLevel.Info, "opened a skin"), (LogLevel.Error, "could not save") },
            log.Recent.Select(l => (l.level, l.text)));
        var lines = File.ReadAllLines(file);
        Assert.Equal(2, lines.Length);
        Assert.Contains("opened a skin", lines[0]);
        Assert.DoesNotContain("ERROR", lines[0]);
        Assert.Contains("ERROR", lines[1]);
        Assert.Contains("could not save", lines[1]);

        // Another logger on the same file appends rather than starting it again.
        var next = new Logger { WriteToStandardError = false };
        next.SetFile(file);
        next.Info("second run");
        Assert.True(next.Flush());
        Assert.Equal(3, File.ReadAllLines(file).Length);
        Assert.Equal(1, next.Count("second run"));
    }

    [Fact]
    public void LinesFromSeveralThreadsAreAllInTheFileOnceFlushedEachThreadsInItsOrder()
    {
        using var tmp = new TempFolder();
        string file = tmp["voxiderm.log"];
        var log = new Logger { WriteToStandardError = false };
        log.SetFile(file);
        Parallel.For(0, 4, t =>
        {
            for (int i = 0; i < 500; i++) log.Info($"thread {t} line {i}");
        });

        Assert.True(log.Flush());
        var lines = File.ReadAllLines(file);
        Assert.Equal(2000, lines.Length);
        for (int t = 0; t < 4; t++)
        {
            var numbers = lines.Where(l => l.Contains($"thread {t} line ")).Select(l => int.Parse(l[(l.LastIndexOf(' ') + 1)..])).ToList();
            Assert.Equal(Enumerable.Range(0, 500), numbers);
        }
    }

    [Fact]
    public void TheFileIsRotatedBeforeItPassesTheLimitKeepingOneOldFile()
    {
        using var tmp = new TempFolder();
        string file = tmp["voxiderm.log"], old = file + ".1";
        // A file from earlier runs, a line short of the limit; and an old file that the first rotation replaces.
        string earlier = new string('e', Logger.MaxFileBytes - 20) + "\n";
        File.WriteAllText(file, earlier);
        File.WriteAllText(old, "from long ago\n");
        var log = new Logger { WriteToStandardError = false };
        log.SetFile(file);

        log.Info("the first line that does not fit");
        Assert.True(log.Flush());
        Assert.Equal(earlier, File.ReadAllText(old));
        Assert.Single(File.ReadAllLines(file), l => l.EndsWith("the first line that does not fit"));

        // Filled again: the second rotation keeps only the file just filled, and no line is lost or split.
        string filler = new string('f', 1000);
        int count = Logger.MaxFileBytes / 1000 + 10;
        for (int i = 0; i < count; i++) log.Info($"{i} {filler}");
        // A line longer than the limit is cut to fit in a file of its own.
        log.Info(new string('x', Logger.MaxFileBytes + 10));
        Assert.True(log.Flush());

        Assert.Equal(new[] { "voxiderm.log", "voxiderm.log.1" }, Directory.GetFiles(tmp.path).Select(Path.GetFileName).Order());
        Assert.All(new[] { file, old }, f => Assert.InRange(new FileInfo(f).Length, 1, Logger.MaxFileBytes));
        var huge = File.ReadAllLines(file);
        Assert.Single(huge);
        Assert.EndsWith("xxx", huge[0]);
        var kept = File.ReadAllLines(old);
        Assert.DoesNotContain(kept, l => l.Contains("does not fit"));
        Assert.All(kept, l => Assert.EndsWith(filler, l));
        static int Number(string line) => int.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[2]);
        int first = Number(kept[0]);
        Assert.Equal(Enumerable.Range(first, count - first), kept.Select(Number));
    }
}
