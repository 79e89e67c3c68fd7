using Voxiderm.Platform;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Storage;

/// <summary>The desktop's file chooser, played by a small script standing in for zenity or kdialog.</summary>
public sealed class FileChooserTests : IDisposable
{
    private readonly StorageHarness s = new();

    public void Dispose() => s.Dispose();

    private sealed class Fallback : IImagePicker, ISaveChooser
    {
        public int asked;
        public void Pick(string title, string mimeType, Action<string?> done)
        {
            asked++;
            done(null);
        }

        public void PickSave(string title, string suggestedName, string folder, Action<string?> done) => Pick(title, "", done);
    }

    /// <summary>A chooser named <paramref name="name"/> that records its arguments, prints <paramref name="answer"/> and exits with <paramref name="exit"/>.</summary>
    private string FakeChooser(string name, string answer, int exit)
    {
        string dir = Path.Combine(s.root, "bin");
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, name);
        File.WriteAllText(path, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > '{s.root}/args.txt'\necho '{answer}'\nexit {exit}\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Theory]
    [InlineData("zenity", 0, true, false)]
    [InlineData("kdialog", 0, true, false)]
    [InlineData("zenity", 1, false, false)]
    [InlineData("zenity", 5, false, false)]
    [InlineData("zenity", 0, true, true)]
    [InlineData("kdialog", 0, true, true)]
    [InlineData("kdialog", 5, false, true)]
    public void TheChoosersAnswerArrivesOnTheMainThreadAndItsArgumentsStayLiteral(string program, int exit, bool picked, bool save)
    {
        var h = new EditorHarness();
        string chosen = Path.Combine(s.root, "my skin.png");
        var fallback = new Fallback();
        var chooser = new SystemFileChooser(h.world, FakeChooser(program, chosen, exit), s.root, fallback, fallback);
        string folder = Path.Combine(s.root, "skins; $(id)");
        string? answer = "none yet";
        int mainThread = Environment.CurrentManagedThreadId;
        int answeredOn = -1;
        const string title = "Select a PNG image; rm -rf $HOME `id`";

        void Answer(string? p) => (answer, answeredOn) = (p, Environment.CurrentManagedThreadId);
        h.world.Call(() =>
        {
            if (save) chooser.PickSave(title, "old skin.png", folder, Answer);
            else chooser.Pick(title, "image/png", Answer);
        });
        Assert.True(SpinWait.SpinUntil(() => { h.Step(); return answer != "none yet"; }, TimeSpan.FromSeconds(20)), "no answer");

        Assert.Equal(picked ? chosen : null, answer);
        Assert.Equal(mainThread, answeredOn);
        Assert.Equal(exit == 5 ? 1 : 0, fallback.asked);
        var args = File.ReadAllLines(Path.Combine(s.root, "args.txt"));
        Assert.Contains(title, args);
        Assert.Contains((program, save) switch
        {
            ("kdialog", false) => "--getopenfilename",
            ("kdialog", true) => "--getsavefilename",
            (_, false) => "--file-selection",
            _ => "--save",
        }, args);
        // A save proposes the name in the folder given, as one argument.
        if (save) Assert.Contains(folder + "/old skin.png", args);
    }

    // Each row: the chooser, whether it saves, and the filter of names it is given for a palette.
    [Theory]
    [InlineData("zenity", false, "palette files | *.gpl *.GPL *.hex *.HEX *.txt *.TXT")]
    [InlineData("zenity", true, "palette files | *.gpl *.GPL *.hex *.HEX *.txt *.TXT")]
    [InlineData("kdialog", false, "*.gpl *.GPL *.hex *.HEX *.txt *.TXT|palette files")]
    [InlineData("kdialog", true, "*.gpl *.GPL *.hex *.HEX *.txt *.TXT|palette files")]
    public void AChooserAskedForAPaletteOffersThePaletteFiles(string program, bool save, string filter)
    {
        var h = new EditorHarness();
        string chosen = Path.Combine(s.root, "tones.gpl");
        var fallback = new Fallback();
        var chooser = new SystemFileChooser(h.world, FakeChooser(program, chosen, 0), s.root, fallback, fallback);
        string? answer = "none yet";
        h.world.Call(() =>
        {
            if (save) chooser.PickSave("Save the palette as", "Palette.gpl", s.root, PaletteFile.Kind, p => answer = p);
            else chooser.Pick("Open a palette", PaletteFile.Kind, p => answer = p);
        });
        Assert.True(SpinWait.SpinUntil(() => { h.Step(); return answer != "none yet"; }, TimeSpan.FromSeconds(20)), "no answer");
        Assert.Equal(chosen, answer);
        var args = File.ReadAllLines(Path.Combine(s.root, "args.txt"));
        Assert.Contains(filter, args);
        Assert.DoesNotContain(args, a => a.Contains("png", StringComparison.OrdinalIgnoreCase));
    }
}
