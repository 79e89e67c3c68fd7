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
        "Button Pencil", "Button Bucket", "Button Eraser", "Button Dropper", "Button Noise",
        "Button New", "Button Save", "Button Undo", "Button Redo", "Button Home", "Button Zoom In", "Button Zoom Out",
        "Button Body", "Button Clothing", "Button Arms", "Button Mirror", "Button Layer", "Button Alpha Lock", "Button Texture", "Button Help",
        "Button Shape",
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

    /// <summary>Every way to give a command from the keyboard: the tool modes' keys and the command table's chords (the gestures left out).</summary>
    private static IEnumerable<(string command, KeyChord chord)> Chords()
    {
        foreach (var mode in ToolTable.Modes) yield return (mode.name, KeyChord.Key(mode.key));
        var commands = typeof(CommandTable).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .SelectMany(f => f.GetValue(null) switch { Command c => new[] { c }, Command[] many => many, _ => Array.Empty<Command>() });
        foreach (var c in commands)
            foreach (var chord in c.chords.Where(k => k.keys.Length > 0 || k.typed != '\0'))
                yield return (c.label, chord);
    }

    [Fact]
    public void EveryKeyGivesOneCommand()
    {
        var chords = Chords().ToList();
        Assert.Contains(chords, c => c.chord.label == "Shift+U");
        var clashes = new List<string>();
        for (int i = 0; i < chords.Count; i++)
            for (int j = i + 1; j < chords.Count; j++)
            {
                var (a, b) = (chords[i].chord, chords[j].chord);
                // With the same modifiers, one character typed or one key pressed would give both.
                bool same = a.ctrl == b.ctrl && a.shift == b.shift
                    && ((a.typed != '\0' && a.typed == b.typed) || a.keys.Intersect(b.keys).Any());
                if (same && chords[i].command != chords[j].command) clashes.Add($"{a.label}: {chords[i].command} / {chords[j].command}");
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
