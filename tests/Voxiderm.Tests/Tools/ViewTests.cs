using System.Numerics;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Tools;

/// <summary>The view as a desktop user handles it: right-drag orbit, Home, and the toolbar showing the editor's state.</summary>
public class ViewTests
{
    private static void RightDrag(EditorHarness h, Vector2 from, Vector2 delta)
    {
        h.host.MoveMouse(from);
        h.Step();
        h.host.Press(1);
        h.Step();
        for (int k = 1; k <= 4; k++)
        {
            h.host.MoveMouse(from + delta * k / 4);
            h.Step();
        }
        h.host.Release(1);
        h.Step();
    }

    public static TheoryData<string> Modes => new() { "pencil", "bucket", "eraser", "dropper", "orbit" };

    [Theory]
    [MemberData(nameof(Modes))]
    public void ARightDragTurnsTheViewInEveryModeAndPaintsNothing(string mode)
    {
        var h = new EditorHarness();
        var m = h.editor.view.masterCavas;
        Action click = mode switch
        {
            "pencil" => m.ClickButtonPencil, "bucket" => m.ClickButtonBucket, "eraser" => m.ClickButtonEraser,
            "dropper" => m.ClickButtonDropper, _ => m.ClickButtonRotate,
        };
        click();
        h.Step();
        var before = h.character.CurrentPixelColors();
        var colour = h.editor.controller.color.currentColor;
        // Over the model's body, so a left button would paint here.
        RightDrag(h, new Vector2(640, 400), new Vector2(40, 0));
        Assert.True(h.editor.controller.camera.Yaw > 1f);
        Assert.Equal(before, h.character.CurrentPixelColors());
        Assert.Equal(colour, h.editor.controller.color.currentColor);
        Assert.Equal(0, h.editor.controller.undoRedo.UndoCount);
    }

    [Fact]
    public void ARightDragThatBeginsOnAControlOrUnderAPanelDoesNotTurn()
    {
        var h = new EditorHarness();
        var undo = h.editor.view.masterCavas.buttonUndo.gameObject.GetComponent<RectLayout>()!.screenRect.center;
        RightDrag(h, undo, new Vector2(0, 200));
        Assert.Equal(0f, h.editor.controller.camera.Yaw, 3);
        h.editor.view.bodyPartsViewer.gameObject.SetActive(true);
        RightDrag(h, new Vector2(1100, 700), new Vector2(40, 0));
        Assert.Equal(0f, h.editor.controller.camera.Yaw, 3);
    }

    [Fact]
    public void HomeAndItsButtonBringBackTheStartView()
    {
        var h = new EditorHarness();
        var camera = h.editor.camera.transform;
        var (position, rotation) = (camera.Position, camera.Rotation);
        void Wander()
        {
            RightDrag(h, new Vector2(640, 400), new Vector2(60, 30));
            h.editor.controller.camera.ZoomOut();
            Assert.True(Vector3.Distance(position, camera.Position) > 1f);
        }

        Wander();
        h.host.Tap(KeyCode.Home);
        h.Step();
        Assert.True(Vector3.Distance(position, camera.Position) < 1e-3f);
        Assert.True(Quaternion.Dot(rotation, camera.Rotation) > 0.99999f);

        Wander();
        h.Click(h.editor.view.masterCavas.gameObject.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "Button Home"));
        Assert.True(Vector3.Distance(position, camera.Position) < 1e-3f);
    }

    [Fact]
    public void UndoAndRedoAreDimmedWithNothingToDoAndTheLayerButtonsShowWhatIsShown()
    {
        var h = new EditorHarness();
        var m = h.editor.view.masterCavas;
        bool Enabled(CircleButton b) => b.gameObject.GetComponent<Button>()!.interactable;
        bool Ringed(CircleButton b) => b.selectorRing.color == b.selectColor;
        Assert.False(Enabled(m.buttonUndo));
        Assert.False(Enabled(m.buttonRedo));

        m.ClickButtonPencil();
        h.Stroke(h.Cell("body", FaceSide.Front, 2, 2));
        Assert.True(Enabled(m.buttonUndo));
        Assert.False(Enabled(m.buttonRedo));
        h.Click(m.buttonUndo);
        Assert.False(Enabled(m.buttonUndo));
        Assert.True(Enabled(m.buttonRedo));
        // A dimmed button does nothing when clicked.
        h.Click(m.buttonUndo);
        Assert.Equal(1, h.editor.controller.undoRedo.RedoCount);

        Assert.False(Ringed(m.buttonClothing));
        h.Click(m.buttonClothing);
        Assert.True(Ringed(m.buttonClothing));

        Assert.False(Ringed(m.buttonBody));
        h.editor.view.bodyPartsViewer.ToggleLeftArm();
        h.Step();
        Assert.True(Ringed(m.buttonBody));
        h.editor.view.bodyPartsViewer.ToggleLeftArm();
        h.Step();
        Assert.False(Ringed(m.buttonBody));
    }
}

/// <summary>Keys pressed while a button is held on the model wait for nothing and do nothing.</summary>
public class StrokeShortcutTests
{
    public static TheoryData<KeyCode[]> Keys => new()
    {
        new[] { KeyCode.LeftControl, KeyCode.Z },
        new[] { KeyCode.E },
        new[] { KeyCode.H },
        new[] { KeyCode.C },
        new[] { KeyCode.LeftControl, KeyCode.N },
        new[] { KeyCode.Home },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void NoShortcutActsInTheMiddleOfAStroke(KeyCode[] keys)
    {
        var h = new EditorHarness();
        var m = h.editor.view.masterCavas;
        m.ClickButtonPencil();
        h.Stroke(h.Cell("body", FaceSide.Front, 1, 1));
        h.editor.controller.camera.ZoomOut(); // away from the start view, which Home brings back
        var undo = h.editor.controller.undoRedo;
        var camera = h.editor.camera.transform.Position;
        bool clothing = h.editor.controller.clothing.ClothingOn;

        h.Press(h.Cell("body", FaceSide.Front, 3, 3));
        h.host.Tap(keys);
        h.Step();
        h.MoveTo(h.Cell("body", FaceSide.Front, 5, 3));
        h.Release();

        Assert.True(h.editor.controller.pencil.gameObject.activeSelf);
        Assert.False(h.editor.view.bodyPartsViewer.gameObject.activeSelf);
        Assert.False(h.editor.view.newCharacter.gameObject.activeSelf);
        Assert.Equal(clothing, h.editor.controller.clothing.ClothingOn);
        Assert.Equal(camera, h.editor.camera.transform.Position);
        Assert.Equal((3, 0), (undo.UndoCount, undo.RedoCount));
        Assert.Equal(h.editor.controller.color.currentColor, h.Cell("body", FaceSide.Front, 4, 3).GetColor());

        // After the release the keys work again.
        h.host.Tap(KeyCode.LeftControl, KeyCode.Z);
        h.Step();
        Assert.Equal(2, undo.UndoCount);
    }
}

/// <summary>Where the clothing of two parts meets, the cell a click paints is the one drawn in front there.</summary>
public class ClothingSeamTests
{
    // Points on the front of the clothing layer, in texels from the body's centre: the strip where
    // a sleeve meets the jacket at the shoulder, and where the legs meet below the jacket and
    // between each other.
    public static TheoryData<string, float, float> Seams => new()
    {
        { "left shoulder", 3.9f, 4f },
        { "right shoulder", -4.1f, 2f },
        { "between the legs", 0.1f, -12f },
        { "between the legs", -0.15f, -9f },
        { "leg under the jacket", 2f, -6.1f },
    };

    [Theory]
    [MemberData(nameof(Seams))]
    public void TheNearestCellIsPickedAndNoOtherTiesWithIt(string seam, float x, float y)
    {
        var h = new EditorHarness();
        // Clothing that shows everywhere, so that every clothing cell is drawn and takes the pick.
        foreach (var face in h.character.bodyParts.Where(f => f.isClothing))
            for (int i = 0; i < face.width; i++)
                for (int j = 0; j < face.height; j++)
                    face.SetPixelColor(i, j, new Color(0.3f, 0.3f, 0.8f, 0.5f));
        h.editor.controller.clothing.ToggleClothing();
        h.Step();
        var point = h.character.transform.Position + new Vector3(x, y, -2.3f) * SkinLayout.CellSize;
        var screen = h.editor.camera.WorldToScreenPoint(point);
        var ray = h.editor.camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        var hits = h.world.FindObjectsOfType<QuadCollider>()
            .Where(c => c.isActiveAndEnabled)
            .Select(c => (cell: c.gameObject.GetComponent<Pixel>(), d: c.Intersect(ray)))
            .Where(t => t.d != null && t.cell != null)
            .OrderBy(t => t.d)
            .ToList();
        Assert.True(hits.Count >= 2, $"{seam}: the ray should cross the clothing of two parts");
        Assert.True(hits[0].cell!.isClothing, seam);
        Assert.True(hits[1].d!.Value - hits[0].d!.Value > 1e-3f, $"{seam}: two cells tie at the front");

        h.editor.view.masterCavas.ClickButtonPencil();
        h.editor.controller.color.UpdateCurrentColor(new Color(1, 0, 1, 1));
        h.host.MoveMouse(new Vector2(screen.X, screen.Y));
        h.Step();
        h.host.Press(); h.Step(); h.host.Release(); h.Step();
        Assert.Equal(new Color(1, 0, 1, 1), hits[0].cell!.GetColor());
        Assert.NotEqual(new Color(1, 0, 1, 1), hits[1].cell!.GetColor());
    }
}
