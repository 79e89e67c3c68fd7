using Voxiderm.Platform;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Storage;

public sealed class RatingTests : IDisposable
{
    private readonly StorageHarness s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void ThePromptOpensOnEveryThirdStartUntilTheUserRates()
    {
        var shownAt = new List<int>();
        for (int start = 1; start <= 6; start++)
        {
            var h = s.Start();
            Assert.Equal(start, h.editor.rating.TimePlay);
            if (h.editor.rating.rateCanvas.gameObject.activeSelf) shownAt.Add(start);
        }
        Assert.Equal(new[] { 3, 6 }, shownAt);

        var rated = s.Start();
        rated.editor.rating.ShowRateCanvas();
        rated.Step();
        rated.Click(Button(rated, "Button Rate"));
        Assert.False(rated.editor.rating.rateCanvas.gameObject.activeSelf);
        Assert.Equal(1, rated.editor.rating.Rate);
        Assert.Equal(new[] { rated.editor.settings.storeListingAddress }, rated.web.Opened);

        s.Start();
        var ninth = s.Start();
        Assert.Equal(9, ninth.editor.rating.TimePlay);
        Assert.False(ninth.editor.rating.rateCanvas.gameObject.activeSelf);
    }

    [Fact]
    public void DismissingLeavesTheUserUnrated()
    {
        var h = s.Start();
        var rating = h.editor.rating;
        rating.ShowRateCanvas();
        h.Step();
        h.Click(Button(h, "Button Not Now"));
        Assert.False(rating.rateCanvas.gameObject.activeSelf);
        Assert.Equal(0, rating.Rate);
        Assert.Empty(h.web.Opened);
    }

    [Fact]
    public void TheRuleForOtherCallersFollowsTheStoredRating()
    {
        var rating = s.Start().editor.rating;
        Assert.True(rating.MustShowRatePanel(0));
        Assert.False(rating.MustShowRatePanel(4));
        Assert.True(rating.MustShowRatePanel(6_000_000_000));
        rating.Rate = 1;
        Assert.False(rating.MustShowRatePanel(3));
    }

    [Fact]
    public void WithoutStoredSettingsTheCountLivesInMemory()
    {
        var h = new EditorHarness();
        Assert.Equal(1, h.editor.rating.TimePlay);
    }

    private static Voxiderm.Engine.UI.Button Button(EditorHarness h, string name) =>
        h.editor.rating.rateCanvas.gameObject.GetComponentsInChildren<Voxiderm.Engine.UI.Button>().Single(b => b.gameObject.name == name);
}
