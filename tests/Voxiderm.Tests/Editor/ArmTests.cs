using System.Numerics;
using Main.Controller;
using Main.Model;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Platform;
using Voxiderm.Tests.Storage;
using Voxiderm.Tests.Tools;

namespace Voxiderm.Tests.Editor;

/// <summary>Skins made in code for one arm shape or the other.</summary>
public static class ArmSkins
{
    /// <summary>A colour of its own for every texel, so a texel that lands anywhere else shows.</summary>
    public static Color32 Own(int x, int y) => new((byte)(x * 4 + 1), (byte)(y * 4 + 2), (byte)(x * 7 + y * 13), 255);

    public static bool Covered(ArmVariant arms, int x, int y) =>
        SkinLayout.AllFaces(arms).Any(f => x >= f.skinX && x < f.skinX + f.width && y >= f.skinY && y < f.skinY + f.height);

    /// <summary>A skin painted for <paramref name="arms"/>: each texel of its faces in its own colour, every other texel transparent.</summary>
    public static Texture2D For(ArmVariant arms)
    {
        var t = new Texture2D(64, 64);
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++)
                if (Covered(arms, x, y)) t.SetPixel32(x, y, Own(x, y));
        return t;
    }

    /// <summary>What the cells of a model with <paramref name="arms"/> show of an image: its texels on the faces, transparent black elsewhere.</summary>
    public static Color[,] Shown(Texture2D image, ArmVariant arms)
    {
        var s = new Color[64, 64];
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++)
                if (Covered(arms, x, y)) s[x, y] = image.GetPixel(x, y);
        return s;
    }

    /// <summary>A snapshot kept only where <paramref name="arms"/> have a face.</summary>
    public static Color[,] Masked(Color[,] snapshot, ArmVariant arms)
    {
        var s = new Color[64, 64];
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++)
                if (Covered(arms, x, y)) s[x, y] = snapshot[x, y];
        return s;
    }

    /// <summary>Texel (u, v) in image coordinates (v from the top).</summary>
    public static void SetImage(Texture2D t, int u, int v, Color32 c) => t.SetPixel32(u, 63 - v, c);

    /// <summary>Puts the camera on its orbit at the given angles, looking at the middle of the body.</summary>
    public static void LookFrom(this EditorHarness h, float yaw, float pitch = 0)
    {
        var rotation = Transform.FromEuler(new Vector3(pitch, yaw, 0));
        var cam = h.editor.camera.transform;
        cam.Rotation = rotation;
        cam.Position = h.character.transform.Position + Vector3.Transform(new Vector3(0, 0, -10), rotation);
    }

    public static void PressKey(this EditorHarness h, params KeyCode[] keys)
    {
        h.host.Tap(keys);
        h.Step();
    }

    /// <summary>The rectangle of a face in image coordinates: (u, v, width, height), v from the top.</summary>
    public static (int u, int v, int w, int h) ImageRect(BodyPart f) => (f.skinX, 64 - f.skinY - f.height, f.width, f.height);
}

/// <summary>Every 64x64 skin opened is given the arms its texels tell; a 64x32 skin has classic arms.</summary>
public sealed class ArmDetectionTests : IDisposable
{
    private readonly StorageHarness s = new();
    public void Dispose() => s.Dispose();

    private static Texture2D SlimWith(Action<Texture2D> change)
    {
        var t = ArmSkins.For(ArmVariant.Slim);
        change(t);
        return t;
    }

    private static readonly Color32 Paint = new(200, 120, 40, 255);

    public static TheoryData<string, Func<Texture2D>, ArmVariant> Skins => new()
    {
        { "classic skin", () => ArmSkins.For(ArmVariant.Classic), ArmVariant.Classic },
        { "slim skin", () => ArmSkins.For(ArmVariant.Slim), ArmVariant.Slim },
        // Texels of no face at all (the layout's empty corners) and the arms' own unused top and bottom ends decide nothing.
        { "slim skin, texels no face uses filled", () => SlimWith(t =>
            {
                for (int x = 0; x < 64; x++)
                    for (int y = 0; y < 64; y++)
                        if (!ArmSkins.Covered(ArmVariant.Classic, x, y)) t.SetPixel32(x, y, Paint);
                for (int u = 50; u <= 51; u++)
                    for (int v = 16; v <= 19; v++) ArmSkins.SetImage(t, u, v, Paint);
            }), ArmVariant.Slim },
        { "slim skin, texels only classic arms use filled", () => SlimWith(t =>
            {
                for (int v = 20; v <= 31; v++) { ArmSkins.SetImage(t, 54, v, Paint); ArmSkins.SetImage(t, 55, v, Paint); }
                for (int v = 52; v <= 63; v++) { ArmSkins.SetImage(t, 46, v, Paint); ArmSkins.SetImage(t, 47, v, Paint); }
            }), ArmVariant.Classic },
        // One deciding texel is enough, however faint: the last of the right arm's, the first of the left arm's.
        { "slim skin, one faint texel at (55, 31)", () => SlimWith(t => ArmSkins.SetImage(t, 55, 31, new Color32(9, 9, 9, 1))), ArmVariant.Classic },
        { "slim skin, one texel at (46, 52)", () => SlimWith(t => ArmSkins.SetImage(t, 46, 52, Paint)), ArmVariant.Classic },
        // Transparent throughout, so only its size can make it classic.
        { "64x32 skin", () => new Texture2D(64, 32), ArmVariant.Classic },
    };

    [Theory]
    [MemberData(nameof(Skins))]
    public void ADroppedSkinOpensWithTheArmsItsTexelsTell(string what, Func<Texture2D> skin, ArmVariant expected)
    {
        var h = s.Start();
        // The other arms first, so the import has to change them.
        var other = expected == ArmVariant.Slim ? ArmVariant.Classic : ArmVariant.Slim;
        h.host.Drop(s.Write("other.png", ArmSkins.For(other).EncodeToPNG()));
        h.Step();
        Assert.Equal(other, h.character.arms.variant);

        var image = skin();
        h.host.Drop(s.Write("skin.png", image.EncodeToPNG()));
        h.Step();

        Assert.True(expected == h.character.arms.variant, what);
        Assert.Equal(expected == ArmVariant.Slim ? 3 : 4, h.Face("rightArm", false, FaceSide.Front).width);
        Assert.Equal(expected == ArmVariant.Slim ? 3136 : 3264, h.world.FindObjectsOfType<Pixel>(includeInactive: true).Count);
        var shown = image.height == 64 ? image : Texture2D.Of(LegacySkin.Convert(image)!);
        Assert.Equal(ArmSkins.Shown(shown, expected), h.character.CurrentPixelColors());

        // The import is one undo step, arms included.
        h.PressKey(KeyCode.LeftControl, KeyCode.Z);
        Assert.Equal(other, h.character.arms.variant);
        Assert.Equal(ArmSkins.Shown(ArmSkins.For(other), other), h.character.CurrentPixelColors());
    }

    [Fact]
    public void ChoosingTheDefaultSkinAgainBringsBackClassicArms()
    {
        var h = s.Start();
        h.host.Drop(s.Write("slim.png", ArmSkins.For(ArmVariant.Slim).EncodeToPNG()));
        h.Step();
        Assert.Equal(ArmVariant.Slim, h.character.arms.variant);
        h.editor.view.newCharacter.ClickSteveButton();
        h.Step();
        Assert.Equal(ArmVariant.Classic, h.character.arms.variant);
        Assert.Equal(ArmSkins.Shown(h.world.Resources.LoadImage("Skins/steve"), ArmVariant.Classic), h.character.CurrentPixelColors());
    }
}

/// <summary>Where the slim arms' faces lie in the image and on the model.</summary>
public class SlimLayoutTests
{
    private static EditorHarness Slim()
    {
        var h = new EditorHarness();
        h.Load(ArmSkins.For(ArmVariant.Slim));
        h.Step();
        Assert.Equal(ArmVariant.Slim, h.character.arms.variant);
        return h;
    }

    // The unwrap of a 3-texel arm at (u, v), in image coordinates.
    public static TheoryData<string, bool, int, int> Arms => new()
    {
        { "rightArm", false, 40, 16 },
        { "rightArm", true, 40, 32 },
        { "leftArm", false, 32, 48 },
        { "leftArm", true, 48, 48 },
    };

    [Theory]
    [MemberData(nameof(Arms))]
    public void EachSlimArmFaceHasItsRectangleOfTheImage(string part, bool clothing, int u, int v)
    {
        var h = Slim();
        var expected = new Dictionary<FaceSide, (int, int, int, int)>
        {
            [FaceSide.Top] = (u + 4, v, 3, 4),
            [FaceSide.Bottom] = (u + 7, v, 3, 4),
            [FaceSide.Right] = (u, v + 4, 4, 12),
            [FaceSide.Front] = (u + 4, v + 4, 3, 12),
            [FaceSide.Left] = (u + 7, v + 4, 4, 12),
            [FaceSide.Back] = (u + 11, v + 4, 3, 12),
        };
        var partObject = clothing ? (part == "rightArm" ? h.character.rightArmCloth : h.character.leftArmCloth)
                                  : (part == "rightArm" ? h.character.rightArm : h.character.leftArm);
        foreach (var face in partObject.gameObject.GetComponentsInChildren<BodyPart>(includeInactive: true))
        {
            var side = Enum.Parse<FaceSide>(face.gameObject.name.Split(' ')[1]);
            Assert.Equal(expected[side], ArmSkins.ImageRect(face));
            // One cell for each texel, each at its place on the face.
            for (int i = 0; i < face.width; i++)
                for (int j = 0; j < face.height; j++)
                {
                    var cell = face.GetPixel(i, j);
                    Assert.Equal((i, j), (cell.i, cell.j));
                    Assert.Equal(new Vector3(0.2f * i, 0.2f * j, 0), cell.transform.LocalPosition);
                }
        }
    }

    [Fact]
    public void EveryTexelOfTheSlimModelHasOneFaceInsideTheImage()
    {
        var h = Slim();
        var cells = h.character.cells;
        var faces = h.character.bodyParts;
        Assert.All(faces, f => Assert.True(f.skinX >= 0 && f.skinY >= 0 && f.skinX + f.width <= 64 && f.skinY + f.height <= 64, f.name));
        int covered = 0;
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++)
            {
                var holding = faces.Where(b => x >= b.skinX && x < b.skinX + b.width && y >= b.skinY && y < b.skinY + b.height).ToList();
                Assert.True(holding.Count <= 1, $"texel ({x}, {y}) is covered {holding.Count} times");
                Assert.Same(holding.SingleOrDefault(), cells.FaceAt(x, y));
                if (holding.Count == 0) continue;
                covered++;
                Assert.Equal((x, y), SkinCells.TexelOf(cells.CellAt(x, y)!));
            }
        // 32 texels fewer on each of the four arm boxes.
        Assert.Equal(3264 - 4 * 32, covered);
        Assert.Equal(3264 - 4 * 32, h.world.FindObjectsOfType<Pixel>(includeInactive: true).Count);
    }

    // Where the arm's outer and inner side lie across the character (in texels from the middle):
    // the inner side always against the body's side at 4, the outer 3 or 4 beyond it.
    [Theory]
    [InlineData(false, "rightArm", -8, -4)]
    [InlineData(true, "rightArm", -7, -4)]
    [InlineData(false, "leftArm", 8, 4)]
    [InlineData(true, "leftArm", 7, 4)]
    public void TheArmSitsAgainstTheShoulder(bool slim, string part, float outer, float inner)
    {
        var h = slim ? Slim() : new EditorHarness();
        float X(FaceSide side) => h.character.transform.InverseTransformPoint(h.Face(part, false, side).GetPixel(0, 0).transform.Position).X / SkinLayout.CellSize;
        bool right = part == "rightArm";
        Assert.Equal(outer, X(right ? FaceSide.Right : FaceSide.Left), 3);
        Assert.Equal(inner, X(right ? FaceSide.Left : FaceSide.Right), 3);
        Assert.Equal(right ? -4 : 4, X(right ? FaceSide.Left : FaceSide.Right), 3);
        // Its top is level with the body's top.
        float Top(string name) => h.character.transform.InverseTransformPoint(h.Face(name, false, FaceSide.Top).GetPixel(0, 0).transform.Position).Y;
        Assert.Equal(Top("body"), Top(part), 3);
    }

    [Fact]
    public void TheSlimFacesTexelsComeBackExactlyThroughSaveAndLoad()
    {
        var dir = Directory.CreateTempSubdirectory("voxiderm-slim-").FullName;
        try
        {
            // A slim skin with odd colours, some see-through, and the arms' unused top and bottom ends filled.
            var skin = ArmSkins.For(ArmVariant.Slim);
            ArmSkins.SetImage(skin, 52, 25, new Color32(1, 2, 3, 4));      // right arm back
            ArmSkins.SetImage(skin, 53, 40, new Color32(255, 254, 253, 127)); // its clothing
            for (int u = 50; u <= 51; u++)
                for (int v = 16; v <= 19; v++) ArmSkins.SetImage(skin, u, v, new Color32(9, 200, 9, 255));
            string input = Path.Combine(dir, "in.png"), output = Path.Combine(dir, "out.png");
            File.WriteAllBytes(input, skin.EncodeToPNG());

            Assert.Equal(SkinConverter.Converted, SkinConverter.Run(input, output, TextWriter.Null));
            var saved = StorageHarness.Decode(output);
            for (int x = 0; x < 64; x++)
                for (int y = 0; y < 64; y++)
                {
                    var expected = ArmSkins.Covered(ArmVariant.Slim, x, y) ? skin.GetPixel32(x, y) : new Color32(0, 0, 0, 0);
                    Assert.True(expected == saved.GetPixel32(x, y), $"texel ({x}, {63 - y}) of the image");
                }

            var h = new EditorHarness();
            Assert.True(h.character.HandleTexture(saved));
            Assert.Equal(ArmVariant.Slim, h.character.arms.variant);
            Assert.Equal(ArmSkins.Shown(skin, ArmVariant.Slim), h.character.CurrentPixelColors());
        }
        finally { TestFolders.Remove(dir); }
    }
}

/// <summary>The arms switched by hand: from the skin as it stands, one undo step, and every view of the faces follows.</summary>
public class ArmSwitchTests
{
    private static readonly Color Paint = new(0.9f, 0.1f, 0.6f, 1);

    public static TheoryData<string> Ways => new() { "button", "key" };

    private static void Switch(EditorHarness h, string way)
    {
        if (way == "button") h.Click(h.editor.view.masterCavas.buttonArms);
        else h.PressKey(KeyCode.A);
    }

    private static bool Ringed(CircleButton b) => b.selectorRing.color == b.selectColor;

    [Theory]
    [MemberData(nameof(Ways))]
    public void ASwitchLaysTheArmsOutFromTheSkinAsItStandsAndUndoBringsBackTheOtherArms(string way)
    {
        var h = new EditorHarness();
        h.Load(ArmSkins.For(ArmVariant.Classic));
        var m = h.editor.view.masterCavas;
        var undo = h.editor.controller.undoRedo;
        // Paint across the back of the right arm, image texels (52..55, 25): the slim arm shows the
        // first two on its back, the last two are in the columns only a classic arm has.
        m.ClickButtonPencil();
        h.editor.controller.color.UpdateCurrentColor(Paint);
        h.LookFrom(180);
        h.Step();
        int layouts = 0;
        h.character.cells.LayoutChanged += () => layouts++;
        var back = h.Face("rightArm", false, FaceSide.Back);
        h.Stroke(back.GetPixel(0, 6), back.GetPixel(3, 6));
        var classic = h.character.CurrentPixelColors();
        Assert.Equal(0, layouts);
        for (int u = 52; u <= 55; u++) Assert.Equal(Paint, classic[u, 63 - 25]);
        Assert.False(Ringed(m.buttonArms));
        int steps = undo.UndoCount;

        Switch(h, way);
        Assert.Equal(ArmVariant.Slim, h.character.arms.variant);
        Assert.True(Ringed(m.buttonArms));
        Assert.Equal(steps + 1, undo.UndoCount);
        Assert.Equal(1, layouts);
        var slim = h.character.CurrentPixelColors();
        Assert.Equal(ArmSkins.Masked(classic, ArmVariant.Slim), slim);
        Assert.Null(h.character.cells.FaceAt(54, 63 - 25));
        Assert.Equal(Paint, h.character.cells.Get(52, 63 - 25));

        h.PressKey(KeyCode.LeftControl, KeyCode.Z);
        Assert.Equal(ArmVariant.Classic, h.character.arms.variant);
        Assert.Equal(classic, h.character.CurrentPixelColors());
        Assert.Equal(Paint, h.character.cells.Get(54, 63 - 25));
        Assert.False(Ringed(m.buttonArms));
        Assert.Equal(2, layouts);

        h.PressKey(KeyCode.LeftControl, KeyCode.Y);
        Assert.Equal(ArmVariant.Slim, h.character.arms.variant);
        Assert.Equal(slim, h.character.CurrentPixelColors());

        // Back to classic by hand: the skin as it stands has nothing in the slim arm's unused column.
        Switch(h, way);
        Assert.Equal(ArmVariant.Classic, h.character.arms.variant);
        Assert.Equal(slim, h.character.CurrentPixelColors());
        var (face, i, j) = h.CellOf(54, 63 - 25);
        Assert.False(face.GetPixel(i, j).IsRendered);
        Assert.Equal(3264, h.world.FindObjectsOfType<Pixel>(includeInactive: true).Count);
    }

    [Fact]
    public void TheCellsASlimArmDropsLeaveThePointerInTheFrameOfTheSwitch()
    {
        var h = new EditorHarness();
        h.editor.view.masterCavas.ClickButtonPencil();
        h.LookFrom(180);
        h.Step();
        // The outer column of the right arm's back, which the slim arm does not have.
        var dropped = h.Face("rightArm", false, FaceSide.Back).GetPixel(3, 6);
        h.host.MoveMouse(h.ScreenOf(dropped));
        h.Step();
        var highlight = h.world.FindObjectOfType<CellHighlight>()!;
        Assert.Same(dropped, highlight.target);

        // The outline looks under the pointer later in the same frame as the key.
        h.PressKey(KeyCode.A);
        Assert.Equal(ArmVariant.Slim, h.character.arms.variant);
        Assert.Null(highlight.target);
        Assert.True(dropped.isDestroyed);
    }

    [Fact]
    public void AfterASwitchTheClothingToggleTheBodyPartViewerAndTheOutlineWorkOnTheNewArms()
    {
        var h = new EditorHarness();
        // Switched while the clothing layer is hidden, as it is at start.
        h.PressKey(KeyCode.A);
        Assert.Equal(ArmVariant.Slim, h.character.arms.variant);
        Assert.Equal(72, h.character.bodyParts.Length);

        h.PressKey(KeyCode.C);
        var sleeve = h.Face("rightArm", true, FaceSide.Front);
        Assert.Equal(3, sleeve.width);
        var shown = h.world.FindObjectsOfType<Pixel>().Count(p => p.gameObject.activeInHierarchy);
        Assert.Equal(3264 - 4 * 32, shown);

        // The bucket outlines the whole slim face under the pointer (a sleeve that shows, so the pick lands on it).
        for (int i = 0; i < sleeve.width; i++)
            for (int j = 0; j < sleeve.height; j++) sleeve.SetPixelColor(i, j, new Color(0.2f, 0.4f, 0.9f, 0.5f));
        h.editor.view.masterCavas.ClickButtonBucket();
        var cell = sleeve.GetPixel(1, 5);
        h.host.MoveMouse(h.ScreenOf(cell));
        h.Step();
        var highlight = h.world.FindObjectOfType<CellHighlight>()!;
        Assert.Same(cell, highlight.target);
        var middle = sleeve.transform.TransformPoint(new Vector3(0.2f, 0.2f * 5.5f, 0));
        Assert.True(Vector3.Distance(middle, highlight.transform.Position) < 0.05f);

        // Hiding the right arm with the body-part viewer hides the slim arm: the pointer reaches what is behind it.
        h.PressKey(KeyCode.C);
        var inner = h.Face("rightArm", false, FaceSide.Front).GetPixel(1, 5);
        var point = h.ScreenOf(inner);
        h.editor.view.bodyPartsViewer.ToggleRightArm();
        h.Step();
        Assert.NotSame(inner, CellPick.Under(h.world, point));
        h.editor.view.bodyPartsViewer.ToggleRightArm();
        h.Step();
        Assert.Same(inner, CellPick.Under(h.world, point));
    }
}

/// <summary>A pencil stroke on a slim arm changes exactly the texel the cell under the pointer shows.</summary>
public class SlimPaintingTests
{
    private static readonly Color Paint = new(0.1f, 0.8f, 0.2f, 1);

    // The cell (i, j) of a face of a slim arm, the view that faces it, and the image texel (u, v) it shows.
    [Theory]
    [InlineData("rightArm", false, FaceSide.Back, 0, 11, 180f, 0f, 51, 20)]
    [InlineData("rightArm", false, FaceSide.Back, 2, 0, 180f, 0f, 53, 31)]
    [InlineData("rightArm", false, FaceSide.Right, 3, 11, 90f, 0f, 43, 20)]
    [InlineData("rightArm", false, FaceSide.Top, 0, 0, 0f, 70f, 44, 19)]
    [InlineData("leftArm", false, FaceSide.Front, 2, 0, 0f, 0f, 38, 63)]
    [InlineData("leftArm", false, FaceSide.Left, 0, 6, -90f, 0f, 39, 57)]
    [InlineData("leftArm", false, FaceSide.Bottom, 2, 0, 0f, -70f, 41, 51)]
    [InlineData("rightArm", true, FaceSide.Back, 2, 11, 180f, 0f, 53, 36)]
    [InlineData("leftArm", true, FaceSide.Back, 0, 0, 180f, 0f, 59, 63)]
    public void ThePencilPaintsTheTexelTheCellShows(string part, bool clothing, FaceSide side, int i, int j, float yaw, float pitch, int u, int v)
    {
        var h = new EditorHarness();
        h.Load(ArmSkins.For(ArmVariant.Slim));
        if (clothing) h.PressKey(KeyCode.C);
        h.editor.view.masterCavas.ClickButtonPencil();
        h.editor.controller.color.UpdateCurrentColor(Paint);
        h.LookFrom(yaw, pitch);
        h.Step();
        var before = h.character.CurrentPixelColors();

        h.Stroke(h.Cell(part, side, i, j, clothing));

        var after = h.character.CurrentPixelColors();
        var changed = new List<(int, int)>();
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++)
                if (before[x, y] != after[x, y]) changed.Add((x, 63 - y));
        Assert.Equal(new[] { (u, v) }, changed);
        Assert.Equal(Paint, after[u, 63 - v]);
    }
}

/// <summary>The arms are kept with the autosave, so a restart shows the same arms.</summary>
public sealed class ArmAutosaveTests : IDisposable
{
    private readonly StorageHarness s = new();
    public void Dispose() => s.Dispose();

    private static void Autosave(EditorHarness h)
    {
        h.host.Advance(h.world, AutoSaveController.FirstDelay + 0.1f);
        StorageHarness.FinishAutosave(h);
    }

    [Theory]
    [InlineData(ArmVariant.Slim, false, ArmVariant.Slim)]
    [InlineData(ArmVariant.Slim, true, ArmVariant.Classic)]
    [InlineData(ArmVariant.Classic, true, ArmVariant.Slim)]
    public void ARestartShowsTheArmsAndTheSkinAsTheyWere(ArmVariant opened, bool switched, ArmVariant expected)
    {
        var h = s.Start();
        h.host.Drop(s.Write("skin.png", ArmSkins.For(opened).EncodeToPNG()));
        h.Step();
        if (switched) h.PressKey(KeyCode.A);
        Assert.Equal(expected, h.character.arms.variant);
        var cells = h.character.CurrentPixelColors();
        Autosave(h);

        var next = s.Start();
        Assert.Equal(expected, next.character.arms.variant);
        Assert.Equal(cells, next.character.CurrentPixelColors());
    }

    [Theory]
    [InlineData("nonsense\n", ArmVariant.Slim, true)]
    [InlineData("", ArmVariant.Slim, true)]
    [InlineData(null, ArmVariant.Slim, false)]
    // Arms left by an older write without the skin's fingerprint, or another skin's: a crash between the renames.
    [InlineData("classic\n", ArmVariant.Slim, true)]
    [InlineData("slim\n", ArmVariant.Classic, true)]
    [InlineData("classic\nOTHER", ArmVariant.Slim, true)]
    [InlineData("slim\nOTHER", ArmVariant.Classic, true)]
    public void AnAutosaveWhoseArmsAreNotItsOwnIsShownWithTheArmsItsTexelsTell(string? armsFile, ArmVariant painted, bool noticed)
    {
        var image = ArmSkins.For(painted);
        File.WriteAllBytes(s.autosave, image.EncodeToPNG());
        // Another skin's fingerprint, as a write that ended before this PNG's would have left it.
        var other = ArmSkins.For(painted == ArmVariant.Slim ? ArmVariant.Classic : ArmVariant.Slim);
        var claimed = armsFile?.StartsWith("slim", StringComparison.Ordinal) == true ? ArmVariant.Slim : ArmVariant.Classic;
        armsFile = armsFile?.Replace("OTHER", Convert.ToHexStringLower(AutosaveHistory.Fingerprint(other, claimed)));
        if (armsFile != null) File.WriteAllText(Path.Combine(s.dataDir, AutosaveArms.FileName), armsFile);

        var h = s.Start();
        Assert.Equal(painted, h.character.arms.variant);
        Assert.Equal(ArmSkins.Shown(image, painted), h.character.CurrentPixelColors());
        Assert.False(h.editor.view.errorCanvas.gameObject.activeSelf);
        Assert.Equal(noticed ? 1 : 0, h.world.Log.Recent.Count(l => l.text.Contains(AutosaveArms.FileName, StringComparison.Ordinal)));
    }
}
