using System.Numerics;
using Main.Model;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;

namespace Voxiderm.Tests.Editor;

public class ModelLayoutTests
{
    [Fact]
    public void EachTexelOfTheLayoutIsShownByExactlyOneCell()
    {
        var h = new EditorHarness();
        h.Load(EditorHarness.EveryTexelItsOwn());
        h.Step();

        var shown = h.world.FindObjectsOfType<Pixel>(includeInactive: true).Select(p => (p, c: p.GetColor().ToColor32())).ToList();
        Assert.Equal(3264, shown.Count);
        Assert.Equal(3264, shown.Select(s => s.c).Distinct().Count());
        Assert.All(shown, s => Assert.Equal(SkinCells.TexelOf(s.p), (s.c.r / 4, s.c.g / 4)));
    }

    [Fact]
    public void TheSceneBuildsEveryFaceWithItsCells()
    {
        var h = new EditorHarness();
        var parts = h.character.bodyParts;
        Assert.Equal(72, parts.Length);
        Assert.Equal(36, parts.Count(p => p.isClothing));
        var cells = h.world.FindObjectsOfType<Pixel>(includeInactive: true);
        Assert.Equal(3264, cells.Count);
        Assert.All(cells, c =>
        {
            Assert.Equal("Pixel", c.tag);
            Assert.NotNull(c.GetComponent<QuadCollider>());
            Assert.Same(c.parent, c.transform.parent!.gameObject.GetComponent<BodyPart>());
            Assert.Equal(c.parent.isClothing, c.isClothing);
        });
    }

    [Fact]
    public void OnScreenTheCellsOfAFaceMeetEdgeToEdgeEachWhereItsTexelIs()
    {
        var h = new EditorHarness();
        var face = h.Face("body", false, FaceSide.Front);
        var cam = h.editor.camera;
        Vector2 Screen(Vector3 world) { var s = cam.WorldToScreenPoint(world); return new(s.X, s.Y); }
        Pixel? Under(Vector2 point) => h.world.Physics.RaycastFromScreen(point, out var hit) ? hit.gameObject.GetComponent<Pixel>() : null;
        for (int i = 0; i + 1 < face.width; i++)
            for (int j = 0; j + 1 < face.height; j++)
            {
                Vector3 at = face.GetPixel(i, j).transform.Position, right = face.GetPixel(i + 1, j).transform.Position,
                        up = face.GetPixel(i, j + 1).transform.Position;
                // Just short of the edge shared with the next cell along each direction, and just past it.
                Assert.Same(face.GetPixel(i, j), Under(Screen(Vector3.Lerp(at, right, 0.45f))));
                Assert.Same(face.GetPixel(i + 1, j), Under(Screen(Vector3.Lerp(at, right, 0.55f))));
                Assert.Same(face.GetPixel(i, j), Under(Screen(Vector3.Lerp(at, up, 0.45f))));
                Assert.Same(face.GetPixel(i, j + 1), Under(Screen(Vector3.Lerp(at, up, 0.55f))));
                Assert.Equal((i, j), (face.GetPixel(i, j).i, face.GetPixel(i, j).j));
            }
    }

    // Image coordinates (u, v from the top) of a face's corner texel, and where it must lie on its
    // body part: -1/+1 for the low/high side of the box along x (character's right is -x), y (up)
    // and z (front is -z), 0 for the face's own plane.
    [Theory]
    [InlineData("head", false, FaceSide.Front, 8, 8, -1, 1, 0)]     // top-left of the face: the character's right temple
    [InlineData("head", false, FaceSide.Front, 15, 15, 1, -1, 0)]   // bottom-right: the left side of the chin
    [InlineData("head", false, FaceSide.Top, 8, 7, -1, 0, -1)]      // the top's bottom row touches the front
    [InlineData("head", false, FaceSide.Bottom, 16, 7, -1, 0, -1)]  // the bottom runs as the top does
    [InlineData("head", false, FaceSide.Back, 24, 8, 1, 1, 0)]      // seen from behind, the left side comes first
    [InlineData("rightArm", false, FaceSide.Right, 40, 20, 0, 1, 1)] // outer side: the back edge comes first
    [InlineData("rightArm", false, FaceSide.Front, 44, 31, -1, -1, 0)] // the hand's end
    [InlineData("leftLeg", false, FaceSide.Left, 24, 52, 0, 1, -1)]  // outer side: the front edge comes first
    [InlineData("body", true, FaceSide.Front, 20, 36, -1, 1, 0)]
    public void FaceCornersLieWhereTheGameShowsThem(string part, bool clothing, FaceSide side, int u, int v, int sx, int sy, int sz)
    {
        var h = new EditorHarness();
        var face = h.Face(part, clothing, side);
        var cell = face.GetPixel(u - face.skinX, 63 - v - face.skinY);
        var partTransform = face.transform.parent!;
        var local = partTransform.InverseTransformPoint(cell.transform.Position);
        var layout = SkinLayout.Parts.Single(p => p.name == part);
        var half = new Vector3(layout.w, layout.h, layout.d) * SkinLayout.CellSize / 2;
        int Side(float value, float halfSize) => MathF.Abs(value) > halfSize - SkinLayout.CellSize * 0.75f ? Math.Sign(value) : 0;

        // The axis across the face's plane is on the face itself (0); the two others name the corner.
        var actual = (
            side is FaceSide.Left or FaceSide.Right ? 0 : Side(local.X, half.X),
            side is FaceSide.Top or FaceSide.Bottom ? 0 : Side(local.Y, half.Y),
            side is FaceSide.Front or FaceSide.Back ? 0 : Side(local.Z, half.Z));
        Assert.Equal((sx, sy, sz), actual);
    }

    [Fact]
    public void FacesSitOnTheOutsideOfTheirBoxAndClothingOutsideTheInnerLayer()
    {
        var h = new EditorHarness();
        foreach (var (side, axis, sign) in new[] { (FaceSide.Front, 2, -1), (FaceSide.Back, 2, 1), (FaceSide.Right, 0, -1), (FaceSide.Left, 0, 1), (FaceSide.Top, 1, 1), (FaceSide.Bottom, 1, -1) })
        {
            float Out(bool clothing)
            {
                var face = h.Face("head", clothing, side);
                var p = face.GetPixel(1, 1).transform.Position - h.character.head.Position;
                return sign * (axis == 0 ? p.X : axis == 1 ? p.Y : p.Z);
            }
            Assert.Equal(0.8f, Out(false), 3);
            Assert.True(Out(true) > Out(false) + 0.05f, $"{side}: the clothing must stand out of the head");
        }
    }

    [Fact]
    public void TheStartViewLooksAtTheFrontFromDistanceTen()
    {
        var h = new EditorHarness();
        var cam = h.editor.camera;
        var centre = h.character.transform.Position;
        Assert.Equal(10f, Vector3.Distance(cam.transform.Position, centre), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(centre - cam.transform.Position), cam.transform.Forward) > 0.9999f);
        Assert.True(Vector3.Dot(cam.transform.Forward, Vector3.UnitZ) > 0.9999f, "the camera faces the character's front");

        Assert.True(h.world.Physics.RaycastFromScreen(new Vector2(640, 400), out var hit));
        Assert.Equal("Pixel", hit.gameObject.tag);
        var face = hit.gameObject.GetComponent<Pixel>()!.parent;
        Assert.Same(h.Face("body", false, FaceSide.Front), face);

        // The whole character is in view.
        foreach (var p in h.world.FindObjectsOfType<Pixel>(includeInactive: true))
        {
            var s = cam.WorldToScreenPoint(p.transform.Position);
            Assert.InRange(s.X, 0, 1280);
            Assert.InRange(s.Y, 0, 800);
        }
    }

    [Fact]
    public void OnScreenTheFaceReadsAsInTheImage()
    {
        var h = new EditorHarness();
        var front = h.Face("head", false, FaceSide.Front);
        var cam = h.editor.camera;
        var topLeft = cam.WorldToScreenPoint(front.GetPixel(0, 7).transform.Position);
        var bottomRight = cam.WorldToScreenPoint(front.GetPixel(7, 0).transform.Position);
        Assert.True(topLeft.X < bottomRight.X && topLeft.Y < bottomRight.Y);
    }
}
