using Main.Controller;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Authoring;

/// <summary>The skin's file: Open, Save and Save As on their keys, the question before a file is replaced, and the window's title.</summary>
public static class FileCommandsBuilder
{
    public static void Build(SceneContext c)
    {
        var commands = new SceneObject("File Commands", c.controller.transform).AddComponent<FileCommands>();
        commands.replaceQuestion = ReplaceQuestionScreen(c);
        c.root.AddComponent<WindowTitle>();
        var shortcuts = c.root.GetComponentsInChildren<ShortcutController>(includeInactive: true).First();
        shortcuts.Bind(CommandTable.Open, commands.Open);
        shortcuts.Bind(CommandTable.Save, commands.Save);
        shortcuts.Bind(CommandTable.SaveAs, commands.SaveAs);
        c.view.masterCavas.exitPrompt.saveAs = commands.SaveAs;
    }

    private static ReplaceQuestion ReplaceQuestionScreen(SceneContext c)
    {
        var screen = Ui.Screen("Replace Question", c.canvases);
        screen.SetActive(false);
        var q = screen.AddComponent<ReplaceQuestion>();
        const float w = 560, h = 230;
        var card = Ui.Card("Replace Card", screen.transform, w, h);
        q.title = Ui.Label(card.transform, "", Look.TitleSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(32, 24), new(w - 64, 40)), name: "Title");
        q.info = Ui.Label(card.transform, "", Look.BodySize, TextAnchor.UpperLeft, r => r.At(new(0, 0), new(0, 0), new(32, 76), new(w - 64, 70)), Look.MutedText, name: "Info");
        // Cancel first: the focus starts on it, so Enter and Escape both keep the file.
        var cancel = Ui.TextButton(card.transform, "Cancel", q.ClickCancel, r => r.At(new(1, 1), new(1, 1), new(-184, -20), new(140, Look.ButtonHeight)), ButtonStyle.Secondary);
        Ui.TextButton(card.transform, "Replace", q.ClickReplace, r => r.At(new(1, 1), new(1, 1), new(-24, -20), new(140, Look.ButtonHeight)), ButtonStyle.Danger);
        Ui.Keys(screen, cancel, cancel);
        return q;
    }
}
