using System.Numerics;
using Main.Controller;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Tools;

public class PoseTests
{
    private static Vector3 OnModel(EditorHarness h, Pixel cell) => h.character.transform.InverseTransformPoint(cell.transform.Position);

    // Faces that lie against another part standing: the body's sides under the arms, the arms' and legs' inner sides.
    // Each row: the face, its twin on the other side, and a view that shows it in the pose.
    [Theory]
    [InlineData("body", FaceSide.Right, "body", FaceSide.Left, 30, 0)]
    [InlineData("rightArm", FaceSide.Left, "leftArm", FaceSide.Right, -150, -30)]
    [InlineData("rightLeg", FaceSide.Left, "leftLeg", FaceSide.Right, -150, 0)]
    [InlineData("leftLeg", FaceSide.Right, "rightLeg", FaceSide.Left, 30, -30)]
    public void ThePoseShowsTheCoveredSidesAndTheyArePaintedMirroredAsStanding(string part, FaceSide side, string twinPart, FaceSide twinSide, float yaw, float pitch)
    {
        var h = new EditorHarness();
        var face = h.Face(part, false, side);
        var cell = face.GetPixel(face.width / 2, face.height / 2);
        var standing = OnModel(h, cell);
        h.LookFrom(yaw, pitch);
        h.Step();
        Assert.NotSame(cell, CellPick.Under(h.world, h.ScreenOf(cell))); // standing, another part covers it

        h.Keys("O M B");
        Assert.True(h.editor.controller.pose.painting);
        h.Stroke(cell);
        var paint = h.editor.controller.color.currentColor;
        Assert.Equal(paint, cell.GetColor());
        var twin = h.Face(twinPart, false, twinSide);
        var mirrored = twin.CellsOf(paint).Select(ij => twin.GetPixel(ij.Item1, ij.Item2)).Single();

        // O again: the model stands, every cell where it was; the mirrored cell is the painted one's reflection.
        h.Keys("O");
        Assert.Equal(standing, OnModel(h, cell));
        var reflected = OnModel(h, mirrored);
        Assert.Equal(-standing.X, reflected.X, 3);
        Assert.Equal(standing.Y, reflected.Y, 3);
        Assert.Equal(standing.Z, reflected.Z, 3);
    }
}
