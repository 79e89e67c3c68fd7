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

    /// <summary>Files that cannot be read into values: broken documents, and strings that are not proper Unicode, which are found only when they are taken.</summary>
    public static TheoryData<string, byte[]> CorruptFiles()
    {
        static byte[] Text(string s) => System.Text.Encoding.UTF8.GetBytes(s);
        // A value of the file whose string holds these bytes as they are, beside a number that must not be taken either.
        static byte[] WithString(params byte[] inside) => [.. Text("{\"volume\": 4, \"PolicyAddress\": \""), .. inside, .. Text("\"}")];
        return new()
        {
            { "not json", Text("{not json") },
            { "unfinished", Text("{\"volume\": 4") },
            { "not an object", Text("[1, 2]") },
            { "empty", [] },
            { "bytes that are not UTF-8", WithString(0xFF, 0xFE) },
            { "an overlong encoding", WithString(0xC0, 0xAF) },
            { "a surrogate encoded as UTF-8", WithString(0xED, 0xA0, 0x80) },
            { "a lone high surrogate escaped", Text("{\"volume\": 4, \"PolicyAddress\": \"a\\ud800b\"}") },
            { "a lone low surrogate escaped", Text("{\"volume\": 4, \"PolicyAddress\": \"\\udc00\"}") },
        };
    }

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void ACorruptFileStartsWithDefaultsIsLoggedAndKeptAsideBeforeTheFirstWrite(string what, byte[] contents)
    {
        using var tmp = new TempFolder();
        string path = tmp["settings.json"];
        File.WriteAllBytes(path, contents);
        var log = QuietLog();

        var s = new Settings(path, log);
        Assert.False(s.HasKey("volume"), what);
        Assert.False(s.HasText("PolicyAddress"));
        Assert.Equal(5, s.GetInt("volume", 5));
        Assert.Single(Errors(log), e => e.Contains(path));

        s.SetInt("volume", 2);
        Assert.True(s.Flush());
        Assert.Equal(2, new Settings(path, log).GetInt("volume"));
        Assert.Single(Errors(log));
        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "settings.unreadable-*.json"));
        Assert.Equal(contents, File.ReadAllBytes(aside));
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

    /// <summary>
    /// What may stand at a write's target "skin.png", where the new content lands (null when the write
    /// is refused), and the refusal. Links are relative, into the folder "art" beside it.
    /// </summary>
    public static TheoryData<string, string?, Type?> Targets() => new()
    {
        { "nothing", "skin.png", null },
        { "a file", "skin.png", null },
        { "a link to a file", "art/real.png", null },
        { "a chain of links", "art/real.png", null },
        { "a link to a file not there yet", "art/real.png", null },
        { "a link into a missing folder", null, typeof(DirectoryNotFoundException) },
        { "a FIFO", null, typeof(NotAFileException) },
        { "a folder", null, typeof(NotAFileException) },
        { "a device", null, typeof(NotAFileException) },
        { "a link to a FIFO", null, typeof(NotAFileException) },
        { "a link to a device", null, typeof(NotAFileException) },
    };

    [SkippableTheory]
    [MemberData(nameof(Targets))]
    public void AWriteReplacesOnlyAFileFollowingLinksAndRefusesAnythingElseUntouched(string target, string? lands, Type? refusal)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and device nodes are made with Linux's tools");
        using var tmp = new TempFolder();
        Directory.CreateDirectory(tmp["art"]);
        string path = tmp["skin.png"];
        switch (target)
        {
            case "a file": File.WriteAllText(path, "old"); break;
            case "a link to a file":
                File.WriteAllText(tmp["art/real.png"], "old");
                File.CreateSymbolicLink(path, "art/real.png");
                break;
            case "a chain of links":
                File.WriteAllText(tmp["art/real.png"], "old");
                File.CreateSymbolicLink(tmp["art/middle.png"], "real.png");
                File.CreateSymbolicLink(path, "art/middle.png");
                break;
            case "a link to a file not there yet": File.CreateSymbolicLink(path, "art/real.png"); break;
            case "a link into a missing folder": File.CreateSymbolicLink(path, "gone/real.png"); break;
            case "a FIFO": Make("mkfifo", path); break;
            case "a folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                break;
            // A node of its own in the test's folder, never the system's /dev/null.
            case "a device": Make("mknod", path, "c", "1", "3"); break;
            case "a link to a FIFO":
                Make("mkfifo", tmp["art/pipe"]);
                File.CreateSymbolicLink(path, "art/pipe");
                break;
            case "a link to a device":
                Make("mknod", tmp["art/null"], "c", "1", "3");
                File.CreateSymbolicLink(path, "art/null");
                break;
        }
        var before = Entries(tmp.path);

        var e = Record.Exception(() => AtomicFile.WriteAllText(path, "new"));

        var after = Entries(tmp.path);
        Assert.DoesNotContain(after.Keys, name => name.EndsWith(".tmp"));
        if (lands == null)
        {
            Assert.Equal(refusal, e?.GetType());
            Assert.Equal(before, after);
            return;
        }
        Assert.Null(e);
        Assert.Equal("regular file new", after[lands]);
        // Every link is still the link it was; nothing else changed.
        before[lands] = after[lands];
        Assert.Equal(before, after);
    }

    /// <summary>Every entry below <paramref name="folder"/>, not following links: its type as stat says it, and a file's content or a link's target.</summary>
    private static SortedDictionary<string, string> Entries(string folder)
    {
        var entries = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories))
        {
            string kind = FileKind.Of(entry);
            entries[Path.GetRelativePath(folder, entry)] = kind switch
            {
                "symbolic link" => $"link to {new FileInfo(entry).LinkTarget}",
                "regular file" => $"regular file {File.ReadAllText(entry)}",
                _ => kind,
            };
        }
        return entries;
    }

    /// <summary>Runs mkfifo or mknod; the test is skipped where that is not allowed.</summary>
    private static void Make(string program, params string[] args)
    {
        using var p = System.Diagnostics.Process.Start(program, args);
        p.WaitForExit();
        Skip.If(p.ExitCode != 0, $"{program} is not allowed here");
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
    public void AWriteThatFailsAfterItsTemporaryFileWasWrittenRemovesIt()
    {
        using var tmp = new TempFolder();
        File.WriteAllText(tmp["kept.png"], "kept");
        // The short temporary name is written; the rename to a name longer than the file system takes fails.
        string target = tmp[new string('n', 300) + ".png"];

        var e = Record.Exception(() => AtomicFile.WriteAllText(target, "new"));

        Assert.IsAssignableFrom<IOException>(e);
        Assert.Equal(new[] { tmp["kept.png"] }, Directory.GetFileSystemEntries(tmp.path));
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

/// <summary>The log's own notices on standard error, which is the process's: run while nothing else writes there.</summary>
[Collection("environment")]
public class LoggerNoticeTests
{
    [SkippableTheory]
    [InlineData("a file that takes no lines")]
    [InlineData("a file where its folder should be")]
    [InlineData("a FIFO")]
    public void AFileThatCannotBeWrittenIsSaidOnceAndAgainOnlyWhenItIsWrittenAgain(string how)
    {
        using var tmp = new TempFolder();
        string file = tmp["logs/voxiderm.log"];
        switch (how)
        {
            case "a file that takes no lines":
                // The kernel's file opens and takes the bytes into the stream's buffer, then refuses them (EINVAL) when they are flushed, as a full disk does.
                file = "/proc/self/clear_refs";
                Skip.IfNot(File.Exists(file), "no /proc/self/clear_refs here");
                break;
            case "a file where its folder should be":
                File.WriteAllText(tmp["logs"], "in the way");
                break;
            case "a FIFO":
                Directory.CreateDirectory(tmp["logs"]);
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [file])) mkfifo.WaitForExit();
                Skip.IfNot(File.Exists(file), "a FIFO cannot be made here");
                break;
        }
        var stderr = new StringWriter();
        var old = Console.Error;
        bool held = false;
        Console.SetError(TextWriter.Synchronized(stderr));
        try
        {
            var log = new Logger { WriteToStandardError = false };
            log.SetFile(file);
            for (int batch = 0; batch < 5; batch++)
            {
                log.Info($"batch {batch}");
                held = !log.Flush(TimeSpan.FromSeconds(5));
                Assert.False(held, "the log's writer is held");
            }
            var notices = Lines(stderr);
            Assert.Single(notices, l => l.Contains(file));
            Assert.DoesNotContain(notices, l => l.Contains("a background write failed"));
            if (how != "a file where its folder should be") return;

            File.Delete(tmp["logs"]);
            log.Info("after the folder came back");
            log.Info("and once more");
            Assert.True(log.Flush());
            log.Info("the batch after");
            Assert.True(log.Flush());
            Assert.Equal(["after the folder came back", "and once more", "the batch after"], File.ReadAllLines(file).Select(l => l[(l.IndexOf("INFO") + 6)..]));
            Assert.Equal(2, Lines(stderr).Count);
            Assert.EndsWith($"log file {file} is written again", Lines(stderr)[1]);
        }
        finally
        {
            Console.SetError(old);
            // A writer held by a FIFO's open is let go by a reader, so the test process's thread is not lost.
            if (held) Task.Run(() => { using var reader = File.OpenRead(file); }).Wait(TimeSpan.FromSeconds(1));
        }
    }

    private static List<string> Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
}
