using Main.View;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Storage;

public class DialogTests
{
    public static TheoryData<string, string, string> Messages => new()
    {
        { "ShowLoadingSkinOnlineError(true)", "Can't download skin", "Please try again." },
        { "ShowLoadingSkinOnlineError(false)", "Can't download skin", "1. Check Internet connection.\n2. Check if the name is correct." },
        { "ShowSkinWrongSizeError", "Unsupported Skin Size.", "We only support 64x32 or 64x64 skin." },
        { "ShowCantFindMCPESkinError", "Can't Locate MCPE Skin", "Please import from Gallery instead." },
        { "ShowCantSaveMCPESkinError", "Can't Save MCPE Skin", "Please export to Gallery instead." },
        { "ShowCantSaveGallerySkinError", "Error", "Can't save skin to gallery: the disk is full." },
        { "ShowCustomError", "Attention", "Can't load autosaved skin." },
        { "ShowAboutUsInfo", $"Voxiderm Version {Desktop.Repo.Version}", "Contact us: skins@example.org" },
        { "ShowMCPEExportSuccessInfo", "Success!", "Please restart MCPE :D" },
        { "ShowGalleryExportSuccessInfo", "Success!", "Skin is saved to gallery. " },
        { "Show", "A title", "A text" },
        { "ShowLoadingSkinOnlineWaiting", "Downloading Skin", "Please wait . . ." },
        { "ShowCustomInformation", "A title", "A text" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void EachMessageHasItsOwnTitleAndTextAndItsCloseControlHidesIt(string operation, string title, string text)
    {
        var h = new EditorHarness();
        h.editor.settings.contactAddress = "skins@example.org";
        var v = h.editor.view;
        MessageDialog dialog = operation switch
        {
            "ShowLoadingSkinOnlineError(true)" => Do(v.errorCanvas, () => v.errorCanvas.ShowLoadingSkinOnlineError(true)),
            "ShowLoadingSkinOnlineError(false)" => Do(v.errorCanvas, () => v.errorCanvas.ShowLoadingSkinOnlineError(false)),
            "ShowSkinWrongSizeError" => Do(v.errorCanvas, v.errorCanvas.ShowSkinWrongSizeError),
            "ShowCantFindMCPESkinError" => Do(v.errorCanvas, v.errorCanvas.ShowCantFindMCPESkinError),
            // Without shared storage there is no folder to name.
            "ShowCantSaveMCPESkinError" => Do(v.errorCanvas, () => v.errorCanvas.ShowCantSaveMCPESkinError(null, h.character.mcpeCustomSkinFolderPath)),
            "ShowCantSaveGallerySkinError" => Do(v.errorCanvas, () => v.errorCanvas.ShowCantSaveGallerySkinError("the disk is full")),
            "ShowCustomError" => Do(v.errorCanvas, () => v.errorCanvas.ShowCustomError(title, text)),
            "ShowAboutUsInfo" => Do(v.infoCanvas, v.infoCanvas.ShowAboutUsInfo),
            "ShowMCPEExportSuccessInfo" => Do(v.infoCanvas, v.infoCanvas.ShowMCPEExportSuccessInfo),
            "ShowGalleryExportSuccessInfo" => Do(v.infoCanvas, v.infoCanvas.ShowGalleryExportSuccessInfo),
            "Show" => Do(v.infoCanvas, () => v.infoCanvas.Show(title, text)),
            "ShowLoadingSkinOnlineWaiting" => Do(v.waitingCanvas, v.waitingCanvas.ShowLoadingSkinOnlineWaiting),
            _ => Do(v.waitingCanvas, () => v.waitingCanvas.ShowCustomInformation(title, text)),
        };
        Assert.True(dialog.gameObject.activeSelf);
        Assert.Equal((title, text), (dialog.title.text, dialog.info.text));
        h.Step();
        Assert.Contains(title, h.host.HeadlessRenderer.Texts);

        h.Click(dialog.gameObject.GetComponentsInChildren<Button>().Single());
        Assert.False(dialog.gameObject.activeSelf);
    }

    private static MessageDialog Do(MessageDialog d, Action show)
    {
        show();
        return d;
    }

    [Fact]
    public void TheThreeDialogsAreIndependentAndAnErrorIsSeenOverEverything()
    {
        var h = new EditorHarness();
        var v = h.editor.view;
        v.waitingCanvas.ShowLoadingSkinOnlineWaiting();
        h.editor.rating.ShowRateCanvas();
        h.editor.rating.succesfullPooup.SetActive(true);
        v.errorCanvas.ShowLoadingSkinOnlineError(true);
        h.Step();

        Assert.True(v.waitingCanvas.gameObject.activeSelf);
        var ok = v.errorCanvas.gameObject.GetComponentsInChildren<Button>().Single();
        var hit = h.world.UI.Raycast(ok.gameObject.GetComponent<RectLayout>()!.screenRect.center);
        Assert.Same(ok, hit?.gameObject.GetComponentInParent<Button>());
        // A message leaves the editor usable: nothing blocks the tools.
        Assert.True(h.editor.controller.AllowAction());
    }
}
