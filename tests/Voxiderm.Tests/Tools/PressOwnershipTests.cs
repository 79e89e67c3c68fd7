using System.Numerics;
using Main.Controller;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Platform;
using Voxiderm.Tests.Colour;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Online;
using Voxiderm.Tests.Sdk;
using Voxiderm.Tests.Storage;

namespace Voxiderm.Tests.Tools;

/// <summary>
/// A press that begins on a control is the control's until the button is up: with any tool, a
/// click, a quick click or a drag that starts on a control lying over the model changes no texel
/// and does not turn the view, also when the control closes under the press.
/// </summary>
public sealed class PressOwnershipTests : IDisposable
{
    private readonly List<IDisposable> owned = new();

    public void Dispose()
    {
        foreach (var d in owned) d.Dispose();
    }

    /// <summary>An open control: the editor, the control, whether its panel is open, and how a user opens it again (null: not again in this test).</summary>
    private sealed record Open(EditorHarness h, Func<Component> control, Func<bool> shown, Action? reopen);

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var control in new[] { "default skin choice", "new skin cancel", "palette swatch", "theme swatch", "catalogue cell", "card close" })
            foreach (var tool in ToolTable.Modes)
                data.Add(control, tool.label);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void APressOnAControlOverTheModelNeverPaintsPicksOrTurnsTheView(string control, string tool)
    {
        var open = OpenControl(control);
        var h = open.h;
        h.editor.view.masterCavas.SwitchMode(ToolTable.Modes.Single(m => m.label == tool));
        h.editor.controller.color.UpdateCurrentColor(new Color(1, 0, 1, 1));
        if (!open.shown()) open.reopen!();
        var at = Centre(open.control());
        PutModelUnder(h, at);

        var skin = h.character.CurrentPixelColors();
        var paint = h.Paint();
        var camera = (h.editor.camera.transform.Position, h.editor.camera.transform.Rotation);

        var gestures = new (string name, Action run)[]
        {
            ("a 70 px drag", () => Drag(h, at, new Vector2(0, 70))),
            ("a click", () => { h.host.Press(); h.Step(); h.host.Release(); h.Step(); }),
            ("a quick click", () => { h.host.Click(); h.Step(); }),
        };
        foreach (var (name, run) in gestures)
        {
            if (!open.shown())
            {
                if (open.reopen == null) break;
                open.reopen();
            }
            h.host.MoveMouse(at);
            h.Step();
            run();
            h.Step(2);
            Assert.True(h.character.CurrentPixelColors().Cast<Color>().SequenceEqual(skin.Cast<Color>()), $"{name} on the {control} changed the skin with the {tool}");
            Assert.Equal(camera, (h.editor.camera.transform.Position, h.editor.camera.transform.Rotation));
            if (control != "palette swatch") Assert.Equal(paint, h.Paint());
        }
    }

    private Open OpenControl(string control)
    {
        switch (control)
        {
            case "default skin choice":
            case "new skin cancel":
            {
                var h = new EditorHarness();
                var dialog = h.editor.view.newCharacter;
                string name = control == "new skin cancel" ? "Cancel" : "Default skin";
                return new(h, () => dialog.gameObject.GetComponentsInChildren<Button>().First(b => KeyDriver.Label(b) == name),
                    () => dialog.gameObject.activeSelf, () => h.Open("new skin"));
            }
            case "palette swatch":
            {
                var h = new EditorHarness();
                return new(h, () => h.Cells()[2], () => h.Panel("palette").activeInHierarchy, () => h.Open("palette"));
            }
            case "theme swatch":
            {
                var h = new EditorHarness();
                var panel = h.editor.view.masterCavas.selectThemePanel;
                return new(h, () => panel.GetComponent<ThemePanel>()!.swatches[1], () => panel.activeSelf, () => { panel.SetActive(true); h.Step(); });
            }
            case "catalogue cell":
            {
                // Every download fails on the test's server: a failed cell takes the click and applies nothing.
                var storage = Own(new StorageHarness());
                var server = Own(new SkinServer());
                var h = storage.Start(e =>
                {
                    server.Serve(e, OnlineTests.TestTimeout);
                    e.world.Resources.Register("catalog", () => "N1\nN2\nN3\nN4\nN5\nN6\nN7\nN8\n");
                });
                var catalog = h.editor.view.newCharacter.catalogCanvas;
                void Reopen()
                {
                    h.editor.view.newCharacter.ClickCatalogButton();
                    OnlineTests.StepUntil(h, () => catalog.pageTask is { IsCompleted: true });
                    h.Step();
                }
                return new(h, () => catalog.images[0], () => catalog.gameObject.activeSelf, Reopen);
            }
            default:
            {
                var ads = Own(new AdEditor());
                void Show()
                {
                    ads.UntilReady();
                    ads.network.ShowInterstitial();
                    ads.h.Step();
                }
                Show();
                return new(ads.h, () => ads.cards.interstitialClose, () => ads.cardOpen, null);
            }
        }
    }

    /// <summary>Points of the bottom banner: its backdrop's margin, the strip between its picture and its line, and its picture.</summary>
    [Theory]
    [InlineData("backdrop", true)]
    [InlineData("strip", true)]
    [InlineData("picture", false)]
    public void OnlyTheBannersPictureAndLineTakeThePointer(string where, bool paints)
    {
        using var a = new AdEditor(loadDelay: 1);
        a.Wait(1);
        Assert.True(a.cards.bannerShown);
        var h = a.h;
        h.editor.view.masterCavas.SwitchMode(ToolTable.Pencil);
        var paint = new Color(1, 0, 1, 1);
        h.editor.controller.color.UpdateCurrentColor(paint);
        h.Step();
        var strip = a.cards.banner.GetComponent<RectLayout>()!.screenRect;
        float unit = strip.height / AdCards.BannerHeight;
        var at = where switch
        {
            "backdrop" => new Vector2(strip.x - 6 * unit, strip.center.Y),
            "strip" => new Vector2(strip.x + 52 * unit, strip.center.Y),
            _ => new Vector2(strip.x + 25 * unit, strip.center.Y),
        };
        PutModelUnder(h, at);
        Assert.True(h.editor.controller.edits.TryPick(at, out var texel));
        var before = h.character.cells.Get(texel.x, texel.y);
        Assert.NotEqual(paint, before);

        h.ClickAt(at);

        Assert.Equal(paints ? paint : before, h.character.cells.Get(texel.x, texel.y));
        Assert.Empty(h.web.Opened);
    }

    private T Own<T>(T d) where T : IDisposable
    {
        owned.Add(d);
        return d;
    }

    private static Vector2 Centre(Component c) => c.gameObject.GetComponent<RectLayout>()!.screenRect.center;

    /// <summary>Moves the camera sideways, keeping its direction, until the body's centre lies under the screen point.</summary>
    private static void PutModelUnder(EditorHarness h, Vector2 at)
    {
        var cam = h.editor.camera;
        var target = h.character.body.Position;
        var ray = cam.ScreenPointToRay(at);
        cam.transform.Position = target - ray.direction * Vector3.Distance(target, cam.transform.Position);
        Assert.True(h.editor.controller.edits.TryPick(at, out _), "the model does not lie under the control");
    }

    private static void Drag(EditorHarness h, Vector2 from, Vector2 by)
    {
        h.host.Press();
        h.Step();
        for (int k = 1; k <= 4; k++)
        {
            h.host.MoveMouse(from + by * k / 4);
            h.Step();
        }
        h.host.Release();
        h.Step();
    }
}
