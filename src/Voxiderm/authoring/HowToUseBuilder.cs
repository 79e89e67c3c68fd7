namespace Voxiderm.Authoring;

using Main.Controller;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

/// <summary>The pages on how to put a skin painted here into the game, that the menu opens.</summary>
public static class HowToUseBuilder
{
    /// <summary>How to put a skin painted here into the game, on a computer and on a phone.</summary>
    public static readonly (string title, string text)[] HowToUsePages =
    {
        ("1. Export the skin",
            $"Press Export on the top bar (or {CommandTable.Export.keyLabel}) and choose where the skin goes.\n\n"
            + "To the game (MCPE) writes it as games/com.mojang/minecraftpe/custom.png in your home folder, the file the "
            + "game's mobile edition takes its custom skin from.\n\n"
            + "To the gallery saves it as a PNG picture in the Voxiderm album of your pictures folder (Pictures/Voxiderm). "
            + "Pick this one to import the skin in the game's own skin settings, or to send it to a phone.\n\n"
            + "Before either, Voxiderm checks the inner layer: a see-through texel there would show black in the game, "
            + "and you can have them made opaque."),
        ("2. In the game on a computer",
            "1. Export the skin to the gallery.\n"
            + "2. Start the game and open the character's skin settings from its main screen (called Dressing Room "
            + "or Profile, depending on the version).\n"
            + "3. Go to the classic skins and choose the empty slot to import a skin (Import, or Choose New Skin).\n"
            + "4. In the file window, open your Pictures folder, then Voxiderm, and pick the PNG.\n"
            + "5. Choose the arms the skin was painted for: slim (3 texels wide) or classic (4 wide). The arms "
            + $"button on the top bar ({CommandTable.Arms.keyLabel}) shows which your skin has.\n"
            + "6. Confirm. The skin stays yours until you choose another."),
        ("3. In the game on a phone or tablet",
            "1. Export the skin to the gallery, then bring the PNG to the phone: over a cable, a cloud drive, "
            + "or a message or mail to yourself. Save it among the phone's photos or files.\n"
            + "2. Open the game and tap Dressing Room (or Profile) on its main screen.\n"
            + "3. Open the classic skins, tap the empty import slot (Import, or Choose New Skin) and pick the PNG.\n"
            + "4. Choose slim or classic arms to match the skin, and confirm.\n\n"
            + "Older versions of the game read their custom skin from the file games/com.mojang/minecraftpe/custom.png "
            + "on the phone's storage: export to the game here, copy that custom.png to the same folder on the phone, "
            + "choose the custom skin in the game's skin menu and start the game again."),
    };

    public static SceneObject Build(SceneContext c)
    {
        const float w = 780, h = 600;
        var (screen, card, close) = MenuBuilder.Panel(c, "How To Use", "How to use your skin", w, h);
        var paged = screen.AddComponent<PagedPanel>();
        var pages = new List<SceneObject>();
        foreach (var (title, text) in HowToUsePages)
        {
            var page = Ui.Node("Page " + title, card, r => r.At(new(0, 0), new(0, 0), new(32, 78), new(w - 64, h - 78 - 90)));
            Ui.Label(page.transform, title, Look.BodySize + 2, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(0, 0), new(w - 64, 32)), Look.Accent, name: "Page Title");
            var body = Ui.Label(page.transform, text, Look.BodySize - 1, TextAnchor.UpperLeft, r => r.Stretch(0, 44, 0, 0), Look.Text, name: "Page Text");
            body.lineSpacing = 1.3f;
            pages.Add(page);
        }
        paged.pages = pages.ToArray();
        // Next comes first, so Enter turns the pages from the start; a button dimmed at either end
        // hands the focus on (to Close after the last page, to Next on the first).
        FocusScope keys = null!;
        void Turn(int step, Button other)
        {
            c.controller.sound.PlayClickSound();
            paged.Show(paged.page + step);
            if (keys.focused == null) keys.Focus(other);
        }
        paged.next = Ui.TextButton(card, "Next", () => Turn(1, close),
            r => r.At(new(0, 1), new(0, 1), new(212, -20), new(130, Look.ButtonHeight)), name: "Button Next");
        paged.previous = Ui.TextButton(card, "Previous", () => Turn(-1, paged.next),
            r => r.At(new(0, 1), new(0, 1), new(24, -20), new(130, Look.ButtonHeight)), name: "Button Previous");
        paged.pageNumber = Ui.Label(card, "", Look.BodySize, TextAnchor.MiddleCenter, r => r.At(new(0, 1), new(0, 1), new(154, -20), new(58, Look.ButtonHeight)), Look.MutedText, name: "Page Number");
        keys = Ui.Keys(screen, close, close);
        keys.buttons.AddRange(new[] { paged.next, paged.previous, close });
        return screen;
    }
}
