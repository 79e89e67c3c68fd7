using System.Diagnostics;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.EndToEnd;

[Collection("display")]
public sealed class AutosaveEndToEndTests(Display display) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-autosave-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [SkippableFact]
    public void TheAppLeftAloneAutosavesTheDefaultSkin()
    {
        Skip.If(display.name == null, display.whyMissing);
        string data = Path.Combine(dir, "data");
        string autosave = Path.Combine(data, "autosave.png");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { App.Dll, "--data-dir", data, "--storage-root", Path.Combine(dir, "storage") }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.name;
        psi.Environment["HOME"] = dir; // the gallery and the file chooser stay in the test's folder
        using var app = Process.Start(psi)!;
        var stderr = app.StandardError.ReadToEndAsync();
        _ = app.StandardOutput.ReadToEndAsync();
        try
        {
            // The first tick comes 5 seconds after the first frame; give a slow machine time to start.
            bool written = SpinWait.SpinUntil(() => File.Exists(autosave), TimeSpan.FromSeconds(45));
            Assert.False(app.HasExited, "the app ended on its own");
            Assert.True(written, "no autosave was written");
        }
        finally
        {
            if (!app.HasExited) app.Kill(true);
            app.WaitForExit(10_000);
        }

        // What the editor writes for the default skin: the cells, texels no face shows transparent.
        var expected = new EditorHarness();
        expected.character.UpdateSkinFromPixels();
        Assert.Equal(ImageError.None, ImageDecoder.TryLoadFile(autosave, out var saved));
        Assert.Equal(Storage.StorageHarness.Texels(expected.character.skin), Storage.StorageHarness.Texels(saved!));
        Assert.Contains("Can't find autosaved file.", stderr.Result);
    }

    [Fact]
    public void ConvertWritesALegacySkinInTheNewLayoutAndRefusesAnotherSize()
    {
        var legacy = EditorHarness.Filled(new Color32(200, 30, 40, 255), 64, 32);
        string input = Path.Combine(dir, "legacy.png");
        File.WriteAllBytes(input, legacy.EncodeToPNG());
        string output = Path.Combine(dir, "converted.png");

        var ok = App.Run(null, TimeSpan.FromSeconds(60), "--convert", input, output);
        Assert.True(ok.exitCode == 0, ok.stderr);
        Assert.Equal(ImageError.None, ImageDecoder.TryLoadFile(output, out var skin));
        Assert.Equal((64, 64), (skin!.width, skin.height));
        Assert.Equal(new Color32(200, 30, 40, 255), skin.GetPixel32(22, 3));
        Assert.Equal(new Color32(0, 0, 0, 0), skin.GetPixel32(0, 0));

        string wrong = Path.Combine(dir, "wide.png");
        File.WriteAllBytes(wrong, EditorHarness.Filled(new Color32(1, 2, 3, 255), 64, 48).EncodeToPNG());
        string refusedOutput = Path.Combine(dir, "never.png");
        var refused = App.Run(null, TimeSpan.FromSeconds(60), "--convert", wrong, refusedOutput);
        Assert.Equal(2, refused.exitCode);
        Assert.Contains("Unsupported Skin Size.", refused.stderr);
        Assert.Contains("We only support 64x32 or 64x64 skin.", refused.stderr);
        Assert.False(File.Exists(refusedOutput));
    }
}
