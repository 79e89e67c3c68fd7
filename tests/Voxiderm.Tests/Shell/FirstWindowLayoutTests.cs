using Main.Model;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Sdk;

namespace Voxiderm.Tests.Shell;

/// <summary>
/// The editor in the window a first start opens on common screens: every control of its bars is
/// inside the window, and so is the whole character, clear of the bars.
/// </summary>
public sealed class FirstWindowLayoutTests
{
    public static TheoryData<int, int> Screens => new() { { 1024, 640 }, { 1366, 768 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void OnTheFirstStartNothingIsOffTheScreen(int screenWidth, int screenHeight)
    {
        var screen = new WindowRect(0, 0, screenWidth, screenHeight);
        var window = WindowPlacement.Place([WindowPlacement.WorkArea(screen)], null, Look.MinWindowWidth, Look.MinWindowHeight).rect;
        Assert.True(window.x >= 0 && window.y >= 0 && window.right <= screenWidth && window.bottom <= screenHeight, $"the window {window} leaves the screen");
        // With the ads, as a first start has them: the banner along the foot.
        using var a = new AdEditor(beforeFirstFrame: e => ((HeadlessHost)e.world.Host).ScreenWidth = window.width);
        var h = a.h;
        h.host.ScreenHeight = window.height;
        a.UntilReady();
        a.cards.ShowBanner();
        h.Step(2);
        var inside = new RectF(0, 0, window.width, window.height);
        bool Within(RectF r, RectF room) => r.x >= room.x && r.y >= room.y && r.xMax <= room.xMax && r.yMax <= room.yMax;

        // Every control shown on the editor's own canvas and the banner.
        var controls = h.editor.view.masterCavas.gameObject.GetComponentsInChildren<Button>()
            .Append(a.cards.banner)
            .Where(b => b.isActiveAndEnabled).Select(b => (b.gameObject.name, rect: b.GetComponent<RectLayout>()!.screenRect)).ToList();
        foreach (var seen in new[] { "Button Theme", "Button Noise", "Button Color", "Button Ad", "Banner" }) Assert.Contains(controls, c => c.name == seen);
        var outside = controls.Where(c => !Within(c.rect, inside)).Select(c => $"{c.name} {c.rect}").ToList();
        Assert.True(outside.Count == 0, $"off the {window.width}x{window.height} window:\n" + string.Join("\n", outside));

        // The character as the start view frames it, with its outer layer, clear of the bars above and beside it.
        var camera = h.editor.camera;
        var cells = h.world.FindObjectsOfType<Pixel>(includeInactive: true).Select(p => camera.WorldToScreenPoint(p.transform.Position)).ToList();
        float left = cells.Min(p => p.X), top = cells.Min(p => p.Y);
        var model = new RectF(left, top, cells.Max(p => p.X) - left, cells.Max(p => p.Y) - top);
        RectF Bar(string name) => h.editor.view.masterCavas.gameObject.GetComponentsInChildren<RectLayout>().Single(r => r.gameObject.name == name).screenRect;
        var room = new RectF(Bar("Tool Bar").xMax, Bar("Command Bar").yMax, inside.xMax - Bar("Tool Bar").xMax, inside.yMax - Bar("Command Bar").yMax);
        Assert.True(Within(model, room), $"the character {model} is not all in the room {room} of the {window.width}x{window.height} window");
    }
}
