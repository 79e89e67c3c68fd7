using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;
using static Voxiderm.Tests.Storage.SkinDialogTests;

namespace Voxiderm.Tests.Sdk;

/// <summary>The ads of the skin dialogs: an export shows a ready ad first and saves after it; a new-skin action shows one only when the last is old enough.</summary>
public sealed class ExportAdTests
{
    /// <summary>
    /// Opens a dialog through the toolbar's shortcut. The toolbar shows its own paced ad first when one is
    /// ready and the last is over 50 s old; that one is closed, and the next ad waited for, so the dialog's
    /// own rule is what the test sees. True when the toolbar showed its ad.
    /// </summary>
    private static bool Open(AdEditor a, string keys)
    {
        a.h.Keys(keys);
        if (!a.cardOpen) return false;
        a.CloseCard();
        a.UntilReady();
        return true;
    }

    private static void Export(AdEditor a, string destination)
    {
        Open(a, "Ctrl+E");
        a.h.Click(Choice(a.h.editor.view.saveCharacter, destination));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnExportWithAnAdReadySavesOnlyAfterTheAdClosesAndAtOnceWhenItFailsToShow(bool showFails)
    {
        using var a = new AdEditor(showFails: showFails);
        a.UntilReady();
        Export(a, "To the game (MCPE)");
        var info = a.h.editor.view.infoCanvas;

        Assert.Equal(!showFails, a.cardOpen);
        Assert.Equal(showFails, File.Exists(a.folders.customSkin));
        Assert.Equal(showFails, info.gameObject.activeSelf);
        if (showFails) return;

        a.Wait(3);
        Assert.False(File.Exists(a.folders.customSkin));
        a.CloseCard();
        Assert.True(File.Exists(a.folders.customSkin));
        Assert.Equal("Success!", info.title.text);
    }

    [Fact]
    public void ANewSkinWithin50SecondsOfAnAdShowsNoneWhileAnExportStillShowsOne()
    {
        using var a = new AdEditor();
        a.UntilReady();
        // The toolbar's new-skin button shows the first ad (the last one is long ago) ...
        Assert.True(Open(a, "Ctrl+N"));
        Assert.True(a.h.editor.view.newCharacter.gameObject.activeSelf);
        // ... so the new skin, within 50 s of it, shows none, although one is ready.
        a.h.Click(Choice(a.h.editor.view.newCharacter, "Default skin"));
        Assert.False(a.cardOpen);
        // Nor does the toolbar's export button; the export itself does.
        Assert.False(Open(a, "Ctrl+E"));
        a.h.Click(Choice(a.h.editor.view.saveCharacter, "To the gallery"));
        Assert.True(a.cardOpen);
        Assert.False(Directory.Exists(a.folders.album) && Directory.GetFiles(a.folders.album).Length > 0);
        a.CloseCard();
        Assert.Single(Directory.GetFiles(a.folders.album, "*.png"));
    }

    [Fact]
    public void TheCheckOfTheInnerLayerFollowsTheAdAndThenTheSkinIsSaved()
    {
        using var a = new AdEditor();
        a.h.Face("head", false, FaceSide.Front).GetPixel(2, 2).ChangeColor(new Color(1, 0, 0, 0.5f));
        a.UntilReady();
        Export(a, "To the game (MCPE)");
        var check = a.h.editor.view.exportCheck;
        Assert.False(check.gameObject.activeSelf);
        a.CloseCard();
        Assert.True(check.gameObject.activeSelf);
        Assert.False(File.Exists(a.folders.customSkin));
        a.h.Click(Choice(check, "Export anyway"));
        Assert.True(File.Exists(a.folders.customSkin));
    }
}
