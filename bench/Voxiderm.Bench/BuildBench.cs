using Voxiderm.Authoring;
using Voxiderm.Engine;

namespace Voxiderm.Bench;

/// <summary>
/// Building the editor on the headless host (no window needed), as a test case does: a new world
/// with the built-in resources, the scene authored, and its first frame, in which the faces make
/// their cells. Each part is timed on its own, and the whole, against the target.
/// </summary>
internal static class BuildBench
{
    private const int Warmup = 5, Samples = 40;

    public static int Run()
    {
        var host = new HeadlessHost();
        World world = null!;
        EditorScene editor = null!;
        // No ads, as in the tests that only need the editor.
        void Fresh()
        {
            world = new World(host, new Logger { WriteToStandardError = false }) { Resources = BuiltInResources.Create() };
            world.Services.Set(new DeviceSettings { noAds = true });
        }

        double resources = Timing.MedianMs(() => BuiltInResources.Create(), Warmup, Samples);
        Fresh();
        double build = Timing.MedianMs(() => editor = EditorScene.Build(world), Warmup, Samples, between: Fresh);
        double firstFrame = Timing.MedianMs(() => host.Step(world), Warmup, Samples, between: () => { Fresh(); editor = EditorScene.Build(world); });
        double whole = Timing.MedianMs(() =>
        {
            Fresh();
            editor = EditorScene.Build(world);
            host.Step(world);
        }, Warmup, Samples);
        int cells = world.FindObjectsOfType<Main.View.Pixel>(true).Count;

        Console.WriteLine($"building the editor headless ({cells} cells), medians:");
        Console.WriteLine($"  the built-in resources                      {resources,8:0.00} ms");
        Console.WriteLine($"  the scene authored (EditorScene.Build)      {build,8:0.00} ms");
        Console.WriteLine($"  its first frame (the faces make their cells){firstFrame,8:0.00} ms");
        Console.WriteLine($"  a new world, the scene and its first frame  {whole,8:0.00} ms   (target at most 15 ms)");
        GC.KeepAlive(editor);
        return 0;
    }
}
