using Voxiderm.Tests.Desktop;

namespace Voxiderm.Tests.Docs;

/// <summary>
/// The README's list of keys is made from the command table: the table between its two marks is
/// what <see cref="CommandTable.HelpRows"/> gives, the list the editor's shortcut screen shows. With
/// VOXIDERM_WRITE_README=1 the test writes the list into the README instead of failing.
/// </summary>
public sealed class ReadmeKeysTests
{
    public const string Begin = "<!-- the keys: made from the command table; VOXIDERM_WRITE_README=1 dotnet test --filter ReadmeKeys writes them -->";
    public const string End = "<!-- end of the keys -->";

    public static string Rendered() =>
        "| Keys | Does |\n|---|---|\n" + string.Concat(CommandTable.HelpRows.Select(r => $"| {Cell(r.keys)} | {Cell(r.what)} |\n"));

    private static string Cell(string text) => text.Replace("|", "\\|");

    [Fact]
    public void TheReadmesKeysAreTheCommandTables()
    {
        string path = Path.Combine(Repo.Root, "README.md");
        string readme = File.ReadAllText(path);
        int begin = readme.IndexOf(Begin, StringComparison.Ordinal), end = readme.IndexOf(End, StringComparison.Ordinal);
        Assert.True(begin >= 0 && end > begin, "the README has no list of keys between its marks");
        string shown = readme[(begin + Begin.Length)..end].Trim('\n');
        string wanted = Rendered().TrimEnd('\n');
        if (shown != wanted && Environment.GetEnvironmentVariable("VOXIDERM_WRITE_README") == "1")
        {
            File.WriteAllText(path, readme[..(begin + Begin.Length)] + "\n" + wanted + "\n" + readme[end..]);
            return;
        }
        Assert.Equal(wanted, shown);
    }

    [Fact]
    public void EveryKeyOfTheToolsAndCommandsIsInTheList()
    {
        string list = Rendered();
        foreach (var mode in ToolTable.Modes) Assert.Contains($"| {mode.keyLabel} |", list);
        foreach (var command in new[] { CommandTable.Undo, CommandTable.Redo, CommandTable.Open, CommandTable.Save, CommandTable.SaveAs, CommandTable.TextureView })
            Assert.Contains(command.keyLabel, list);
    }
}
