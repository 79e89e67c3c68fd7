using Main.Controller;
using Main.Model;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;
using static Voxiderm.Tests.Storage.Fixtures;

namespace Voxiderm.Tests.Storage;

public class ImportOutcomeTests
{
    [Fact]
    public void TheLegacyConversionIsAFunctionOfTheImage()
    {
        var legacy = Image(64, 32, Clear);
        legacy.SetPixel32(5, 3, Red);
        var skin = LegacySkin.Convert(legacy)!;
        Assert.Equal((64, 64), (skin.width, skin.height));
        Assert.Equal(Red, skin.GetPixel32(5, 35));
        Assert.Equal(Red, skin.GetPixel32(22, 3));
        Assert.Equal(Clear, skin.GetPixel32(60, 20));
        Assert.Equal(Clear, legacy.GetPixel32(22, 3)); // the source is left as it was
        Assert.Null(LegacySkin.Convert(Image(64, 64, Red)));
        Assert.Null(LegacySkin.Convert(Image(32, 64, Red)));
    }

    public static TheoryData<string, SkinSource, ImportResult, string, bool> Downloads => new()
    {
        { "a 64x64 skin", SkinSource.Online, ImportResult.Loaded64x64, "", true },
        { "a 64x32 skin", SkinSource.Online, ImportResult.Loaded64x32, "", true },
        { "a 64x48 image", SkinSource.Online, ImportResult.WrongSize, "Unsupported Skin Size.", false },
        { "text", SkinSource.Picture, ImportResult.Unreadable, "Can't Open Image", false },
        { "text", SkinSource.GameFile, ImportResult.Unreadable, "Can't Locate MCPE Skin", false },
        { "a truncated PNG", SkinSource.CommandLine, ImportResult.Unreadable, "Can't Open Image", false },
    };

    [Theory]
    [MemberData(nameof(Downloads))]
    public void BytesAreImportedOrRefusedWithTheMessageOfTheirSource(string what, SkinSource source, ImportResult result, string title, bool loaded)
    {
        byte[] bytes = what switch
        {
            "a 64x64 skin" => Png(64, 64, Red),
            "a 64x32 skin" => Png(64, 32, Red),
            "a 64x48 image" => Png(64, 48, Red),
            "a truncated PNG" => Truncated(Png(64, 64, Red)),
            _ => "not an image"u8.ToArray(),
        };
        var h = new EditorHarness();
        var before = h.character.CurrentPixelColors();

        // Reading the import changes nothing; the character puts an accepted image on the cells.
        var read = h.character.import.Bytes(bytes, source, "skin.png");
        Assert.Equal(before, h.character.CurrentPixelColors());
        Assert.Equal(loaded, read.image != null);
        var outcome = h.character.Load(read);

        Assert.Equal(result, outcome.result);
        Assert.Equal(loaded, outcome.loaded);
        Assert.Equal(title, ErrorCanvas.Wording(outcome)?.title ?? "");
        if (loaded) Assert.Equal(Red.ToColor(), h.character.cells.Get(5, 35));
        else Assert.Equal(before, h.character.CurrentPixelColors());
        // Nothing is shown by the import itself; the caller chooses the message.
        Assert.False(h.editor.view.errorCanvas.gameObject.activeSelf);
    }

    [Fact]
    public void FilesTooLargeNameTheFileExceptTheGamesOwn()
    {
        var big = new ImportOutcome(ImportResult.FileTooLarge, SkinSource.Picture, "huge.png");
        Assert.Contains("huge.png", ErrorCanvas.Wording(big)!.Value.text);
        Assert.Equal(ErrorCanvas.CantFindMCPESkin, ErrorCanvas.Wording(big with { source = SkinSource.GameFile }));
        Assert.Equal(ErrorCanvas.SkinWrongSize, ErrorCanvas.Wording(new ImportOutcome(ImportResult.TooManyTexels, SkinSource.GameFile)));
    }
}
