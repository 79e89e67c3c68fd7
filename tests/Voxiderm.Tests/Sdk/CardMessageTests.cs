/*
 * Drives a whole editor with simulated clicks and key presses to check how a promotion card and
 * the error message stack. Each test opens one of the two, raises the other over it, closes the
 * top one and checks that the lower one is still open and holds the keys. Drawing order is read by
 * raycasting at the message's button, key ownership by comparing the world's keyboardScope with
 * the FocusScope of the card or message.
 */
using OrvantaSdk;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Storage;
using Voxiderm.Engine.UI;
using Voxiderm.Platform;

namespace Voxiderm.Tests.Sdk;

/// <summary>A message raised from an open card: drawn over it and given the keys, then the card has them back as it left them.</summary>
public sealed class CardMessageTests
{
    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void AFailureRaisedFromACardShowsOverItAndTakesTheKeysUntilClosed(string kind)
    {
        var app = new OrvantaCrossPromoAsset { Appname = "Pixel Farm", AppDescription = "Grow a farm", AppStoreId = "app.pixelfarm", AppBannerName = "wide" };
        using var a = new AdEditor(beforeFirstFrame: e =>
        {
            e.settings.desktopPrograms = true;
            // No program exists at this path, so opening the app's page fails, and that failure is
            // what raises the message.
            e.settings.webOpenerProgram = "/nonexistent/xdg-open";
            var manager = OrvantaSdkManager.InstanceIn(e.world)!;
            manager.dataFolder = e.settings.dataFolder;
            manager.crossPromoAssetsRoot.crossPromoAssets.Add(app);
            // The picture goes to the path the manager computes and is flagged by hand, so the
            // card has a banner without any download.
            File.WriteAllBytes(manager.BannerPath(app), Fixtures.Png(64, 32, Fixtures.Red));
            app.isBannerDownloaded = true;
        });
        var h = a.h;
        a.UntilReady();
        bool rewarded = kind == "rewarded";
        if (rewarded) a.ad.ShowRewardVideo("test");
        else a.ad.ShowTriggeredAd();
        h.Step();
        var screen = rewarded ? a.cards.rewarded : a.cards.interstitial;
        var close = rewarded ? a.cards.rewardedButton : a.cards.interstitialClose;
        var cardScope = screen.GetComponent<FocusScope>()!;
        Assert.Same(cardScope, h.world.UI.keyboardScope);
        Assert.Same(close, cardScope.focused);

        // A click on the card's picture, with no browser to open its page.
        var picture = (rewarded ? a.cards.rewardedBody : a.cards.interstitialBody).GetComponent<RectLayout>()!.screenRect;
        h.ClickAt(new(picture.center.X, picture.y + 40));
        var error = h.editor.view.errorCanvas;
        Assert.True(error.gameObject.activeInHierarchy);
        Assert.Equal("Can't Open the Page", error.title.text);

        // The message is drawn over the card's backdrop: its button is what the pointer meets there.
        var ok = error.gameObject.GetComponentsInChildren<Button>().Single();
        // The ray may meet a child of the button, such as its label, so the check accepts anything
        // under the button.
        var hit = h.world.UI.Raycast(ok.GetComponent<RectLayout>()!.screenRect.center);
        Assert.NotNull(hit);
        Assert.True(hit!.transform.IsChildOf(ok.transform), $"the pointer meets {hit.gameObject.name} over the message's button");
        Assert.Same(error.GetComponent<FocusScope>(), h.world.UI.keyboardScope);

        // Enter closes the message, not the card, and the card has the keys again with its Close focused.
        h.Keys("Enter");
        Assert.False(error.gameObject.activeInHierarchy);
        Assert.True(screen.activeSelf, "the card closed with the message");
        Assert.Same(cardScope, h.world.UI.keyboardScope);
        Assert.Same(close, cardScope.focused);
        // The same key now presses the card's Close, which shows that the restored focus really
        // receives input.
        h.Keys("Enter");
        Assert.False(screen.activeSelf);
    }

    [Fact]
    public void ACardOpenedOverAMessageIsOnTopUntilItCloses()
    {
        using var a = new AdEditor();
        var h = a.h;
        a.UntilReady();
        var error = h.editor.view.errorCanvas;
        error.ShowCustomError("Error", "Can't save skin to gallery.");
        h.Step();
        // The point is taken while the message is alone, then probed again once the card covers
        // it.
        var ok = error.gameObject.GetComponentsInChildren<Button>().Single().GetComponent<RectLayout>()!.screenRect.center;
        Assert.Same(error.GetComponent<FocusScope>(), h.world.UI.keyboardScope);

        a.ad.ShowTriggeredAd();
        h.Step();
        Assert.Same(a.cards.interstitial.GetComponent<FocusScope>(), h.world.UI.keyboardScope);
        Assert.True(h.world.UI.Raycast(ok)!.transform.IsChildOf(a.cards.interstitial.transform), "the message's button shows through the card's backdrop");

        h.Keys("Escape");
        Assert.False(a.cardOpen);
        // One Escape must close only the top layer; the message below stays open and takes the
        // keys back.
        Assert.True(error.gameObject.activeSelf, "the message closed with the card");
        Assert.Same(error.GetComponent<FocusScope>(), h.world.UI.keyboardScope);
    }
}
