using Main.Controller;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Platform;
using static Voxiderm.Tests.Storage.Fixtures;

namespace Voxiderm.Tests.Storage;

public sealed class AutosaveTests : IDisposable
{
    private readonly StorageHarness s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void TheWorkIsAutosavedFromFiveSecondsOnAndIsBackAtTheNextStart()
    {
        var h = s.Start();
        var face = h.Face("head", false, FaceSide.Front);
        face.SetPixelColor(1, 2, Blue.ToColor());

        h.host.Advance(h.world, 4.9f);
        Assert.False(File.Exists(s.autosave));
        h.host.Advance(h.world, 0.2f);
        StorageHarness.FinishAutosave(h);
        var saved = StorageHarness.Decode(s.autosave);
        Assert.Equal(Blue, saved.GetPixel32(face.skinX + 1, face.skinY + 2));
        Assert.Equal(Clear, saved.GetPixel32(0, 63));

        // Painted after the first tick: written by the next one, 5 seconds later.
        face.SetPixelColor(3, 3, Red.ToColor());
        h.host.Advance(h.world, 5f);
        StorageHarness.FinishAutosave(h);
        Assert.Equal(Red, StorageHarness.Decode(s.autosave).GetPixel32(face.skinX + 3, face.skinY + 3));

        var next = s.Start();
        var nextFace = next.Face("head", false, FaceSide.Front);
        Assert.Equal(Blue.ToColor(), nextFace.GetPixelColor(1, 2));
        Assert.Equal(Red.ToColor(), nextFace.GetPixelColor(3, 3));
        Assert.True(next.character.tryAutoLoad);
        Assert.Equal(0, next.world.Log.Count("Can't find autosaved file."));
    }

    [Fact]
    public void ATickWithNothingChangedSinceTheLastWriteWritesNothing()
    {
        var h = s.Start();
        h.host.Advance(h.world, 5.1f);
        StorageHarness.FinishAutosave(h);
        Assert.True(File.Exists(s.autosave));
        File.Delete(s.autosave);

        // Two ticks, nothing painted: no file.
        h.host.Advance(h.world, 10f);
        Assert.False(h.character.autoSave.isWriting);
        Assert.False(File.Exists(s.autosave));

        // A cell painted: the next tick writes it.
        h.character.cells.Set(21, 40, Red.ToColor());
        h.host.Advance(h.world, 5f);
        StorageHarness.FinishAutosave(h);
        Assert.Equal(Red, StorageHarness.Decode(s.autosave).GetPixel32(21, 40));
    }

    [Fact]
    public void WithoutAnAutosaveTheDefaultSkinStays()
    {
        var h = s.Start();
        var steve = h.world.Resources.LoadImage("Skins/steve");
        Assert.Equal(StorageHarness.Texels(steve), StorageHarness.Texels(h.character.skin));
        h.Step(5);
        Assert.Equal(1, h.world.Log.Count("Can't find autosaved file."));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("128x128")]
    [InlineData("4096x4096")]
    public void AnAutosaveThatCannotBeUsedIsKeptAsideTheUserIsToldOnceAndTheNextTickWritesBesideIt(string what)
    {
        byte[] bytes = what switch
        {
            "garbage" => "nothing to see"u8.ToArray(),
            "truncated" => Truncated(Png(64, 64, Red)),
            "128x128" => Png(128, 128, Red),
            _ => Announcing(4096, 4096),
        };
        File.WriteAllBytes(s.autosave, bytes);
        var h = s.Start();
        h.Step(30);

        var steve = h.world.Resources.LoadImage("Skins/steve");
        Assert.Equal(StorageHarness.Texels(steve), StorageHarness.Texels(h.character.skin));
        var aside = Assert.Single(Directory.GetFiles(s.dataDir, "autosave.unreadable-*.png"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var error = h.editor.view.errorCanvas;
        Assert.True(error.gameObject.activeSelf);
        Assert.Equal(Main.View.ErrorCanvas.NotRestoredTitle, error.title.text);
        Assert.Contains($"Kept in {Path.GetDirectoryName(aside)} as {Path.GetFileName(aside)}.", error.info.text);

        // The tick writes the skin shown; the kept file is untouched and the next start tells nothing.
        h.host.Advance(h.world, AutoSaveController.FirstDelay + 0.1f);
        StorageHarness.FinishAutosave(h);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var next = s.Start();
        next.Step(30);
        Assert.False(next.editor.view.errorCanvas.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnreadableSettingsAreToldOnceWithWhereTheyAreKeptBesideTheAutosavesMessage(bool autosaveReadable)
    {
        File.WriteAllBytes(s.autosave, autosaveReadable ? Png(64, 64, Blue) : "garbage"u8.ToArray());
        File.WriteAllText(Path.Combine(s.root, "settings.json"), "{\"Volume\": ");
        var h = s.Start();
        h.Step(5);

        string aside = Assert.Single(Directory.GetFiles(s.root, "settings.unreadable-*.json"));
        var error = h.editor.view.errorCanvas;
        var info = h.editor.view.infoCanvas;
        Assert.True(error.gameObject.activeSelf);
        // Each message in a dialog of its own: one dialog's text has room for one.
        MessageDialog settingsDialog = autosaveReadable ? error : info;
        Assert.True(settingsDialog.gameObject.activeSelf);
        Assert.Equal(Main.View.ErrorCanvas.NotRestoredTitle, settingsDialog.title.text);
        Assert.Contains(Path.GetFileName(aside), settingsDialog.info.text);
        Assert.DoesNotContain("autosave", settingsDialog.info.text);
        if (autosaveReadable) Assert.Equal(Blue, h.character.skin.GetPixel32(0, 0));
        else Assert.Contains("The autosave cannot be read", error.info.text);
    }

    [Fact]
    public void A64x32AutosaveIsConvertedAsAnImportIs()
    {
        var legacy = Image(64, 32, Red);
        legacy.SetPixel32(44, 20, Blue);
        File.WriteAllBytes(s.autosave, legacy.EncodeToPNG());
        var h = s.Start();
        h.Step(30);

        // The converted skin as the faces show it: the texels no face covers are transparent.
        var converted = LegacySkin.Convert(legacy)!;
        var shown = new Picture(64, 64);
        foreach (var f in SkinLayout.AllFaces())
            for (int i = 0; i < f.width; i++)
                for (int j = 0; j < f.height; j++)
                    shown.SetPixel32(f.skinX + i, f.skinY + j, converted.GetPixel32(f.skinX + i, f.skinY + j));
        Assert.Equal(StorageHarness.Texels(shown), StorageHarness.Texels(h.character.skin));
        Assert.Equal(ArmVariant.Classic, h.character.arms.variant);
        Assert.False(h.editor.view.errorCanvas.gameObject.activeSelf);
        Assert.Empty(Directory.GetFiles(s.dataDir, "autosave.unreadable-*"));
    }

    [SkippableTheory]
    [InlineData("removed")]
    [InlineData("read-only")]
    [InlineData("a file in its place")]
    public void AFailingAutosaveIsReportedOnceAndKeepsTrying(string how)
    {
        var h = s.Start();
        if (how == "read-only") Skip.IfNot(ReadOnlyFolder.TryMake(s.dataDir), "no way to make a folder read-only here");
        else Directory.Delete(s.dataDir, true);
        if (how == "a file in its place") File.WriteAllText(s.dataDir, "not a folder");

        for (int tick = 0; tick < 3; tick++)
        {
            h.host.Advance(h.world, 5f);
            StorageHarness.FinishAutosave(h);
        }
        var error = h.editor.view.errorCanvas;
        Assert.Equal("Autosave Failed", error.title.text);
        Assert.Contains(how switch
        {
            "removed" => "the folder does not exist",
            "read-only" => "the folder is not writable",
            _ => $"a file stands where the folder {s.dataDir} should be",
        }, error.info.text);
        Assert.Equal(1, h.world.Log.Recent.Count(l => l.level == LogLevel.Error && l.text.Contains("cannot be written")));

        // Once the folder takes files again, the next tick writes and no dialog comes back.
        error.Hide();
        if (how == "read-only") ReadOnlyFolder.Release(s.dataDir);
        else
        {
            File.Delete(s.dataDir);
            Directory.CreateDirectory(s.dataDir);
        }
        h.host.Advance(h.world, 5f);
        StorageHarness.FinishAutosave(h);
        Assert.True(File.Exists(s.autosave));
        Assert.False(error.gameObject.activeSelf);
        Assert.Empty(Directory.GetFiles(s.dataDir, "*.tmp"));
    }

    [Fact]
    public void TheSkinNamedOnTheCommandLineIsOpenedAfterTheRestore()
    {
        File.WriteAllBytes(s.autosave, Png(64, 64, Red));
        string named = s.Write("named.png", Png(64, 64, Blue));
        var h = s.Start(e => SkinFileOpener.OpenAfterRestore(e, named));
        Assert.Equal(Blue, h.character.skin.GetPixel32(20, 40));
        var (face, i, j) = h.CellOf(20, 40);
        Assert.Equal(Blue.ToColor(), face.GetPixelColor(i, j));
    }

    [Fact]
    public void AnUnreadableSkinOnTheCommandLineIsShownAsSuchAndTheRestoredSkinStays()
    {
        File.WriteAllBytes(s.autosave, Png(64, 64, Red));
        string named = s.Write("notes.png", "not an image"u8.ToArray());
        var h = s.Start(e => SkinFileOpener.OpenAfterRestore(e, named));
        Assert.Equal(Red, h.character.skin.GetPixel32(20, 40));
        var error = h.editor.view.errorCanvas;
        Assert.Equal(("Can't Open Image", "notes.png cannot be read as a PNG or JPEG image."), (error.title.text, error.info.text));
    }

    // ---- the autosave written on the way out, after the frame loop has ended

    [Fact]
    public void StrokesSinceTheLastTickAreWrittenBeforeTheAppLeaves()
    {
        var h = s.Start();
        h.host.Advance(h.world, 5.1f);
        StorageHarness.FinishAutosave(h);
        // One second after the tick: a stroke the next tick would only write 4 seconds later.
        h.host.Advance(h.world, 1f);
        var (face, i, j) = h.CellOf(23, 25);
        face.SetPixelColor(i, j, Red.ToColor());
        h.host.Tap(KeyCode.A); // slim arms, kept beside the autosave
        h.Step();

        h.character.autoSave.SaveOnExit();

        Assert.Equal(Red, StorageHarness.Decode(s.autosave).GetPixel32(23, 25));
        Assert.Equal("slim", File.ReadAllLines(Path.Combine(s.dataDir, AutosaveArms.FileName))[0]);
        Assert.Empty(Directory.GetFiles(s.dataDir, "*.tmp"));
    }

    [Fact]
    public void ATickWriteThatEndsAfterTheWayOutsOwnNeverPutsOlderCellsBack()
    {
        var h = s.Start();
        // The tick's write is held back, as by a slow disk, until the way out's write has landed.
        using var disk = new ManualResetEventSlim();
        h.character.autoSave.background = work => Task.Run(() =>
        {
            disk.Wait();
            return work();
        });
        var (face, i, j) = h.CellOf(23, 25);
        face.SetPixelColor(i, j, Blue.ToColor());
        h.host.Advance(h.world, 5.1f);
        Assert.True(h.character.autoSave.isWriting);
        // Newer work after the tick: red cells, slim arms.
        face.SetPixelColor(i, j, Red.ToColor());
        h.host.Tap(KeyCode.A);
        h.Step();

        h.character.autoSave.SaveOnExit();
        disk.Set();
        Assert.True(h.character.autoSave.write!.Wait(TimeSpan.FromSeconds(20)), "the tick's write never ended");

        Assert.Equal(Red, StorageHarness.Decode(s.autosave).GetPixel32(23, 25));
        Assert.Equal("slim", File.ReadAllLines(Path.Combine(s.dataDir, AutosaveArms.FileName))[0]);
        Assert.Empty(Directory.GetFiles(s.dataDir, "*.tmp"));
        Assert.DoesNotContain(h.world.Log.Recent, l => l.level == LogLevel.Error && l.text.Contains("autosave", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void LeavingBeforeTheFirstFrameKeepsTheAutosaveThatWasNotRestoredYet()
    {
        byte[] earlier = Png(64, 64, Red);
        File.WriteAllBytes(s.autosave, earlier);
        var h = new Editor.EditorHarness(start: false, beforeFirstFrame: e =>
            (e.settings.dataFolder, e.settings.storageRoot) = (s.dataDir, s.storageRoot));

        h.character.autoSave.SaveOnExit();

        Assert.Equal(earlier, File.ReadAllBytes(s.autosave));
    }

    [SkippableFact]
    public void AFolderThatRefusesTheFileIsLoggedAndThePreviousAutosaveStays()
    {
        var h = s.Start();
        h.host.Advance(h.world, 5.1f);
        StorageHarness.FinishAutosave(h);
        byte[] previous = File.ReadAllBytes(s.autosave);
        h.Face("head", false, FaceSide.Front).SetPixelColor(1, 1, Blue.ToColor());
        Skip.IfNot(ReadOnlyFolder.TryMake(s.dataDir), "no way to make a folder read-only here");

        h.character.autoSave.SaveOnExit();

        Assert.Equal(previous, File.ReadAllBytes(s.autosave));
        Assert.Single(h.world.Log.Recent, l => l.level == LogLevel.Error && l.text.StartsWith("The last autosave", StringComparison.Ordinal));
    }
}
