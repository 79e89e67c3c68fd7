using System.Diagnostics;
using Voxiderm.Engine;
using Voxiderm.Tests.Online;
using static Voxiderm.Tests.Storage.Fixtures;

namespace Voxiderm.Tests.EndToEnd;

public sealed class OnlineEndToEndTests(Display display) : IClassFixture<Display>, IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-online-").FullName;
    private readonly SkinServer server = new();

    public void Dispose()
    {
        server.Dispose();
        TestFolders.Remove(dir);
    }

    [SkippableFact]
    public void APlayerNamedOnTheCommandLineIsDownloadedShownAndAutosaved()
    {
        Skip.If(display.name == null, display.whyMissing);
        server.Answer("/skin/Hazel.png", new(200, Png(64, 64, Red)));
        string data = Path.Combine(dir, "data");
        string autosave = Path.Combine(data, "autosave.png");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { AppProcess.Dll, "--data-dir", data, "--storage-root", Path.Combine(dir, "storage"), "--skin-service", server.address, "--player", "Hazel", "--no-ads" })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.name;
        psi.Environment["HOME"] = dir;
        using var app = Process.Start(psi)!;
        var stderr = app.StandardError.ReadToEndAsync();
        _ = app.StandardOutput.ReadToEndAsync();
        Texture2D? saved = null;
        try
        {
            bool red = SpinWait.SpinUntil(() =>
            {
                if (!File.Exists(autosave)) return false;
                try { return ImageDecoder.TryLoadFile(autosave, out saved) == ImageError.None && saved!.GetPixel32(20, 40) == Red; }
                catch (IOException) { return false; }
            }, TimeSpan.FromSeconds(45));
            Assert.False(app.HasExited, "the app ended on its own");
            Assert.True(red, "the served skin was not autosaved");
        }
        finally
        {
            if (!app.HasExited) app.Kill(true);
            app.WaitForExit(10_000);
        }
        Assert.Contains("/skin/Hazel.png", server.requested);
        Assert.Equal(Clear, saved!.GetPixel32(0, 63)); // a texel no face shows
    }
}
