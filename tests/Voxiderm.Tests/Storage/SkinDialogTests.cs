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

    /// <summary>The button of a dialog's choice, by its label.</summary>
    internal static Button Choice(Component dialog, string label) =>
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
        h.Click(Choice(h.editor.view.newCharacter, "From the game (MCPE)"));
        Assert.False(h.editor.view.newCharacter.gameObject.activeSelf);
        Assert.Equal(Color.FromBytes(10, 200, 30), h.Face("head", false, FaceSide.Front).GetPixelColor(0, 0));

        s.pickAnswer = s.Write("pick.png", SkinPng(new Color32(200, 10, 30, 255)));
        h.host.Tap(KeyCode.LeftControl, KeyCode.N);
        h.Step();
        h.Click(Choice(h.editor.view.newCharacter, "From the gallery"));
        h.Step();
        Assert.Equal(Color.FromBytes(200, 10, 30), h.Face("head", false, FaceSide.Front).GetPixelColor(0, 0));
    }

    [Fact]
    public void ExportWritesTheCellsToTheGameAndToThePictures()
    {
        var h = s.Start();
        Directory.CreateDirectory(s.gameFolder);
        h.Face("head", false, FaceSide.Front).PainAllPixels(Color.Black);

        h.host.Tap(KeyCode.LeftControl, KeyCode.E);
        h.Step();
        var dialog = h.editor.view.saveCharacter;
        Assert.True(dialog.gameObject.activeSelf);
        h.Click(Choice(dialog, "To the game (MCPE)"));
        Assert.False(dialog.gameObject.activeSelf);
        Assert.Equal(ImageError.None, ImageDecoder.TryLoadFile(s.customSkin, out var written));
        Assert.Equal(new Color32(0, 0, 0, 255), written!.GetPixel32(8, 55));
        Assert.Equal("Success!", h.editor.view.infoCanvas.title.text);
        // The rating prompt opens after an export until the user has rated.
        Assert.True(h.editor.rating.rateCanvas.gameObject.activeSelf);
        h.editor.rating.HideRateCanvas();

        h.Click(h.editor.view.masterCavas.buttonSave);
        h.Click(Choice(dialog, "To the gallery"));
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
        Assert.Equal(before, h.character.CurrentPixelColors());
        Assert.False(File.Exists(s.customSkin));
        Assert.False(Directory.Exists(s.album) && Directory.GetFiles(s.album).Length > 0);
    }

    /// <summary>The words a message uses for a place are the words on the buttons it sends the user to.</summary>
    [Theory]
    [InlineData("Ctrl+N", "From the game (MCPE)")]
    [InlineData("Ctrl+E", "To the game (MCPE)")]
    public void AFailedChoiceIsExplainedInTheWordsOfTheDialogsButtons(string open, string choice)
    {
        var h = s.Start();
        h.Keys(open);
        var dialog = h.world.UI.keyboardScope!;
        h.Click(Choice(dialog, choice));
        var error = h.editor.view.errorCanvas;
        Assert.True(error.gameObject.activeSelf);

        // The title names the game as the button pressed does ("MCPE").
        static string[] Words(string t) => t.Split(' ', '(', ')', '.').Where(w => w.Length > 3).ToArray();
        Assert.Contains(Words(choice), w => Words(error.title.text).Contains(w));

        // The text sends the user to the other choice by the word on its button ("Gallery"), whose
        // line names the album's folder; the game's choice names the game's folder.
        var place = System.Text.RegularExpressions.Regex.Match(error.info.text, @"(?:from|to) (\w+) instead").Groups[1].Value;
        Assert.NotEqual("", place);
        while (h.world.UI.keyboardScope != null) h.Keys("Escape");
        h.Keys(open);
        var buttons = h.world.UI.keyboardScope!.Reachable();
        var other = Assert.Single(buttons, b => KeyDriver.Label(b).Contains(place, StringComparison.OrdinalIgnoreCase));
        Assert.Contains(Path.Combine("pictures", "Voxiderm"), Hint(other));
        Assert.Contains(Path.Combine("com.mojang", "minecraftpe"), Hint(Choice(h.world.UI.keyboardScope, choice)));
    }

    private static string Hint(Button b) => b.gameObject.GetComponentsInChildren<Text>().Single(t => t.gameObject.name == "Hint").text;
}
