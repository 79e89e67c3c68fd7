using System.Numerics;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Tools;
using static Voxiderm.Tests.Storage.SkinDialogTests;

namespace Voxiderm.Tests.Storage;

/// <summary>
/// The check before an export: inner-layer texels that are not fully opaque (which the game shows
/// black) are named and outlined, and the user makes them opaque, exports anyway or cancels.
/// </summary>
public sealed class ExportCheckTests : IDisposable
{
    /// <summary>A texel of an inner face, by body part, side and cell.</summary>
    private static (int x, int y) At(EditorHarness h, string part, FaceSide side, int i, int j)
    {
        var face = h.Face(part, false, side);
        return (face.skinX + i, face.skinY + j);
    }

    private static readonly Color32 SeeThroughRed = new(200, 30, 40, 0), HalfGreen = new(30, 160, 60, 128);

    /// <summary>
    /// An editor with the default skin imported with three texels not fully opaque: two of the head's
    /// front (one with no alpha, one with half) and one of the body's front.
    /// </summary>
    private (EditorHarness h, (int x, int y)[] texels) SkinWithHoles()
    {
        var h = s.Start();
        Directory.CreateDirectory(s.gameFolder);
        var texels = new[] { At(h, "head", FaceSide.Front, 2, 5), At(h, "head", FaceSide.Front, 5, 5), At(h, "body", FaceSide.Front, 3, 8) };
        var image = h.world.Resources.LoadImage("Skins/steve");
        var skin = new Texture2D(64, 64);
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++)
                skin.SetPixel32(x, y, image.GetPixel32(x, y));
        skin.SetPixel32(texels[0].x, texels[0].y, SeeThroughRed);
        skin.SetPixel32(texels[1].x, texels[1].y, HalfGreen);
        skin.SetPixel32(texels[2].x, texels[2].y, SeeThroughRed);
        h.Load(skin);
        h.Step();
        return (h, texels);
    }

    /// <summary>Ctrl+E, then the export's choice clicked.</summary>
    private static void Export(EditorHarness h, string destination)
    {
        h.Keys("Ctrl+E");
        h.Click(Choice(h.editor.view.saveCharacter, destination));
    }

    private Texture2D? Exported(string destination) => destination == "To the game (MCPE)"
        ? File.Exists(s.customSkin) ? StorageHarness.Decode(s.customSkin) : null
        : Directory.Exists(s.album) && Directory.GetFiles(s.album, "*.png") is [var file] ? StorageHarness.Decode(file) : null;

    private static ExportCheckCanvas Check(EditorHarness h) => h.editor.view.exportCheck;

    [Theory]
    [InlineData("To the game (MCPE)")]
    [InlineData("To the gallery")]
    public void ACleanSkinIsExportedWithoutAQuestion(string destination)
    {
        var h = s.Start();
        Directory.CreateDirectory(s.gameFolder);
        // Transparent clothing (the default skin's leg clothing, an erased hat texel) is as the game draws it.
        h.editor.controller.clothing.ToggleClothing();
        h.Face("head", true, FaceSide.Front).GetPixel(3, 3).Erase();

        Export(h, destination);

        Assert.False(Check(h).gameObject.activeSelf);
        Assert.NotNull(Exported(destination));
        Assert.Equal(0, h.editor.controller.undoRedo.UndoCount);
    }

    [Fact]
    public void EachShowingDrawsOneOutlineMeshAndClosingFreesIt()
    {
        var (h, _) = SkinWithHoles();
        var renderer = h.world.Host.Renderer!;
        int closed = renderer.Resident.meshes;
        var shown = new List<int>();
        for (int k = 0; k < 4; k++)
        {
            Export(h, "To the gallery");
            h.Step();
            shown.Add(renderer.Resident.meshes);
            h.Click(Choice(Check(h), "Cancel"));
            h.Step(2);
            Assert.Equal(closed, renderer.Resident.meshes);
        }
        Assert.All(shown, n => Assert.Equal(closed + 1, n));
    }

    /// <summary>
    /// The export's choice, the answer given (a button clicked, or keys), whether a file is written,
    /// and whether the texels are opaque afterwards, in the cells and in the file.
    /// </summary>
    public static TheoryData<string, string, bool, bool> Answers => new()
    {
        { "To the game (MCPE)", "Make them opaque", true, true },
        { "To the gallery", "Make them opaque", true, true },
        { "To the gallery", "Enter", true, true },
        { "To the game (MCPE)", "Export anyway", true, false },
        { "To the gallery", "Down Enter", true, false },
        { "To the game (MCPE)", "Cancel", false, false },
        { "To the gallery", "Escape", false, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void EachAnswerExportsAsItSays(string destination, string answer, bool written, bool opaque)
    {
        var (h, texels) = SkinWithHoles();
        var before = h.character.CurrentPixelColors();

        Export(h, destination);
        var check = Check(h);
        Assert.True(check.gameObject.activeSelf);
        Assert.Null(Exported(destination));
        if (answer is "Make them opaque" or "Export anyway" or "Cancel") h.Click(Choice(check, answer));
        else h.Keys(answer);

        Assert.False(check.gameObject.activeSelf);
        Assert.False(h.world.FindObjectOfType<TexelOutlines>()!.GetComponent<MeshRenderer>()!.enabled);
        var file = Exported(destination);
        Assert.Equal(written, file != null);
        var after = h.character.CurrentPixelColors();
        foreach (var (x, y) in texels)
        {
            var was = before[x, y];
            // The colour is kept; only the alpha changes, and only when the user asked for it.
            Assert.Equal(opaque ? new Color(was.r, was.g, was.b, 1) : was, after[x, y]);
            if (file != null) Assert.Equal(opaque ? 255 : was.ToColor32().a, (int)file.GetPixel32(x, y).a);
        }
        if (file != null && opaque) Assert.Equal(new Color32(SeeThroughRed.r, SeeThroughRed.g, SeeThroughRed.b, 255), file.GetPixel32(texels[0].x, texels[0].y));
        // The export's own messages follow as they always do: the success message and the rating prompt.
        Assert.Equal(written, h.editor.rating.rateCanvas.gameObject.activeSelf);
    }

    /// <summary>The texts of the answer that writes the skin as it is, and of the line under the one that makes the texels opaque.</summary>
    private static (string anyway, string opaqueHint) AnswerTexts(ExportCheckCanvas check)
    {
        string Text(string button, string name) =>
            Choice(check, button).gameObject.GetComponentsInChildren<Text>().Single(t => t.gameObject.name == name).text;
        return (Text("Export anyway", "Label"), Text("Make them opaque", "Hint"));
    }

    // Before a save (of the skin's own file) the answers say save; before an export, and again after a save, export.
    [Fact]
    public void TheAnswersNameTheWriteUnderWay()
    {
        var (h, texels) = SkinWithHoles();
        var colours = h.character.CurrentPixelColors();
        var skin = new Texture2D(64, 64);
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++)
                skin.SetPixel32(x, y, colours[x, y].ToColor32());
        string file = s.Write("skins/holes.png", skin.EncodeToPNG());
        s.pickAnswer = file;
        h.Keys("Ctrl+O");
        var check = Check(h);

        h.Keys("Ctrl+S");
        Assert.True(check.gameObject.activeSelf);
        Assert.Equal(("Save anyway", "Full alpha, colours kept, then the save. Ctrl+Z undoes it."), AnswerTexts(check));
        Assert.Contains(h.host.HeadlessRenderer.TextLines, l => l.text == "Save anyway");
        File.Delete(file);
        h.Click(Choice(check, "Export anyway"));
        Assert.Equal(SeeThroughRed, StorageHarness.Decode(file).GetPixel32(texels[0].x, texels[0].y));

        Export(h, "To the gallery");
        Assert.Equal(("Export anyway", "Full alpha, colours kept, then the export. Ctrl+Z undoes it."), AnswerTexts(check));
        Assert.Contains(h.host.HeadlessRenderer.TextLines, l => l.text == "Export anyway");
    }

    [Fact]
    public void MakingThemOpaqueIsOneStepThatUndoBringsBack()
    {
        var (h, texels) = SkinWithHoles();
        h.editor.view.masterCavas.ClickButtonPencil();
        h.editor.controller.color.UpdateCurrentColor(new Color(0.1f, 0.2f, 0.9f, 1));
        // A stroke released over a control is not a step of its own yet; it stays when the change is undone.
        var stroke = h.Cell("leftLeg", FaceSide.Front, 1, 1);
        h.Press(stroke);
        h.host.MoveMouse(h.editor.view.masterCavas.buttonZoomOut.GetComponent<RectLayout>()!.screenRect.center);
        h.Step();
        h.Release();
        var holes = h.character.CurrentPixelColors();

        Export(h, "To the gallery");
        h.Click(Choice(Check(h), "Make them opaque"));
        var fixedUp = h.character.CurrentPixelColors();
        Assert.All(texels, t => Assert.Equal(1f, fixedUp[t.x, t.y].a));

        // The "Saved!" message and the rating prompt the export opened are closed first.
        Assert.Equal("rating, saved", h.OpenPanels());
        h.Keys("Escape Escape");
        h.Keys("Ctrl+Z");
        Assert.Equal(holes, h.character.CurrentPixelColors());
        Assert.Equal(new Color(0.1f, 0.2f, 0.9f, 1), stroke.GetColor());
        Assert.False(h.character.cells.CellAt(texels[0].x, texels[0].y)!.IsRendered);
        h.Keys("Ctrl+Y");
        Assert.Equal(fixedUp, h.character.CurrentPixelColors());
    }

    /// <summary>Where the texels are, keys typed first, and what the dialog says about them.</summary>
    public static TheoryData<string, string, string> Places => new()
    {
        { "head Front 0 0", "", "1 texel of the head is transparent on the inner layer; the game shows it black. It is outlined on the model." },
        { "rightArm Right 1 1, leftLeg Back 0 2", "", "2 texels of the right arm and the left leg are transparent on the inner layer; the game shows them black. They are outlined on the model." },
        { "body Top 0 0, head Bottom 1 1, leftArm Left 3 11, body Back 2 2", "", "4 texels of the head, the body and the left arm are transparent on the inner layer; the game shows them black. They are outlined on the model." },
        { "leftArm Front 0 0, rightLeg Bottom 1 1", "", "2 texels of the left arm and the right leg are transparent on the inner layer; the game shows them black. They are outlined on the model." },
        // With the head hidden in the body-part viewer its texels are counted, but not outlined.
        { "head Back 3 3, head Top 0 0", "H Enter Escape", "2 texels of the head are transparent on the inner layer; the game shows them black." },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void TheDialogSaysHowManyAndWhere(string places, string keysFirst, string message)
    {
        var h = s.Start();
        h.Keys(keysFirst);
        foreach (var place in places.Split(", "))
        {
            var w = place.Split(' ');
            var (x, y) = At(h, w[0], Enum.Parse<FaceSide>(w[1]), int.Parse(w[2]), int.Parse(w[3]));
            h.character.cells.Set(x, y, new Color(0.5f, 0.5f, 0.5f, 0.25f));
        }
        Export(h, "To the gallery");
        Assert.Equal(message, Check(h).message.text);
        Assert.Contains(h.host.HeadlessRenderer.TextLines, l => message.StartsWith(l.text, StringComparison.Ordinal));
    }

    [Fact]
    public void TheTexelsAreOutlinedOnTheModelInOneDrawCallAndNothingCanBePaintedMeanwhile()
    {
        var (h, texels) = SkinWithHoles();
        h.editor.view.masterCavas.ClickButtonPencil();
        h.Step();
        int callsBefore = h.world.Graphics.DrawCallsLastFrame;

        Export(h, "To the game (MCPE)");
        Assert.Equal(callsBefore + 1, h.world.Graphics.DrawCallsLastFrame);
        // Each frame's centre is on its cell as the camera sees it: the head's two are in front of the camera.
        var mesh = h.world.FindObjectOfType<TexelOutlines>()!.GetComponent<MeshRenderer>()!.sharedMesh!;
        var centres = mesh.vertices.Chunk(16).Select(f => Screen(h, f.Take(8).Aggregate(Vector3.Zero, (a, v) => a + v) / 8)).ToList();
        Assert.Equal(texels.Length, centres.Count);
        foreach (var (x, y) in texels)
        {
            var cell = h.ScreenOf(h.character.cells.CellAt(x, y)!);
            Assert.Contains(centres, c => Vector2.Distance(c, cell) < 1.5f);
        }

        // The pencil, the tool keys and undo do nothing while the dialog is open.
        var skin = h.character.CurrentPixelColors();
        h.Stroke(h.Cell("body", FaceSide.Front, 1, 1));
        h.Keys("E");
        h.Keys("Ctrl+Z");
        Assert.Equal(skin, h.character.CurrentPixelColors());
        Assert.True(h.editor.controller.pencil.gameObject.activeSelf);
        Assert.True(Check(h).gameObject.activeSelf);
        Assert.False(h.editor.controller.AllowAction());

        // Away from the model, where the pencil outlines no cell.
        h.host.MoveMouse(new Vector2(1270, 790));
        h.Keys("Escape");
        Assert.Equal(callsBefore, h.world.Graphics.DrawCallsLastFrame);
        Assert.True(h.editor.controller.AllowAction());
    }

    private static Vector2 Screen(EditorHarness h, Vector3 world)
    {
        var p = h.editor.camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private readonly StorageHarness s = new();
    public void Dispose() => s.Dispose();
}
