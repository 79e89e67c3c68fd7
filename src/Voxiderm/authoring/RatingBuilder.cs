using Main.Controller;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Authoring;

/// <summary>The prompt to rate the app, and the success pop-up shown after an export.</summary>
public static class RatingBuilder
{
    public static readonly Color Success = Color.FromBytes(0x3C, 0xA5, 0x5C);


    internal static RectLayout RatePrompt(SceneContext c, RatingController rating)
    {
        var screen = Ui.Screen("Rate Prompt", c.canvases);
        screen.SetActive(false);
        const float w = 560, h = 300;
        // Between the "Saved!" pop-up at the top and the message cards along the bottom.
        var card = Ui.Card("Rate Card", screen.transform, w, h, dy: -20);
        var star = PanelArt.StarTexture(64);
        for (int k = 0; k < 5; k++)
        {
            var s = Ui.Node("Star", card.transform, r => r.At(new(0.5f, 0), new(0.5f, 0), new((k - 2) * 50, 26), new(42, 42))).AddComponent<Image>();
            s.sprite = star;
            s.raycastTarget = false;
        }
        Ui.Label(card.transform, "Enjoying Voxiderm?", Look.TitleSize, TextAnchor.MiddleCenter, r => r.At(new(0, 0), new(0, 0), new(28, 84), new(w - 56, 40)), name: "Title");
        Ui.Label(card.transform, "If painting skins here makes you smile, please rate Voxiderm. It takes a moment and helps us a lot.",
            Look.BodySize, TextAnchor.UpperCenter, r => r.At(new(0, 0), new(0, 0), new(40, 134), new(w - 80, 80)), Look.MutedText, name: "Info");
        var notNow = Ui.TextButton(card.transform, "Not now", () =>
        {
            c.controller.sound.PlayClickSound();
            rating.HideRateCanvas();
        }, r => r.At(new(0.5f, 1), new(1, 1), new(-8, -24), new(160, Look.ButtonHeight)), ButtonStyle.Secondary, name: "Button Not Now");
        Ui.TextButton(card.transform, "Rate", () =>
        {
            c.controller.sound.PlayClickSound();
            rating.ConfirmRate();
        }, r => r.At(new(0.5f, 1), new(0, 1), new(8, -24), new(160, Look.ButtonHeight)), ButtonStyle.Primary, name: "Button Rate");
        // Enter and Escape dismiss the prompt; only a choice of "Rate" opens the store.
        Ui.Keys(screen, notNow, notNow);
        return screen.GetComponent<RectLayout>()!;
    }

    public const float SuccessTop = 96, SuccessHeight = 120;

    /// <summary>
    /// The success pop-up: a short card below the command bar, where neither the message cards along
    /// the bottom nor the rating prompt opened with it reach.
    /// </summary>
    internal static SceneObject SuccessPopup(SceneContext c, RatingController rating, MessageStack stack)
    {
        var screen = Ui.Node("Success Popup", stack.transform);
        screen.SetActive(false);
        var card = DialogsBuilder.Card(screen.transform, "Success Card", atTop: true, SuccessHeight);
        var badge = Ui.Node("Badge", card, r => r.At(new(0, 0.5f), new(0, 0.5f), new(28, 0), new(48, 48))).AddComponent<Image>();
        badge.shape = ImageShape.Circle;
        badge.color = Success;
        badge.raycastTarget = false;
        var tick = Ui.Node("Tick", badge.transform, r => r.Stretch(9, 9, 9, 9)).AddComponent<Image>();
        tick.sprite = PanelArt.TickTexture(64);
        tick.raycastTarget = false;
        const float textWidth = DialogsBuilder.DialogWidth - 92 - 24 - 130 - 20;
        var title = Ui.Label(card, "Saved!", Look.TitleSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(92, 14), new(textWidth, 40)), name: "Title");
        var info = Ui.Label(card, "", Look.BodySize, TextAnchor.UpperLeft,
            r => r.At(new(0, 0), new(0, 0), new(92, 58), new(textWidth, 50)), Look.MutedText, name: "Info");
        var album = info.gameObject.AddComponent<FolderHint>();
        album.folder = FolderHint.Folder.Gallery;
        album.format = "Your skin is in the gallery, {0}";
        album.missing = "Your skin is in the gallery.";
        album.lines = 2;
        var ok = Ui.TextButton(card, "OK", () =>
        {
            c.controller.sound.PlayClickSound();
            rating.HideSuccessPopup();
        }, r => r.At(new(1, 0.5f), new(1, 0.5f), new(-24, 0), new(130, Look.ButtonHeight)), ButtonStyle.Primary, name: "Button OK");
        DialogsBuilder.Stacked(screen, card, title, info, ok, keepsPlace: true);
        return screen;
    }
}
