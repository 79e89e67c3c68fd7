using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;
using static Voxiderm.Tests.Storage.SkinDialogTests;

namespace Voxiderm.Tests.Sdk;

/// <summary>The ads of the skin dialogs: an export shows a ready ad first and saves after it; a new-skin action shows one only when the last is old enough.</summary>
public sealed class ExportAdTests
{
    private static void Export(AdEditor a, string destination)
    {
        a.h.Keys("Ctrl+S");
        a.h.Click(Choice(a.h.editor.view.saveCharacter, destination));
    }

    private static void NewSkin(AdEditor a)
    {
        a.h.Keys("Ctrl+N");
        a.h.Click(Choice(a.h.editor.view.newCharacter, "Default skin"));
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
        NewSkin(a);
        Assert.True(a.cardOpen);
        a.CloseCard();

        a.UntilReady();
        NewSkin(a);
        Assert.False(a.cardOpen);
        Export(a, "To the gallery");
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
