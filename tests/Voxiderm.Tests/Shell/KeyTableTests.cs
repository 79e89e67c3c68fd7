using System.Reflection;
using System.Text.RegularExpressions;
using Main.Controller;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Colour;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Shell;

/// <summary>
/// The keys a user reads on the toolbar's tooltips: each does what its button does, and the list of
/// shortcuts names it.
/// </summary>
public sealed class KeyTableTests
{
    /// <summary>The buttons whose tooltips name a key, by object name.</summary>
    public static TheoryData<string> KeyedButtons => new()
    {
        "Button Pencil", "Button Bucket", "Button Eraser", "Button Dropper", "Button Noise", "Button Select", "Button Shape",
        "Button New", "Button Save", "Button Undo", "Button Redo", "Button History", "Button Home", "Button Zoom In", "Button Zoom Out",
        "Button Body", "Button Clothing", "Button Arms", "Button Mirror", "Button Layer", "Button Alpha Lock", "Button Texture", "Button Palette", "Button Help",
    };

    /// <summary>The key in the brackets of a tooltip, as <see cref="KeyDriver.Keys"/> taps it.</summary>
    private static string KeyOf(string tooltip)
    {
        var named = Regex.Match(tooltip, @"\(([^)]+)\)");
        Assert.True(named.Success, $"\"{tooltip}\" names no key");
        return named.Groups[1].Value switch { "+" => "Equals", "−" => "Minus", "/" => "Slash", var k => k };
    }

    /// <summary>What the user sees of the editor's state: the screens open, the rings of the buttons, the view and the clicks heard.</summary>
    private static string Seen(EditorHarness h)
    {
        var rings = h.Toolbar().gameObject.GetComponentsInChildren<CircleButton>(includeInactive: true)
            .Select(b => $"{b.gameObject.name}={b.selectorRing.color}");
        return string.Join("|", new[] { h.OpenScreens(), h.editor.camera.transform.Position.ToString(), h.Sounds().ToString(),
            h.editor.controller.textureView.isShown.ToString(), h.character.CurrentPixelColors()[8, 8].ToString() }.Concat(rings));
    }

    /// <summary>An editor with a skin loaded, and for redo that load undone, so the history buttons have a step to take.</summary>
    private static EditorHarness Prepared(string button)
    {
        var h = new EditorHarness();
        if (button is "Button Undo" or "Button Redo") h.Load(EditorHarness.Filled(new Color32(200, 30, 40, 255)));
        if (button == "Button Redo") h.Click(h.ToolbarButton("Button Undo"));
        h.Step();
        return h;
    }

    [Theory]
    [MemberData(nameof(KeyedButtons))]
    public void TheKeyATooltipNamesDoesWhatItsButtonDoes(string button)
    {
        var clicked = Prepared(button);
        string untouched = Seen(clicked);
        string key = KeyOf(clicked.ToolbarButton(button).tooltip);
        clicked.Click(clicked.ToolbarButton(button));
        clicked.Step();

        var pressed = Prepared(button);
        pressed.Keys(key);

        Assert.NotEqual(untouched, Seen(clicked));
        Assert.Equal(Seen(clicked), Seen(pressed));
    }

    /// <summary>Every command of the table, its arrays of commands included.</summary>
    private static IEnumerable<Command> Commands() =>
        typeof(CommandTable).GetFields(BindingFlags.Public | BindingFlags.Static).SelectMany(f => f.GetValue(null) switch
        {
            Command c => new[] { c },
            Command[] list => list,
            (Command, int)[] list => list.Select(z => z.Item1),
            _ => Array.Empty<Command>(),
        });

    [Fact]
    public void NoTwoCommandsOrToolsShareAKey()
    {
        var owners = new Dictionary<string, string>();
        var clashes = new List<string>();
        void Claim(string what, string key)
        {
            if (owners.TryGetValue(key, out var other) && other != what) clashes.Add($"{key}: {other} and {what}");
            owners.TryAdd(key, what);
        }
        foreach (var mode in ToolTable.Modes) Claim(mode.name, $"{mode.key}");
        var commands = Commands().ToList();
        Assert.Contains(CommandTable.SheetZooms[^1].command, commands);
        foreach (var command in commands)
            foreach (var chord in command.chords)
            {
                // Shift tells two chords apart, with Ctrl or without: the chords with Shift are tried first.
                string held = (chord.ctrl ? "Ctrl+" : "") + (chord.shift ? "Shift+" : "");
                foreach (var key in chord.keys) Claim(command.label, held + key);
                if (chord.typed != '\0') Claim(command.label, $"{held}'{chord.typed}'");
            }
        Assert.True(clashes.Count == 0, string.Join("\n", clashes));
    }

    [Fact]
    public void TheListOfShortcutsNamesEveryKeyOfTheTooltips()
    {
        var h = new EditorHarness();
        var help = h.world.FindObjectOfType<ShortcutController>(includeInactive: true)!.helpPanel;
        var shown = help.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.text).ToList();
        var tooltips = h.Toolbar().gameObject.GetComponentsInChildren<Button>(includeInactive: true)
            .Select(b => Regex.Match(b.tooltip ?? "", @"\(([^)]+)\)")).Where(m => m.Success).Select(m => m.Groups[1].Value).ToList();
        Assert.NotEmpty(tooltips);
        foreach (var key in tooltips)
            Assert.Contains(shown, s => s.Split(new[] { ", ", " / " }, StringSplitOptions.None).Contains(key));
    }
}
