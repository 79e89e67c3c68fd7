using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Storage;

/// <summary>Message cards shown together stack: the newest in front, every title and text in view.</summary>
public sealed class MessageStackTests
{
    /// <summary>The cards shown, in order ("error" twice: shown again while up), and whether all come in one frame.</summary>
    public static TheoryData<string, bool> Shown => new()
    {
        { "error info", false },
        { "info error", false },
        { "waiting info error", false },
        { "waiting info error", true },
        { "error saved", false },
        { "saved error", true },
        { "waiting error saved info", false },
        { "error info error", false },
        { "info waiting error saved", true },
    };

    [Theory]
    [MemberData(nameof(Shown))]
    public void CardsShownTogetherStayReadableNewestInFront(string order, bool oneFrame)
    {
        var h = new EditorHarness();
        var shown = order.Split(' ');
        foreach (var card in shown)
        {
            Show(h, card);
            if (!oneFrame) h.Step();
        }
        h.Step(2);

        var cards = shown.Distinct().Select(name => (name, card: h.Panel(name).GetComponent<StackedCard>()!)).ToList();
        var lines = h.host.HeadlessRenderer.TextLines;
        int DrawnAt(StackedCard c) => lines.FindIndex(l => l.text == c.title.text);
        var window = new RectF(0, 0, h.host.ScreenWidth, h.host.ScreenHeight);
        foreach (var (name, card) in cards)
        {
            // Every line of its title and text is drawn on screen, clear of the cards drawn after it.
            var info = card.info.layout.screenRect;
            var wrapped = Text.Wrap(h.host.HeadlessRenderer, card.info.text, card.info.fontSize * info.height / card.info.layout.rect.height, info.width);
            var own = lines.Where(l => l.text == card.title.text || wrapped.Contains(l.text)).Select(l => l.bounds).ToList();
            Assert.Equal(1 + wrapped.Count, own.Count);
            var over = cards.Where(o => DrawnAt(o.card) > DrawnAt(card)).Select(o => o.card.card.screenRect).ToList();
            foreach (var line in own)
            {
                Assert.True(window.Contains(line.center) && window.Contains(new(line.xMax - 1, line.yMax - 1)), $"a line of the {name} card is off screen");
                Assert.DoesNotContain(over, r => r.Intersect(line).width > 0 && r.Intersect(line).height > 0);
            }
        }
        // The "Saved!" pop-up is covered by no card.
        if (cards.Any(c => c.name == "saved"))
        {
            var saved = h.Panel("saved").GetComponent<StackedCard>()!.card.screenRect;
            Assert.All(cards.Where(c => c.name != "saved"), c => Assert.Equal(0, c.card.card.screenRect.Intersect(saved).height));
        }

        // Enter hides the card in front each time: the newest first.
        var newestFirst = shown.Reverse().Distinct().ToList();
        foreach (var name in newestFirst)
        {
            Assert.True(h.Panel(name).activeSelf);
            h.Keys("Enter");
            Assert.False(h.Panel(name).activeSelf, $"Enter did not hide the {name} card, the newest shown");
        }
    }

    /// <summary>Texts of one, three and six lines, and a path no line can hold whole; the card grows upward to hold them, never under its button.</summary>
    [Theory]
    [InlineData("Please try again.")]
    [InlineData("No web browser could be started. The address is copied to the clipboard: https://voxiderm.app/apps/details?id=app.pixelfarm")]
    [InlineData("skin.png could not be written: the folder /home/someone/Pictures/Voxiderm is read-only and cannot take a new file. The file that was there is unchanged, and your skin is kept as it is in the editor.")]
    [InlineData("The skin could not be saved to /home/someone/.local/share/Voxiderm/exports/a-folder-with-a-rather-long-name/another-long-folder-name-beneath-it/my-favourite-skin-of-all-time-version-two.png: the disk is full.")]
    [InlineData("/media/someone/USB-STICK/skins/0123456789012345678901234567890123456789012345678901234567890123456789012345678901234567890123456789.png was not found.")]
    public void AMessageCardHoldsItsWholeTextAboveItsButton(string text)
    {
        var h = new EditorHarness();
        var error = h.editor.view.errorCanvas;
        error.ShowCustomError("Error", text);
        h.Step(2);

        var card = error.GetComponent<StackedCard>()!.card.screenRect;
        var button = error.gameObject.GetComponentsInChildren<Button>().Single().GetComponent<RectLayout>()!.screenRect;
        var wrapped = Text.Wrap(h.host.HeadlessRenderer, text, error.info.fontSize * error.info.layout.screenRect.height / error.info.layout.rect.height, error.info.layout.screenRect.width);
        var lines = h.host.HeadlessRenderer.TextLines.Where(l => wrapped.Contains(l.text)).Select(l => l.bounds).ToList();
        Assert.Equal(wrapped.Count, lines.Count);
        Assert.All(lines, l =>
        {
            Assert.True(card.Contains(new(l.x, l.y)) && card.Contains(new(l.xMax - 1, l.yMax - 1)), $"a line at {l} leaves the card {card}");
            Assert.True(l.yMax <= button.y, $"a line at {l} runs under the button at {button}");
        });
        Assert.True(card.y >= 0, "the card leaves the window");
    }

    private static void Show(EditorHarness h, string card)
    {
        var v = h.editor.view;
        switch (card)
        {
            case "error" when v.errorCanvas.gameObject.activeSelf: v.errorCanvas.ShowCantFindMCPESkinError(); break;
            case "error": v.errorCanvas.ShowAutosaveFailedError("autosave.png", "the disk is full"); break;
            case "info": v.infoCanvas.ShowMCPEExportSuccessInfo(); break;
            case "waiting": v.waitingCanvas.ShowLoadingSkinOnlineWaiting(); break;
            default: h.editor.rating.succesfullPooup.SetActive(true); break;
        }
    }
}
