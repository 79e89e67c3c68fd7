using Voxiderm.Tests.Desktop;

namespace Voxiderm.Tests.EndToEnd;

/// <summary>A command-line mode prints its result and its errors on the terminal and nothing else; the log file keeps the rest.</summary>
public sealed class QuietOutputTests(Display display) : IClassFixture<Display>, IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-quiet-").FullName;

    public void Dispose() => TestFolders.Remove(dir);

    private const string Refused = "Can't Open Image\nbad.png cannot be read as a PNG or JPEG image.\n";

    /// <summary>The arguments ("SKIN" a good skin, "BAD" a file that is no image, "OUT" the file to write), the exit code, and all the terminal shows.</summary>
    public static TheoryData<string[], int, string, string> Modes => new()
    {
        { ["--data-dir", "DATA", "--render", "OUT", "SKIN"], 0, "", "" },
        { ["--data-dir", "DATA", "--render", "OUT", "BAD"], 2, "", Refused },
        { ["--data-dir", "DATA", "--convert", "SKIN", "OUT"], 0, "", "" },
        { ["--convert", "BAD", "OUT"], 2, "", Refused },
        { ["--version"], 0, $"Voxiderm Version {Repo.Version}\n", "" },
    };

    [SkippableTheory]
    [MemberData(nameof(Modes))]
    public void AModePrintsOnlyItsResult(string[] args, int exitCode, string stdout, string stderr)
    {
        bool render = args.Contains("--render");
        Skip.If(render && display.name == null, display.whyMissing);
        string skin = ScreenshotTests.FrontSkin(Path.Combine(dir, "skin.png")), output = Path.Combine(dir, "out.png"), data = Path.Combine(dir, "data");
        File.WriteAllText(Path.Combine(dir, "bad.png"), "not an image");
        var psi = AppProcess.StartInfo(display.name, args.Select(a => a switch
        {
            "SKIN" => skin, "BAD" => Path.Combine(dir, "bad.png"), "OUT" => output, "DATA" => data, _ => a,
        }).ToArray());
        psi.Environment["HOME"] = dir;

        var r = AppProcess.Run(psi, TimeSpan.FromSeconds(90));

        Assert.Equal((exitCode, stdout, stderr), (r.exitCode, r.stdout.Replace("\r\n", "\n"), r.stderr.Replace("\r\n", "\n")));
        Assert.Equal(exitCode == 0 && !args.Contains("--version"), File.Exists(output));
        // What the picture's editor logged is in the file instead.
        if (render) Assert.Contains("starting to draw a picture", File.ReadAllText(Path.Combine(data, "voxiderm.log")));
    }
}
