using System.Numerics;
using Main.Controller;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Platform;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Tools;

namespace Voxiderm.Tests.Shell;

/// <summary>The notice of a missing connection: once per offline spell, along the edge, never in the way of painting.</summary>
public sealed class ConnectionNoticeTests
{
    private bool online = true;

    private EditorHarness Start() => new(beforeFirstFrame: e => e.world.Services.Set<IConnectivity>(new ScriptedConnectivity(() => online)));

    [Fact]
    public void OfflineAtStartTheNoticeShowsAtTheFirstCheckFiveSecondsIn()
    {
        online = false;
        var h = Start();
        h.host.Advance(h.world, 4.8f);
        Assert.False(h.Notice().activeSelf);
        h.host.Advance(h.world, 0.4f);
        Assert.True(h.Notice().activeSelf);
    }

    [Fact]
    public void TheNoticeComesOncePerOfflineSpellAndGoesWhenTheConnectionIsBack()
    {
        var h = Start();
        h.host.Advance(h.world, 12f);
        Assert.False(h.Notice().activeSelf);

        online = false;
        h.host.Advance(h.world, 5f);
        Assert.True(h.Notice().activeSelf);
        // Closed by the user, it stays closed for the rest of this spell.
        int sounds = h.host.RecordedAudio.Plays.Count;
        h.Click(ShellDriver.ButtonOn(h.Notice(), "Button Close Notice"));
        Assert.False(h.Notice().activeSelf);
        Assert.Equal(sounds + 1, h.host.RecordedAudio.Plays.Count);
        h.host.Advance(h.world, 20f);
        Assert.False(h.Notice().activeSelf);

        // Back online, then offline again: a new spell, a new notice, which the next check online hides.
        online = true;
        h.host.Advance(h.world, 5f);
        online = false;
        h.host.Advance(h.world, 5f);
        Assert.True(h.Notice().activeSelf);
        online = true;
        h.host.Advance(h.world, 5f);
        Assert.False(h.Notice().activeSelf);
    }

    [Fact]
    public void TheNoticeNeitherDimsNorBlocksTheModelNorTheShortcuts()
    {
        var h = Start();
        online = false;
        h.host.Advance(h.world, 5f);
        Assert.True(h.Notice().activeSelf, "shown at the first check after the connection went");

        var card = h.Notice().GetComponent<RectLayout>()!;
        var cells = h.character.bodyParts.Where(f => f.gameObject.activeInHierarchy)
            .SelectMany(f => Enumerable.Range(0, f.width).SelectMany(i => Enumerable.Range(0, f.height).Select(j => f.GetPixel(i, j))))
            .Where(p => p.IsRendered && Hit(h, p)).ToList();
        // In the view the editor opens with, it lies beside the model.
        Assert.DoesNotContain(cells, p => card.screenRect.Contains(h.ScreenOf(p)));

        // Wherever it may lie, a press on it away from its close button reaches the cell beneath.
        var under = h.Cell("body", FaceSide.Front, 4, 6);
        var offset = h.ScreenOf(under) - card.screenRect.center + new Vector2(-60, 0);
        card.anchoredPosition += offset / h.Toolbar().gameObject.GetComponentInParent<Canvas>()!.scale;
        h.Step();
        Assert.True(card.screenRect.Inset(6).Contains(h.ScreenOf(under)));
        Assert.False(h.world.UI.IsPointerOverUI(h.ScreenOf(under)));

        h.Keys("B");
        Assert.Same(h.editor.controller.pencil, ToolTable.Active(h.editor.controller.tools)!.controller(h.editor.controller.tools));
        h.Stroke(under!);
        Assert.Equal(new Color32(0x3B, 0x99, 0xD8, 255), under!.GetColor().ToColor32());
        Assert.True(h.Notice().activeSelf);
        // Only its close button takes the pointer, and the tools are not stopped.
        var closeButton = ShellDriver.ButtonOn(h.Notice(), "Button Close Notice");
        Assert.All(h.Notice().GetComponentsInChildren<Graphic>().Where(g => g.raycastTarget), g => Assert.Same(closeButton.gameObject, g.gameObject));
        Assert.True(h.editor.controller.AllowAction());
    }

    /// <summary>The cell is the nearest one the pointer reaches at its screen point.</summary>
    private static bool Hit(EditorHarness h, Main.View.Pixel p)
    {
        return h.world.Physics.RaycastFromScreen(h.ScreenOf(p), out var hit) && hit.collider.gameObject == p.gameObject;
    }
}
