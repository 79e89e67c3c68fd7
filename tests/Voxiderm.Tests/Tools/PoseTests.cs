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

    [Fact]
    public void TheWalkSwingsArmsAgainstLegsUntilWAgainOrAStrokeAndChangesNoTexel()
    {
        var h = new EditorHarness();
        var rightHand = h.Cell("rightArm", FaceSide.Front, 1, 0);
        var leftFoot = h.Cell("leftLeg", FaceSide.Front, 1, 0);
        var rightFoot = h.Cell("rightLeg", FaceSide.Front, 1, 0);
        var hand0 = OnModel(h, rightHand);
        var left0 = OnModel(h, leftFoot);
        var right0 = OnModel(h, rightFoot);
        var skin = h.character.cells.Snapshot();
        int steps = h.editor.controller.undoRedo.UndoCount;

        h.Keys("W");
        h.Step((int)(PoseController.StepSeconds / 4 / h.frameSeconds) - 2); // a quarter of a step: the widest swing
        // The character faces -z: the right arm and the left leg forward, the right leg back.
        Assert.True(OnModel(h, rightHand).Z < hand0.Z - 0.5f);
        Assert.True(OnModel(h, leftFoot).Z < left0.Z - 0.5f);
        Assert.True(OnModel(h, rightFoot).Z > right0.Z + 0.5f);
        h.Step((int)(PoseController.StepSeconds / 2 / h.frameSeconds));
        Assert.True(OnModel(h, rightHand).Z > hand0.Z + 0.5f); // half a step on, the other way

        h.Keys("W");
        Assert.False(h.editor.controller.pose.walking);
        Assert.Equal(hand0, OnModel(h, rightHand));
        Assert.Equal(right0, OnModel(h, rightFoot));
        Assert.Equal(skin, h.character.cells.Snapshot());
        Assert.Equal(steps, h.editor.controller.undoRedo.UndoCount);

        // In the pose, a stroke stops the walk: the limbs go back to the pose, and the stroke paints where it is pressed.
        h.Keys("O");
        var posedHand = OnModel(h, rightHand);
        h.Keys("W B");
        h.Step(10);
        Assert.NotEqual(posedHand, OnModel(h, rightHand));
        var body = h.Cell("body", FaceSide.Front, 3, 5);
        h.Stroke(body);
        Assert.False(h.editor.controller.pose.walking);
        Assert.Equal(posedHand, OnModel(h, rightHand));
        Assert.Equal(h.editor.controller.color.currentColor, body.GetColor());
    }
}
