using System.Numerics;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Platform;

namespace Voxiderm.Authoring;

/// <summary>
/// The message dialogs and their stack, over every other screen; the rating prompt, its success
/// pop-up and the in-app file browser are built from here, in the order they are drawn.
/// </summary>
public static class DialogsBuilder
{
    public const float DialogWidth = 580, DialogHeight = 220;
    public static void Build(SceneContext c)
    {
        var rating = c.rating;

        // The messages are drawn over every other screen, newest in front: a failure shown while a
        // prompt, a pop-up or an ad card is open is seen first. On a canvas of their own, which each
        // message shown brings over the ad cards' canvas. The stack keeps the ones shown together readable.
        var layer = Ui.Node("Messages", c.root.transform);
        layer.AddComponent<Canvas>().sortingOrder = 1;
        var messages = layer.AddComponent<MessageStack>();
        messages.ceiling = RatingBuilder.SuccessTop + RatingBuilder.SuccessHeight + 10;
        MessageCard(c, c.view.errorCanvas, Icon("!", Look.Danger), "OK", messages);
        MessageCard(c, c.view.infoCanvas, Icon("i", Look.Accent), "OK", messages);
        MessageCard(c, c.view.waitingCanvas, null, "Close", messages, ButtonStyle.Secondary);

        rating.rateCanvas = RatingBuilder.RatePrompt(c, rating);
        rating.succesfullPooup = RatingBuilder.SuccessPopup(c, rating, messages);
        // The file chooser falls back on the in-app browser of this scene (a test sets its own after the scene is built).
        var chooser = new DesktopFileChooser<FileBrowserCanvas>(c.world, FileBrowserBuilder.Build(c));
        c.world.Services.Set<IImagePicker>(chooser);
        c.world.Services.Set<ISaveChooser>(chooser);
    }

    /// <summary>A round badge with a sign: "!" for errors, "i" for information.</summary>
    private static Func<Transform, SceneObject> Icon(string sign, Color colour) => parent =>
    {
        var o = Ui.Node("Icon", parent, r => r.At(new(0, 0), new(0, 0), new(28, 26), new(48, 48)));
        var img = o.AddComponent<Image>();
        img.shape = ImageShape.Circle;
        img.color = colour;
        img.raycastTarget = false;
        Ui.Label(o.transform, sign, 30, TextAnchor.MiddleCenter, r => r.Stretch(0, 0, 0, 3), Look.AccentText);
        return o;
    };

    /// <summary>
    /// A message card along the bottom of the window: badge (or spinner), title, text, and a button
    /// that hides the dialog. The view stays undimmed and usable, so the model shows what a
    /// message is about; only the card itself takes the pointer. Enter and Escape hide it too.
    /// </summary>
    private static void MessageCard(SceneContext c, MessageDialog dialog, Func<Transform, SceneObject>? icon, string close, MessageStack stack, ButtonStyle style = ButtonStyle.Primary)
    {
        if (dialog.GetComponent<Image>() is { } backdrop)
        {
            backdrop.color = Color.Clear;
            backdrop.raycastTarget = false;
        }
        dialog.transform.SetParent(stack.transform, false);
        var card = Card(dialog.transform, dialog.gameObject.name + " Card", atTop: false, DialogHeight);
        if (icon != null) icon(card);
        else
        {
            var s = Ui.Node("Spinner", card, r => r.At(new(0, 0), new(0, 0), new(28, 26), new(48, 48))).AddComponent<Spinner>();
            s.color = Look.Accent;
            s.background = Look.Panel;
        }
        dialog.title = Ui.Label(card, "", Look.TitleSize, TextAnchor.MiddleLeft,
            r => r.At(new(0, 0), new(0, 0), new(92, 26), new(DialogWidth - 92 - 28, 48)), name: "Title");
        dialog.info = Ui.Label(card, "", Look.BodySize, TextAnchor.UpperLeft,
            r => r.At(new(0, 0), new(0, 0), new(92, 84), new(DialogWidth - 92 - 28, DialogHeight - 84 - 80)), Look.MutedText, name: "Info");
        var button = Ui.TextButton(card, close, () =>
        {
            c.controller.sound.PlayClickSound();
            dialog.Dismiss();
        }, r => r.At(new(1, 1), new(1, 1), new(-24, -20), new(130, Look.ButtonHeight)), style, name: "Button Close");
        Stacked(dialog.gameObject, card, dialog.title, dialog.info, button);
    }

    /// <summary>Makes a message card one of its stack's, hidden by Enter and Escape as by its button.</summary>
    internal static void Stacked(SceneObject screen, Transform card, Text title, Text info, Button close, bool keepsPlace = false)
    {
        var stacked = screen.AddComponent<StackedCard>();
        stacked.card = card.gameObject.GetComponent<RectLayout>()!;
        stacked.title = title;
        stacked.info = info;
        stacked.keepsPlace = keepsPlace;
        if (!keepsPlace)
        {
            stacked.footer = close.GetComponent<RectLayout>();
            stacked.shadow = card.parent!.Children.Select(t => t.gameObject).FirstOrDefault(o => o.name == "Shadow")?.GetComponent<RectLayout>();
        }
        Ui.Keys(screen, close, close, modal: false);
    }

    /// <summary>
    /// A card centred along the bottom edge of the window, or below the command bar at the top, with a
    /// soft shadow that also edges it where it lies over an older card.
    /// </summary>
    internal static Transform Card(Transform parent, string name, bool atTop, float height)
    {
        void Place(RectLayout r, float dy, float grow)
        {
            var size = new Vector2(DialogWidth + 2 * grow, height + 2 * grow);
            if (atTop) r.At(new(0.5f, 0), new(0.5f, 0), new(0, RatingBuilder.SuccessTop - grow + dy), size);
            else r.At(new(0.5f, 1), new(0.5f, 1), new(0, -28 + grow + dy), size);
        }
        var shadow = Ui.Node("Shadow", parent, r => Place(r, 1, 2.5f)).AddComponent<Image>();
        shadow.shape = ImageShape.Rounded;
        shadow.radius = Look.CornerRadius + 2;
        shadow.color = new Color(0, 0, 0, 0.24f);
        shadow.raycastTarget = false;
        var card = Ui.Node(name, parent, r => Place(r, 0, 0));
        var image = card.AddComponent<Image>();
        image.shape = ImageShape.Rounded;
        image.radius = Look.CornerRadius;
        image.color = Look.Panel;
        return card.transform;
    }

}
