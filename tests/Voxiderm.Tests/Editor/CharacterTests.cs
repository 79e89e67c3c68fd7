using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;

namespace Voxiderm.Tests.Editor;

public class CharacterTests
{
    private static readonly Color32 Red = new(200, 10, 20, 255);

    [Fact]
    public void HalfTransparentCellIsNotDrawnButReachesTheSavedImage()
    {
        var h = new EditorHarness();
        var (face, i, j) = h.CellOf(20, 40); // a texel of the body front
        var cell = face.GetPixel(i, j);
        var batch = cell.GetComponentInParentBatch();
        int visibleBefore = batch.VisibleCount;

        cell.ChangeColor(new Color(1, 0, 0, 0.5f));
        Assert.False(cell.IsRendered);
        Assert.Equal(visibleBefore - 1, batch.VisibleCount);

        h.character.UpdateSkinFromPixels();
        Assert.Equal(new Color32(255, 0, 0, 128), h.character.skin.GetPixel32(20, 40));
        ImageDecoder.TryDecode(h.character.skin.EncodeToPNG(), out var back);
        Assert.Equal(new Color32(255, 0, 0, 128), back!.GetPixel32(20, 40));

        cell.ChangeColor(Color.Black);
        Assert.True(cell.IsRendered);
        Assert.Equal(visibleBefore, batch.VisibleCount);
    }

    [Theory]
    [InlineData(false, 1f, 1f, 1f, 1f, true)]
    [InlineData(true, 0f, 0f, 0f, 0f, false)]
    public void EraseGivesWhiteInsideAndNothingOnTheClothing(bool clothing, float r, float g, float b, float a, bool drawn)
    {
        var h = new EditorHarness();
        h.editor.controller.clothing.ToggleClothing();
        var face = h.Face("body", clothing, FaceSide.Front);
        face.SetPixelColor(3, 4, Color.Black);
        var cell = face.GetPixel(3, 4);
        cell.Erase();

        Assert.Equal(new Color(r, g, b, a), cell.GetColor());
        Assert.Equal(drawn, cell.IsRendered);
        var snapshot = h.character.CurrentPixelColors();
        Assert.Equal(new Color(r, g, b, a), snapshot[face.skinX + 3, face.skinY + 4]);
    }

    [Fact]
    public void EraseFollowsTheFaceNotTheCellsCopyOfTheFlag()
    {
        var h = new EditorHarness();
        var cell = h.Face("head", false, FaceSide.Front).GetPixel(0, 0);
        cell.isClothing = true;
        cell.Erase();
        Assert.Equal(Color.White, cell.GetColor());
    }

    [Fact]
    public void TexelsOutsideEveryFaceComeOutTransparent()
    {
        var h = new EditorHarness();
        h.Load(EditorHarness.Filled(Red));
        h.character.UpdateSkinFromPixels();

        var covered = new bool[64, 64];
        foreach (var f in SkinLayout.AllFaces())
            for (int x = 0; x < f.width; x++)
                for (int y = 0; y < f.height; y++)
                    covered[f.skinX + x, f.skinY + y] = true;
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++)
                Assert.Equal(covered[x, y] ? Red : new Color32(0, 0, 0, 0), h.character.skin.GetPixel32(x, y));
    }

    [Fact]
    public void ClothingHiddenAtStartIsStillBuiltSoASaveKeepsIt()
    {
        var h = new EditorHarness();
        Assert.False(h.character.headCloth.gameObject.activeSelf);
        Assert.All(h.character.bodyParts, f => Assert.True(f.HasPixelsData()));

        var expected = h.world.Resources.LoadImage("Skins/steve");
        h.character.UpdateSkinFromPixels();
        // The hair tufts of the head's clothing layer survive the save.
        int opaqueClothing = 0;
        foreach (var f in SkinLayout.AllFaces().Where(f => f.isClothing))
            for (int x = 0; x < f.width; x++)
                for (int y = 0; y < f.height; y++)
                {
                    var want = expected.GetPixel32(f.skinX + x, f.skinY + y);
                    Assert.Equal(want, h.character.skin.GetPixel32(f.skinX + x, f.skinY + y));
                    if (want.a == 255) opaqueClothing++;
                }
        Assert.True(opaqueClothing > 0);
    }

    [Fact]
    public void AFaceNeverShownIsUnbuiltYetItsTexelsStayTheSkinsAndItShowsTheNewestSkinWhenShown()
    {
        var h = new EditorHarness(beforeFirstFrame: e => e.character.leftArm.gameObject.SetActive(false));
        var arm = h.character.leftArm.GetComponentInChildrenInactive();
        Assert.All(arm, f => Assert.False(f.HasPixelsData()));
        var front = h.Face("leftArm", false, FaceSide.Front);

        Assert.Equal(Color.Clear, front.GetPixelColor(0, 0));
        var held = h.character.document.Get(front.skinX, front.skinY);
        front.SetPixelColor(0, 0, Color.Black); // tolerated, does nothing
        // The document keeps the arm's texels, so a save never drops a face that was not built.
        var snapshot = h.character.CurrentPixelColors();
        Assert.NotEqual(Color.Clear, held);
        Assert.Equal(held, snapshot[front.skinX, front.skinY]);

        h.Load(EditorHarness.Filled(Red));
        h.character.leftArm.gameObject.SetActive(true);
        h.Step();
        Assert.All(arm, f => Assert.True(f.HasPixelsData()));
        Assert.Equal(Red.ToColor(), front.GetPixelColor(2, 5));
        Assert.Equal(Red.ToColor(), h.character.CurrentPixelColors()[front.skinX + 2, front.skinY + 5]);
    }

    [Fact]
    public void LoadingPushesTheImageIntoBuiltCellsAndRemembersTheLoadedColour()
    {
        var h = new EditorHarness();
        var img = EditorHarness.Filled(Red);
        img.SetPixel32(20, 30, new Color32(1, 2, 3, 255));
        h.Load(img);
        var (face, i, j) = h.CellOf(20, 30);
        var cell = face.GetPixel(i, j);
        Assert.Equal(Color.FromBytes(1, 2, 3), cell.GetColor());
        Assert.Equal(Color.FromBytes(1, 2, 3), new Color(cell.r0, cell.g0, cell.b0, cell.a0));
        Assert.Equal(Color.FromBytes(1, 2, 3), h.character.GetColor(20, 30));
    }

    [Fact]
    public void PaintingAnImageOfAnotherSizeChangesNothing()
    {
        var h = new EditorHarness();
        var before = h.character.skin.ToRgbaTopDown();
        h.character.Paint64x64TextureOnSkin(EditorHarness.Filled(Red, 64, 32));
        h.character.Paint64x64TextureOnSkin(EditorHarness.Filled(Red, 65, 64));
        Assert.Equal(before, h.character.skin.ToRgbaTopDown());
    }

    [Fact]
    public void LoadSteveSkinRestoresTheDefaultIntoTheDocumentAndTheCellsShowIt()
    {
        var h = new EditorHarness();
        h.Load(EditorHarness.Filled(Red));
        h.character.LoadSteveSkin();
        var steve = h.world.Resources.LoadImage("Skins/steve");
        var body = h.Face("body", false, FaceSide.Front);
        Assert.Equal(steve.GetPixel(body.skinX, body.skinY), body.GetPixelColor(0, 0));
        // Texels that no face shows are transparent, whatever the picture holds there.
        Assert.Equal(Color.Clear, h.character.document.Get(0, 63));
        Assert.Equal(steve.GetPixel32(8, 55), h.character.skin.GetPixel32(8, 55));
    }
}

internal static class TestExtensions
{
    public static MeshBatch GetComponentInParentBatch(this Pixel p) => p.gameObject.GetComponentInParent<MeshBatch>()!;

    public static List<BodyPart> GetComponentInChildrenInactive(this Voxiderm.Engine.Transform t) =>
        t.gameObject.GetComponentsInChildren<BodyPart>(includeInactive: true);
}
