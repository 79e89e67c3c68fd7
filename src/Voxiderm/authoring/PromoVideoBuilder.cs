using System.Numerics;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Platform;

namespace Voxiderm.Authoring;

/// <summary>
/// The promoted app's video: a small card in the bottom right corner, below the texture view and
/// clear of the model and the tool bars, with the app's name and a play button above a 16:9 video.
/// The card shows only while a video is set up.
/// </summary>
public static class PromoVideoBuilder
{
    public const float PromoVideoWidth = 256, PromoVideoHeight = 144, PromoCardMargin = 14;

    public static OrvantaCrosspromo Build(SceneContext c)
    {
        const float pad = 10, title = 28;
        var m = c.view.masterCavas;
        var root = Ui.Node("Promo Video", m.transform);
        var card = Ui.Node("Promo Video Card", root.transform, r => r.At(new(1, 1), new(1, 1), new(-PromoCardMargin, -PromoCardMargin),
            new(PromoVideoWidth + 2 * pad, pad + title + 6 + PromoVideoHeight + pad)));
        ToolbarBuilder.Backing(card);
        // The texture view's panel ends above the card while it shows.
        c.controller.textureView.keepAbove.Add(() => card.activeInHierarchy ? card.GetComponent<RectLayout>()!.screenRect : null);
        var container = card.AddComponent<Button>();
        container.tooltip = "Open the app's page";

        var video = Ui.Node("Video", card.transform, r => r.At(new(0, 0), new(0, 0), new(pad, pad + title + 6), new(PromoVideoWidth, PromoVideoHeight)));
        var content = video.AddComponent<RawImage>();
        var play = Ui.IconButton(card.transform, PanelArt.PlayIcon(), "Open the app's page", () => { },
            r => r.At(new(1, 0), new(1, 0), new(-pad, pad), new(title, title)), Look.Accent, iconInset: 5, name: "Button Play");
        // The card binds both of its clicks itself when it sets a video up.
        play.RemoveAllListeners();
        var name = Ui.Label(card.transform, "", Look.BodySize, TextAnchor.MiddleLeft,
            r => r.At(new(0, 0), new(0, 0), new(pad + 2, pad), new(PromoVideoWidth - title - 8, title)), Look.DarkPanelText, name: "Game Name");

        var playerObject = new SceneObject("Video Player", card.transform);
        playerObject.AddComponent<VideoPlayer>();

        var panel = root.AddComponent<OrvantaCrosspromo>();
        panel._videoPlayerObject = playerObject;
        panel._gameName = name;
        panel._containerButton = container;
        panel._videoContent = content;
        panel._renderTexture = new Texture2D(320, 180) { pointFilter = false };
        panel._container = card;
        panel._playButton = play;
        return panel;
    }
}
