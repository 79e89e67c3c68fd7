using System.Numerics;
using Main.Controller;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Tools;

/// <summary>Moving the view and zooming where the pointer is, as a desktop user does it.</summary>
public class PanZoomTests
{
    private static Vector2 ScreenOfCentre(EditorHarness h)
    {
        var s = h.editor.camera.WorldToScreenPoint(h.character.transform.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The cell a ray from the main camera through <paramref name="screen"/> meets first.</summary>
    private static Pixel? CellAt(EditorHarness h, Vector2 screen) =>
        h.world.Physics.Raycast(h.editor.camera.ScreenPointToRay(screen), out var hit, _ => true) ? hit.gameObject.GetComponent<Pixel>() : null;

    public static TheoryData<int, bool> PanGestures => new() { { 2, false }, { 1, true } };

    [Theory]
    [MemberData(nameof(PanGestures))]
    public void MiddleDragAndShiftRightDragMoveTheViewWithThePointerAndHomeBringsItBack(int button, bool shift)
    {
        var h = new EditorHarness();
        h.editor.view.masterCavas.ClickButtonPencil();
        h.Step();
        var camera = h.editor.camera.transform;
        var (position, rotation) = (camera.Position, camera.Rotation);
        var before = h.character.CurrentPixelColors();
        var centre = ScreenOfCentre(h);
        var delta = new Vector2(-120, 70);
        // Over the model's body, where the pencil would paint with the left button.
        h.DragWith(button, new Vector2(640, 400), delta, shift);
        // The model's centre moved with the pointer, the view did not turn, nothing was painted.
        Assert.True(Vector2.Distance(centre + delta, ScreenOfCentre(h)) < 0.01f, $"the centre is at {ScreenOfCentre(h)}");
        Assert.True(Quaternion.Dot(rotation, camera.Rotation) > 0.99999f);
        Assert.Equal(before, h.character.CurrentPixelColors());
        Assert.Equal(0, h.editor.controller.undoRedo.UndoCount);

        // An orbit turns the model where it now stands on the screen, at the same distance from it.
        h.DragWith(1, new Vector2(640, 400), new Vector2(50, 0));
        Assert.True(h.editor.controller.camera.Yaw > 1f);
        Assert.True(Vector2.Distance(centre + delta, ScreenOfCentre(h)) < 0.01f);

        h.host.Tap(KeyCode.Home);
        h.Step();
        Assert.True(Vector3.Distance(position, camera.Position) < 1e-3f);
        Assert.Equal(Vector2.Zero, h.editor.controller.camera.Pan);
    }

    [Fact]
    public void APanStopsWithTheModelStillInTheWindowAndCannotStartOnAControl()
    {
        var h = new EditorHarness();
        h.DragWith(2, new Vector2(640, 400), new Vector2(-2000, 1500));
        var centre = ScreenOfCentre(h);
        Assert.InRange(centre.X, 0, h.host.ScreenWidth);
        Assert.InRange(centre.Y, 0, h.host.ScreenHeight);
        Assert.True(centre.X < 100 && centre.Y > 700, $"the centre stopped at {centre}");

        h.host.Tap(KeyCode.Home);
        h.Step();
        var undo = h.editor.view.masterCavas.buttonUndo.gameObject.GetComponent<Voxiderm.Engine.UI.RectLayout>()!.screenRect.center;
        h.DragWith(2, undo, new Vector2(0, 200));
        Assert.Equal(Vector2.Zero, h.editor.controller.camera.Pan);
    }

    public static TheoryData<float, float, float> WheelSteps => new()
    {
        // Notches in, notches out, and in past the nearest distance (the last notches do nothing).
        { 3, 7f, 0 },
        { -4, 14f, 0 },
        { 8, CameraController.NearestDistance, 0 },
        // The same with the model moved aside first.
        { 3, 7f, 150 },
    };

    [Theory]
    [MemberData(nameof(WheelSteps))]
    public void TheWheelKeepsTheCellUnderThePointerUnderIt(float notches, float distance, float panFirst)
    {
        var h = new EditorHarness();
        if (panFirst != 0) h.DragWith(2, new Vector2(640, 400), new Vector2(panFirst, 0));
        // The left eye's corner, away from the window's centre.
        var cell = h.Cell("head", FaceSide.Front, 1, 4);
        var pointer = h.ScreenOf(cell);
        Assert.True(Vector2.Distance(pointer, new Vector2(640, 400)) > 20);
        h.host.MoveMouse(pointer);
        h.Step();
        for (int k = 0; k < Math.Abs(notches); k++)
        {
            h.host.Scroll(Math.Sign(notches));
            h.Step();
        }
        Assert.Equal(distance, h.editor.controller.camera.distance, 3);
        Assert.True(Vector2.Distance(pointer, h.ScreenOf(cell)) < 0.01f, $"the cell moved to {h.ScreenOf(cell)} from {pointer}");
        Assert.Same(cell, CellAt(h, pointer));
    }

    [Fact]
    public void PlusAndMinusZoomTowardTheWindowsCentre()
    {
        var h = new EditorHarness();
        // The model moved aside, so the centre of the window is on one of its arms.
        h.DragWith(2, new Vector2(640, 400), new Vector2(90, -30));
        var centre = new Vector2(h.host.ScreenWidth / 2f, h.host.ScreenHeight / 2f);
        var cell = CellAt(h, centre)!;
        Assert.NotNull(cell);
        var at = h.ScreenOf(cell);
        var offCentre = at - centre;
        h.host.Type("+");
        h.Step();
        h.host.Type("+");
        h.Step();
        Assert.Equal(8f, h.editor.controller.camera.distance, 3);
        // What is in the middle stays in the middle; what is beside it moves away from it.
        Assert.Same(cell, CellAt(h, centre));
        Assert.True((h.ScreenOf(cell) - centre).Length() > offCentre.Length());
        Assert.True(Vector2.Dot(h.ScreenOf(cell) - centre, offCentre) > 0);
    }

    /// <summary>Keys, the face of the model that then looks straight at the camera, and the world direction from the model to the camera.</summary>
    public static TheoryData<KeyCode, bool, string, FaceSide, float, float, float> KeypadViews => new()
    {
        { KeyCode.Keypad1, false, "head", FaceSide.Front, 0, 0, -1 },
        { KeyCode.Keypad1, true, "head", FaceSide.Back, 0, 0, 1 },
        // The model's own right: the side its right arm is on.
        { KeyCode.Keypad3, false, "rightArm", FaceSide.Right, -1, 0, 0 },
        { KeyCode.Keypad3, true, "leftArm", FaceSide.Left, 1, 0, 0 },
        { KeyCode.Keypad7, false, "head", FaceSide.Top, 0, 1, 0 },
        { KeyCode.Keypad7, true, "leftLeg", FaceSide.Bottom, 0, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(KeypadViews))]
    public void TheKeypadTurnsTheViewToEachSideKeepingTheZoomAndTheMenuDoesTheSame(KeyCode key, bool ctrl, string part, FaceSide side, float x, float y, float z)
    {
        var h = new EditorHarness();
        h.DragWith(1, new Vector2(640, 400), new Vector2(70, 40));
        h.editor.controller.camera.ZoomIn();
        void AssertView()
        {
            var toCamera = Vector3.Normalize(h.editor.camera.transform.Position - h.character.transform.Position);
            Assert.True(Vector3.Dot(toCamera, new Vector3(x, y, z)) > 0.9999f, $"the camera looks from {toCamera}");
            Assert.Equal(9f, h.editor.controller.camera.distance, 3);
            // The face named so is the one seen in the middle of its part.
            var face = h.Face(part, false, side);
            var cell = face.GetPixel(face.width / 2, face.height / 2);
            Assert.Same(cell, CellAt(h, h.ScreenOf(cell)));
        }

        if (ctrl) h.host.KeyDown(KeyCode.LeftControl);
        h.host.Tap(key);
        h.Step();
        if (ctrl) h.host.KeyUp(KeyCode.LeftControl);
        h.Step();
        AssertView();

        // The house button's small menu names the same key and gives the same view.
        h.host.Tap(KeyCode.Home);
        h.Step();
        h.editor.controller.camera.ZoomIn();
        var menuButton = Ui.ButtonNamed(h.editor.view.masterCavas, "Button Views")!;
        h.Click(menuButton);
        string keyLabel = (ctrl ? "Ctrl+" : "") + "Keypad " + (key == KeyCode.Keypad1 ? "1" : key == KeyCode.Keypad3 ? "3" : "7");
        var row = h.world.FindObjectsOfType<Voxiderm.Engine.UI.Button>()
            .Single(b => b.gameObject.activeInHierarchy && b.gameObject.name.StartsWith("View ")
                && b.gameObject.GetComponentsInChildren<Voxiderm.Engine.UI.Text>().Any(t => t.text == keyLabel));
        h.Click(row);
        Assert.False(row.gameObject.activeInHierarchy);
        AssertView();
    }
}
