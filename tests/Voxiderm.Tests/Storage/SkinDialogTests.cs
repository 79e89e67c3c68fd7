using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Storage;

/// <summary>The new-skin and export dialogs, driven from the toolbar and the keyboard as a user would.</summary>
public sealed class SkinDialogTests : IDisposable
{
    private readonly StorageHarness s = new();
    public void Dispose() => s.Dispose();

    private static Button Choice(Component dialog, string label) =>
        dialog.gameObject.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "Button " + label);

    private static byte[] SkinPng(Color32 c) => EditorHarness.Filled(c).EncodeToPNG();

    [Fact]
    public void TheDefaultSkinReplacesThePaintedOneAndTheDialogCloses()
    {
        var h = s.Start();
        var front = h.Face("body", false, FaceSide.Front);
        var original = front.GetPixelColor(2, 2);
        front.PainAllPixels(Color.Black);

        h.Click(h.editor.view.masterCavas.buttonNew);
        var dialog = h.editor.view.newCharacter;
        Assert.True(dialog.gameObject.activeSelf);
        Assert.False(h.editor.controller.AllowAction());
        int sounds = h.host.RecordedAudio.Plays.Count;
        h.Click(Choice(dialog, "Default skin"));

        Assert.False(dialog.gameObject.activeSelf);
        Assert.Equal(original, front.GetPixelColor(2, 2));
        Assert.Equal(sounds + 1, h.host.RecordedAudio.Plays.Count);
    }

    [Fact]
    public void TheGamesSkinAndAPictureComeInThroughTheDialog()
    {
        var h = s.Start();
        Directory.CreateDirectory(s.gameFolder);
        File.WriteAllBytes(s.customSkin, SkinPng(new Color32(10, 200, 30, 255)));
        h.Click(h.editor.view.masterCavas.buttonNew);
        h.Click(Choice(h.editor.view.newCharacter, "From the game"));
        Assert.False(h.editor.view.newCharacter.gameObject.activeSelf);
        Assert.Equal(Color.FromBytes(10, 200, 30), h.Face("head", false, FaceSide.Front).GetPixelColor(0, 0));

        s.pickAnswer = s.Write("pick.png", SkinPng(new Color32(200, 10, 30, 255)));
        h.host.Tap(KeyCode.LeftControl, KeyCode.N);
        h.Step();
        h.Click(Choice(h.editor.view.newCharacter, "From a picture…"));
        h.Step();
        Assert.Equal(Color.FromBytes(200, 10, 30), h.Face("head", false, FaceSide.Front).GetPixelColor(0, 0));
    }

    [Fact]
    public void ExportWritesTheCellsToTheGameAndToThePictures()
    {
        var h = s.Start();
        Directory.CreateDirectory(s.gameFolder);
        h.Face("head", false, FaceSide.Front).PainAllPixels(Color.Black);

        h.host.Tap(KeyCode.LeftControl, KeyCode.S);
        h.Step();
        var dialog = h.editor.view.saveCharacter;
        Assert.True(dialog.gameObject.activeSelf);
        h.Click(Choice(dialog, "To the game"));
        Assert.False(dialog.gameObject.activeSelf);
        Assert.Equal(ImageError.None, ImageDecoder.TryLoadFile(s.customSkin, out var written));
        Assert.Equal(new Color32(0, 0, 0, 255), written!.GetPixel32(8, 55));
        Assert.Equal("Success!", h.editor.view.infoCanvas.title.text);
        // The rating prompt opens after an export until the user has rated.
        Assert.True(h.editor.rating.rateCanvas.gameObject.activeSelf);
        h.editor.rating.HideRateCanvas();

        h.Click(h.editor.view.masterCavas.buttonSave);
        h.Click(Choice(dialog, "To your pictures"));
        Assert.Single(Directory.GetFiles(s.album, "*.png"));
    }

    [Fact]
    public void CancelAndCloseChangeNothing()
    {
        var h = s.Start();
        var before = h.character.CurrentPixelColors();
        h.Click(h.editor.view.masterCavas.buttonNew);
        h.Click(Choice(h.editor.view.newCharacter, "Cancel"));
        h.Click(h.editor.view.masterCavas.buttonSave);
        h.Click(Choice(h.editor.view.saveCharacter, "Close"));
        Assert.False(h.editor.view.newCharacter.gameObject.activeSelf);
        Assert.False(h.editor.view.saveCharacter.gameObject.activeSelf);
        Assert.True(Main.Controller.SkinHistory.SkinsEqual(before, h.character.CurrentPixelColors()));
        Assert.False(File.Exists(s.customSkin));
        Assert.False(Directory.Exists(s.album) && Directory.GetFiles(s.album).Length > 0);
    }
}
