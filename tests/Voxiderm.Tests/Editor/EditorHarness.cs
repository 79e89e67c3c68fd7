using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;

namespace Voxiderm.Tests.Editor;

/// <summary>The real editor scene on the headless host.</summary>
public sealed class EditorHarness
{
    public HeadlessHost host { get; } = new();
    public World world { get; }
    public EditorScene editor { get; }

    /// <summary>
    /// The editor without ads unless <paramref name="device"/> says otherwise: the world's device
    /// settings, which the ad network reads (tests of the ads set their own before the first frame).
    /// <paramref name="beforeBuild"/> registers the test's own services that the scene's objects take
    /// as they are made.
    /// </summary>
    public EditorHarness(bool start = true, Action<EditorScene>? beforeFirstFrame = null, DeviceSettings? device = null,
        Action<World>? beforeBuild = null)
    {
        world = new World(host, new Logger { WriteToStandardError = false }) { Resources = BuiltInResources.Create(), RethrowHookErrors = true };
        world.Services.Set(device ?? new DeviceSettings { noAds = true });
        web = PlatformStandIns.Around<IWebOpener, RecordingWebOpener>(world, opener => new RecordingWebOpener(opener));
        beforeBuild?.Invoke(world);
        editor = EditorScene.Build(world);
        beforeFirstFrame?.Invoke(editor);
        if (start) Step();
    }

    public Main.Model.Character character => editor.character;

    /// <summary>The world's web opener, which notes the addresses it took.</summary>
    public RecordingWebOpener web { get; }

    /// <summary>Unscaled seconds of each frame <see cref="Step"/> runs.</summary>
    public float frameSeconds = 1f / 60f;

    public void Step(int frames = 1) => host.Step(world, frames, frameSeconds);

    public BodyPart Face(string part, bool clothing, FaceSide side)
    {
        // On the arms the model shows now, classic or slim.
        var parts = SkinLayout.ModelWith(character.arms.variant);
        var layout = SkinLayout.Faces(parts.Single(p => p.name == part), clothing).Single(f => f.side == side);
        return character.bodyParts.Single(b => b.skinX == layout.skinX && b.skinY == layout.skinY && b.isClothing == clothing);
    }

    /// <summary>The face and cell showing texel (x, y).</summary>
    public (BodyPart face, int i, int j) CellOf(int x, int y)
    {
        var face = character.cells.FaceAt(x, y) ?? throw new ArgumentException($"no face shows texel ({x}, {y})");
        return (face, x - face.skinX, y - face.skinY);
    }

    /// <summary>Moves the pointer to a screen point, presses and releases it there, a frame each.</summary>
    public void ClickAt(System.Numerics.Vector2 point)
    {
        host.MoveMouse(point);
        Step();
        host.Press();
        Step();
        host.Release();
        Step();
    }

    /// <summary>Clicks the middle of a control as laid out in the last frame.</summary>
    public void Click(Component control)
    {
        var layout = control.gameObject.GetComponent<Voxiderm.Engine.UI.RectLayout>()
                     ?? throw new InvalidOperationException($"{control.gameObject.name} has no rectangle");
        Assert.True(control.gameObject.activeInHierarchy, $"{control.gameObject.name} is not on screen");
        ClickAt(layout.screenRect.center);
    }

    /// <summary>A 64x64 image with every texel <paramref name="c"/>.</summary>
    public static Texture2D Filled(Color32 c, int w = 64, int h = 64)
    {
        var t = new Texture2D(w, h);
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                t.SetPixel32(x, y, c);
        return t;
    }

    /// <summary>A 64x64 image whose every texel has a colour of its own, which tells where it came from: red 4x, green 4y.</summary>
    public static Texture2D EveryTexelItsOwn()
    {
        var image = new Texture2D(64, 64);
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++)
                image.SetPixel32(x, y, new Color32((byte)(x * 4), (byte)(y * 4), 128, 255));
        return image;
    }

    /// <summary>Loads an image as a skin through the editor's import.</summary>
    public void Load(Texture2D image) => Assert.True(character.HandleTexture(image));
}
