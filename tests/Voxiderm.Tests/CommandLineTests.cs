using Voxiderm.Platform;

namespace Voxiderm.Tests;

/// <summary>Changes process-wide environment variables, so it runs while nothing else does.</summary>
[CollectionDefinition("environment", DisableParallelization = true)]
public sealed class EnvironmentCollection { }

[Collection("environment")]
public class CommandLineTests
{
    public static TheoryData<string[], string?> Cases => new()
    {
        { new[] { "--data-dir", "/tmp/d", "--storage-root", "/tmp/s", "skin.png" }, null },
        { new[] { "--skin-service", "https://skins.example" }, null },
        { new[] { "--skin-service", "file:///etc/passwd" }, "--skin-service needs an http(s) address" },
        { new[] { "--skin-service", "http://skins.example" }, "--skin-service http://skins.example: only https addresses" },
        { new[] { "--skin-service", "http://127.0.0.1:8080", "--player", "Hazel" }, null },
        { new[] { "--player" }, "--player needs a value" },
        { new[] { "--player", "Hazel", "skin.png" }, "open either a skin file or a player's skin" },
        { new[] { "--screenshot" }, "--screenshot needs a value" },
        { new[] { "--frobnicate" }, "unknown option --frobnicate" },
        { new[] { "a.png", "b.png" }, "only one skin file can be opened" },
        { new[] { "--version", "a.png" }, "--version works alone" },
        { new[] { "--data-dir", "/tmp/d", "--install-desktop" }, "--install-desktop works alone" },
        { new[] { "--install-desktop", "--uninstall-desktop" }, "--install-desktop works alone" },
        { new[] { "--uninstall-desktop" }, null },
        { new[] { "--promo-service", "http://127.0.0.1:9/promo", "--no-ads" }, null },
        { new[] { "--promo-service", "ftp://promo.example" }, "--promo-service needs an http(s) address" },
        { new[] { "--promo-service", "http://promo.example" }, "--promo-service http://promo.example: only https addresses" },
        { new[] { "--render", "out.png", "--size", "512", "--angle", "-30.5,20", "skin.png" }, null },
        { new[] { "--render", "out.png" }, "--render needs a skin file" },
        { new[] { "--render", "out.png", "--player", "Hazel" }, "--render needs a skin file" },
        { new[] { "--render", "out.png", "--size", "8", "skin.png" }, "--size needs a whole number of pixels from 16 to 4096" },
        { new[] { "--render", "out.png", "--size", "1e3", "skin.png" }, "--size needs a whole number" },
        { new[] { "--render", "out.png", "--angle", "30", "skin.png" }, "--angle needs YAW,PITCH" },
        { new[] { "--render", "out.png", "--angle", "30,95", "skin.png" }, "--angle needs YAW,PITCH" },
        { new[] { "--size", "512", "skin.png" }, "--size, --angle, --turntable, --walk and --sheet go with --render" },
        { new[] { "--turntable", "12", "skin.png" }, "--size, --angle, --turntable, --walk and --sheet go with --render" },
        { new[] { "--render", "turn.gif", "--turntable", "36", "--walk", "--angle", "30,15", "skin.png" }, null },
        { new[] { "--render", "turn.MP4", "--turntable", "2", "skin.png" }, null },
        { new[] { "--render", "turn.gif", "--turntable", "many", "skin.png" }, "--turntable needs a whole number of frames from 2 to 360, not 'many'" },
        { new[] { "--render", "turn.gif", "--walk", "skin.png" }, "--walk goes with --turntable" },
        { new[] { "--render", "turn.jpg", "--turntable", "12", "skin.png" }, "--turntable writes .gif, .png (an APNG) or .mp4, not 'turn.jpg'" },
        { new[] { "--render", "views.png", "--sheet", "--size", "2048", "skin.png" }, null },
        { new[] { "--render", "views.png", "--sheet", "--size", "2049", "skin.png" }, "--sheet draws six views of --size pixels each: at most 2048, not 2049" },
        { new[] { "--render", "views.png", "--sheet", "--angle", "0,30", "skin.png" }, "--sheet shows the model from its six sides and takes no --angle" },
        { new[] { "--render", "views.gif", "--sheet", "--turntable", "12", "skin.png" }, "--sheet and --turntable each make a picture of their own" },
    };

    /// <summary>The addresses of the settings file are taken where they are web addresses; the command line wins over them.</summary>
    [Fact]
    public void TheSettingsFileNamesTheOutsideAddressesAndTheCommandLineWins()
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory("voxiderm-settings-").FullName, "settings.json");
        File.WriteAllText(file, """
            { "PolicyAddress": "https://policy.example/p", "StoreAppPageAddress": "https://store.example/app/{id}",
              "GamesPortalAddress": "javascript:alert(1)", "SkinServiceAddress": "https://skins.example",
              "PromoServiceAddress": "https://promo.example/data", "PromotedGame1Id": "game.one", "NoAds": 1 }
            """);
        var log = new Voxiderm.Engine.Logger { WriteToStandardError = false };
        var stored = new Voxiderm.Engine.Settings(file, log);
        var options = AppOptions.Parse(new[] { "--skin-service", "https://other.example" }, out _);

        var d = options.ToDeviceSettings(stored, log);

        Assert.Equal("https://policy.example/p", d.policyAddress);
        Assert.Equal("https://store.example/app/game.one", d.StoreAppPage(d.promotedGame1Id));
        Assert.Equal(new DeviceSettings().gamesPortalAddress, d.gamesPortalAddress);
        Assert.Contains(log.Recent, l => l.text.Contains("GamesPortalAddress is not a web address"));
        Assert.Equal("https://other.example", d.skinServiceAddress);
        Assert.Equal("https://promo.example/data", d.promoServiceAddress);
        Assert.True(d.noAds);
        Assert.Equal("", new DeviceSettings().promoServiceAddress);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ArgumentsAreParsedOrRefusedWithAReason(string[] args, string? error)
    {
        var o = AppOptions.Parse(args, out var e);
        if (error == null)
        {
            Assert.Null(e);
            if (args.Contains("skin.png")) Assert.Equal("skin.png", o.skinFile);
        }
        else Assert.StartsWith(error, e);
    }

    /// <summary>
    /// The built app's <c>--convert IN OUT</c> where OUT is a link or a FIFO: the link is written
    /// through and stays; the FIFO is refused from its type, never opened (an open would wait for a
    /// reader for good), and stays as it was.
    /// </summary>
    [SkippableTheory]
    [InlineData("a link")]
    [InlineData("a FIFO")]
    public void ConvertWritesThroughALinkAndRefusesAFifoUnopened(string output)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and symbolic links as Linux makes them");
        string home = Directory.CreateTempSubdirectory("voxiderm-convert-").FullName;
        try
        {
            string input = Path.Combine(home, "in.png"), real = Path.Combine(home, "art", "real.png"), outPath = Path.Combine(home, "out.png");
            File.WriteAllBytes(input, Storage.Fixtures.Png(64, 32, Storage.Fixtures.Red));
            Directory.CreateDirectory(Path.GetDirectoryName(real)!);
            File.WriteAllText(real, "old");
            if (output == "a link") File.CreateSymbolicLink(outPath, "art/real.png");
            else
            {
                using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [outPath]);
                mkfifo.WaitForExit();
                Skip.If(mkfifo.ExitCode != 0, "a FIFO cannot be made here");
            }

            var r = Desktop.Programs.Voxiderm(home, Path.Combine(home, "data"), "--convert", input, outPath);

            if (output == "a link")
            {
                Assert.Equal((SkinConverter.Converted, ""), (r.exitCode, r.stderr));
                Assert.Equal("art/real.png", new FileInfo(outPath).LinkTarget);
                Assert.Equal((64, 64), (Storage.StorageHarness.Decode(real).width, Storage.StorageHarness.Decode(real).height));
            }
            else
            {
                Assert.Equal(SkinConverter.Refused, r.exitCode);
                Assert.Equal(["Can't Save Skin", "out.png is not a picture file: it is a folder, a pipe or a device."], r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Equal("fifo", Engine.FileKind.Of(outPath));
                Assert.Equal("old", File.ReadAllText(real));
            }
            Assert.Empty(Directory.GetFiles(home, "*.tmp", SearchOption.AllDirectories));
        }
        finally { TestFolders.Remove(home); }
    }

    [Fact]
    public void AMissingHomeFolderStillGivesAbsoluteFolders()
    {
        var oldHome = Environment.GetEnvironmentVariable("HOME");
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("HOME", "/nonexistent/voxiderm-home");
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            var o = new AppOptions();
            Assert.Equal("/nonexistent/voxiderm-home/.local/share/Voxiderm", o.DataFolder);
            Assert.Equal("/nonexistent/voxiderm-home", o.StorageRoot);
        }
        finally
        {
            Environment.SetEnvironmentVariable("HOME", oldHome);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }
    }

    [Fact]
    public void TheDataFolderFollowsTheOptionThenXdg()
    {
        Assert.Equal("/tmp/d", new AppOptions { dataDir = "/tmp/d" }.DataFolder);
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg");
            Assert.Equal("/tmp/xdg/Voxiderm", new AppOptions().DataFolder);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/path");
            Assert.EndsWith(".local/share/Voxiderm", new AppOptions().DataFolder);
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }
}
