using Voxiderm.Engine;
using Voxiderm.Platform;
using Voxiderm.Tests.Engine;
using static Voxiderm.Tests.Storage.Fixtures;

namespace Voxiderm.Tests.Storage;

/// <summary>
/// A FIFO would block its reader for good and /dev/zero never ends; both say their length is 0.
/// Whatever path the file comes by, it is refused at once with the usual message and nothing changes.
/// </summary>
public sealed class NonRegularFileTests : IDisposable
{
    private readonly StorageHarness s = new();

    public void Dispose() => s.Dispose();

    private string File(string kind)
    {
        string path = Path.Combine(s.root, "skin.png");
        // A link in the test's folder: nothing the app does to the name reaches the device itself.
        if (kind == "/dev/zero") return System.IO.File.CreateSymbolicLink(path, kind).FullName;
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Skip.If(mkfifo.ExitCode != 0, "a FIFO cannot be made here");
        return path;
    }

    /// <summary>Runs <paramref name="work"/> off the test's thread: a reader blocked in the file fails the test instead of hanging it.</summary>
    private static T Quickly<T>(Func<T> work)
    {
        var task = Task.Run(work);
        Assert.True(task.Wait(TimeSpan.FromSeconds(5)), "reading the file did not end");
        return task.Result;
    }

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var kind in new[] { "FIFO", "/dev/zero" })
            foreach (var path in new[] { "convert", "open", "drop", "settings" })
                cases.Add(kind, path);
        return cases;
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void IsRefusedAtOnceAsNoPictureFile(string kind, string by)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and /dev/zero are Linux's");
        string file = File(kind);
        switch (by)
        {
            case "convert":
                string output = s.Write("out.png", "keep me"u8.ToArray());
                var errors = new StringWriter();
                Assert.Equal(SkinConverter.Refused, Quickly(() => SkinConverter.Run(file, output, errors)));
                Assert.StartsWith("Can't Open Image", errors.ToString());
                Assert.Contains("is not a picture file: it is a folder, a pipe or a device", errors.ToString());
                Assert.Equal("keep me"u8.ToArray(), System.IO.File.ReadAllBytes(output));
                break;
            case "settings":
                var log = new Logger { WriteToStandardError = false };
                var settings = Quickly(() => new Settings(file, log));
                Assert.Equal(7, settings.GetInt("volume", 7));
                // Only a regular file is moved aside, and a write does not replace what is not one: the values stay in memory.
                Assert.Null(settings.TakeSetAside());
                settings.SetInt("volume", 3);
                Assert.True(Quickly(() => settings.Flush()));
                Assert.Equal(3, settings.GetInt("volume"));
                Assert.Equal("it is not a regular file: it is a folder, a pipe or a device", settings.lastWriteError);
                Assert.Contains(log.Recent, l => l.text == $"settings file {file} cannot be written: it is not a regular file: it is a folder, a pipe or a device");
                Assert.Equal(kind == "/dev/zero" ? "symbolic link" : "fifo", FileKind.Of(file));
                Assert.Equal("character special file", FileKind.Of("/dev/zero"));
                break;
            default:
                var h = s.Start();
                var before = StorageHarness.Texels(h.character.skin);
                Quickly(() =>
                {
                    if (by == "open") h.character.OpenSkinFile(file);
                    else h.character.OnGalleryImagePicked(file);
                    return 0;
                });
                var error = h.editor.view.errorCanvas;
                Assert.True(error.gameObject.activeSelf);
                Assert.Equal("Can't Open Image", error.title.text);
                Assert.Contains("is not a picture file: it is a folder, a pipe or a device", error.info.text);
                Assert.Equal(before, StorageHarness.Texels(h.character.skin));
                break;
        }
    }
}
