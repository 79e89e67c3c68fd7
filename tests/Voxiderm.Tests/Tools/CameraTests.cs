using System.Numerics;
using Main.Controller;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Tools;

public class CameraTests
{
    [Theory]
    [InlineData(-400f, -40f)]
    [InlineData(400f, 40f)]
    [InlineData(-800f, -90f)]
    [InlineData(350f, 90f)]
    [InlineData(45f, 45f)]
    [InlineData(-90f, -90f)]
    public void ClampAngleWrapsOnceThenClamps(float angle, float expected) =>
        Assert.Equal(expected, CameraController.ClampAngle(angle, -90, 90));

    private static float Distance(EditorHarness h) =>
        Vector3.Distance(h.editor.camera.transform.Position, h.character.transform.Position);

    /// <summary>Drags with the left button held by <paramref name="delta"/> pixels over a few frames.</summary>
    private static void Drag(EditorHarness h, Vector2 from, Vector2 delta, int frames = 4)
    {
        h.host.MoveMouse(from);
        h.Step();
        h.host.Press();
        h.Step();
        for (int k = 1; k <= frames; k++)
        {
            h.host.MoveMouse(from + delta * k / frames);
            h.Step();
        }
        h.host.Release();
        h.Step();
    }

    /// <summary>The yaw after a fresh editor is dragged sideways by <paramref name="pixels"/>.</summary>
    private static float YawAfterDrag(float pixels)
    {
        var h = new EditorHarness();
        Drag(h, new Vector2(700, 500), new Vector2(pixels, 0));
        return h.editor.controller.camera.Yaw;
    }

    [Fact]
    public void DraggingTurnsTheViewAroundTheCharacterAtTheSameDistance()
    {
        var h = new EditorHarness();
        var cam = h.editor.controller.camera;
        var startRight = h.editor.camera.transform.Right;
        Drag(h, new Vector2(700, 500), new Vector2(40, 0));
        // Dragging to the right swings the camera round to its left, so the model turns with the pointer.
        Assert.True(cam.Yaw > 0);
        Assert.True(Vector3.Dot(h.editor.camera.transform.Position - h.character.transform.Position, startRight) < 0);
        Assert.Equal(10f, Distance(h), 3);
        var toCentre = Vector3.Normalize(h.character.transform.Position - h.editor.camera.transform.Position);
        Assert.True(Vector3.Dot(toCentre, h.editor.camera.transform.Forward) > 0.9999f);
        // Twice the drag, twice the turn; the other way, the other way round.
        Assert.Equal(2 * YawAfterDrag(20), YawAfterDrag(40), 2);
        Assert.Equal(-YawAfterDrag(40), YawAfterDrag(-40), 2);
    }

    [Fact]
    public void PitchStopsAtTheLimits()
    {
        var h = new EditorHarness();
        var cam = h.editor.controller.camera;
        Drag(h, new Vector2(700, 300), new Vector2(0, 400));   // moving down raises the pitch
        Assert.Equal(90f, cam.Pitch, 3);
        Drag(h, new Vector2(700, 700), new Vector2(0, -700));
        Assert.Equal(-90f, cam.Pitch, 3);
    }

    [Fact]
    public void ASceneCameraTiltedUpwardsJumpsToLookingDownOnTheFirstTurn()
    {
        var h = new EditorHarness(beforeFirstFrame: e => e.camera.transform.EulerAngles = new Vector3(-10, 0, 0));
        var cam = h.editor.controller.camera;
        Assert.Equal(350f, cam.Pitch, 2);
        Drag(h, new Vector2(700, 500), new Vector2(1, 0), frames: 1);
        Assert.Equal(90f, cam.Pitch, 3);
    }

    [Fact]
    public void TurningIsTwiceAsFastAtTwiceTheDistance()
    {
        var near = new EditorHarness();
        for (int k = 0; k < 5; k++) near.editor.controller.camera.ZoomIn();
        var far = new EditorHarness();
        Drag(near, new Vector2(700, 500), new Vector2(30, 0));
        Drag(far, new Vector2(700, 500), new Vector2(30, 0));
        Assert.Equal(2 * near.editor.controller.camera.Yaw, far.editor.controller.camera.Yaw, 2);
    }

    [Fact]
    public void ZoomStopsBeforeEnteringTheModelAndBeforeLosingIt()
    {
        var h = new EditorHarness();
        var cam = h.editor.controller.camera;
        for (int k = 0; k < 10; k++) cam.ZoomIn();
        Assert.Equal(CameraController.NearestDistance, Distance(h), 3);
        // Even looking straight down, the nearest camera stays outside every cell of the model.
        Drag(h, new Vector2(700, 300), new Vector2(0, 400));
        var eye = h.editor.camera.transform.Position;
        float nearestCell = h.world.FindObjectsOfType<Main.View.Pixel>().Min(p => Vector3.Distance(p.transform.Position, eye));
        Assert.True(nearestCell > 1f, $"the camera is {nearestCell} from a cell");
        var toCentre = h.character.transform.Position - eye;
        Assert.True(Vector3.Dot(toCentre, h.editor.camera.transform.Forward) > 0);

        for (int k = 0; k < 40; k++) cam.ZoomOut();
        Assert.Equal(CameraController.FarthestDistance, Distance(h), 3);
    }

    [Fact]
    public void NoTurningWhileABlockingPanelIsOpenOrAnotherToolIsActive()
    {
        var h = new EditorHarness();
        var cam = h.editor.controller.camera;
        h.editor.view.bodyPartsViewer.gameObject.SetActive(true);
        Drag(h, new Vector2(1100, 700), new Vector2(40, 0));
        Assert.Equal(0f, cam.Yaw, 3);
        h.editor.view.bodyPartsViewer.gameObject.SetActive(false);
        h.editor.view.masterCavas.ClickButtonPencil();
        Drag(h, new Vector2(1100, 700), new Vector2(40, 0));
        Assert.Equal(0f, cam.Yaw, 3);
        // Zoom still works in every mode.
        h.editor.view.masterCavas.ClickButtonZoomOut();
        Assert.Equal(11f, Distance(h), 3);
    }

    [Fact]
    public void ADragThatBeginsOnAControlDoesNotTurnTheView()
    {
        var h = new EditorHarness();
        var undo = h.editor.view.masterCavas.buttonUndo.gameObject.GetComponent<Voxiderm.Engine.UI.RectLayout>()!.screenRect.center;
        Drag(h, undo, new Vector2(0, 300));
        Assert.Equal(0f, h.editor.controller.camera.Yaw, 3);
        Assert.Equal(0f, h.editor.controller.camera.Pitch, 3);
        Drag(h, new Vector2(700, 500), new Vector2(40, 0));
        Assert.True(h.editor.controller.camera.Yaw > 1f);
    }

    [Fact]
    public void OnAPhoneTheFirstMovementOfEachTouchIsDropped()
    {
        var h = new EditorHarness(beforeFirstFrame: e => ((HeadlessHost)e.world.Host).Platform = RuntimePlatform.Android);
        var cam = h.editor.controller.camera;
        var p = new Vector2(900, 500);
        h.host.SetTouches(new Touch(0, p, Vector2.Zero, TouchPhase.Began));
        h.Step();
        h.host.SetTouches(new Touch(0, p + new Vector2(10, 0), new Vector2(10, 0), TouchPhase.Moved));
        h.Step();
        Assert.Equal(0f, cam.Yaw, 3);
        h.host.SetTouches(new Touch(0, p + new Vector2(20, 0), new Vector2(10, 0), TouchPhase.Moved));
        h.Step();
        // The second movement turns the view as a mouse drag of the same length does.
        float tenPixels = YawAfterDrag(10);
        Assert.True(tenPixels > 0);
        Assert.Equal(tenPixels, cam.Yaw, 2);
        // A new touch drops its first movement again.
        h.host.SetTouches(new Touch(1, p, Vector2.Zero, TouchPhase.Began));
        h.Step();
        h.host.SetTouches(new Touch(1, p + new Vector2(10, 0), new Vector2(10, 0), TouchPhase.Moved));
        h.Step();
        Assert.Equal(tenPixels, cam.Yaw, 2);
        h.host.SetTouches();
    }
}
