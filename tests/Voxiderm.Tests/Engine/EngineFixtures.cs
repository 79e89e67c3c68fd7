using System.Numerics;
using Voxiderm.Engine;

namespace Voxiderm.Tests.Engine;

/// <summary>A world on the headless host whose hook journal can be read back.</summary>
internal sealed class TestWorld
{
    private int cursor;

    public HeadlessHost host { get; } = new();
    public World world { get; }

    public TestWorld()
    {
        world = new World(host, new Logger { WriteToStandardError = false }) { RethrowHookErrors = true };
    }

    public void Step(int frames = 1, float dt = 1f / 60f) => host.Step(world, frames, dt);

    public SceneObject Add(SceneObject root) => world.Add(root);

    /// <summary>Hooks noted by <see cref="Probe"/>s since the last call, as "object.Hook".</summary>
    public List<string> TakeHooks()
    {
        var lines = world.Log.Recent;
        var taken = lines.Skip(cursor).Where(l => l.text.StartsWith("hook ")).Select(l => l.text[5..]).ToList();
        cursor = lines.Count;
        return taken;
    }

    public List<string> Errors() =>
        world.Log.Recent.Where(l => l.level == LogLevel.Error).Select(l => l.text).ToList();
}

/// <summary>Notes every hook it receives in the world's log; runs <see cref="onUpdate"/> in its Update.</summary>
internal class Probe : Component
{
    public int hookCalls;
    public Action? onUpdate;

    private void Note(string hook)
    {
        hookCalls++;
        Log.Info($"hook {name}.{hook}");
    }

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update()
    {
        Note("Update");
        onUpdate?.Invoke();
    }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    public static Probe On(string name, Transform? parent = null) => new SceneObject(name, parent).AddComponent<Probe>();
}

[ExecutionOrder(-10)]
internal sealed class EarlyProbe : Probe { }

[ExecutionOrder(10)]
internal sealed class LateProbe : Probe { }

/// <summary>A component with no hooks, to own timers.</summary>
internal sealed class Quiet : Component { }

/// <summary>A folder of its own under the system temp folder, removed with everything in it.</summary>
internal sealed class TempFolder : IDisposable
{
    public string path { get; } = Path.Combine(Path.GetTempPath(), "voxiderm-engine-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(path);

    public string this[string relative] => Path.Combine(path, relative);

    public void Dispose()
    {
        if (!Directory.Exists(path)) return;
        foreach (var d in Directory.EnumerateDirectories(path, "*", SearchOption.AllDirectories).Prepend(path))
            SetWritable(d, true);
        TestFolders.Remove(path);
    }

    /// <summary>Lets the owner write into a folder, or only read it (where the file system has such modes).</summary>
    public static void SetWritable(string folder, bool writable)
    {
        if (OperatingSystem.IsWindows()) return;
        var mode = UnixFileMode.UserRead | UnixFileMode.UserExecute;
        File.SetUnixFileMode(folder, writable ? mode | UnixFileMode.UserWrite : mode);
    }
}

/// <summary>What stands at a path as the system's stat says it, links not followed: "regular file", "fifo", "directory", "symbolic link", ...</summary>
internal static class FileKind
{
    public static string Of(string path)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var stat = System.Diagnostics.Process.Start(psi)!;
        string kind = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return kind == "regular empty file" ? "regular file" : kind;
    }
}

internal static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>The same rotation (either sign of the quaternion).</summary>
    public static void Equal(Quaternion expected, Quaternion actual, float tolerance = 1e-4f) =>
        Assert.True(1f - MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) <= tolerance,
            $"expected {expected}, got {actual}");

    /// <summary>Angles in degrees, equal modulo 360.</summary>
    public static void Angle(float expected, float actual, float tolerance = 0.01f)
    {
        float d = ((actual - expected) % 360f + 540f) % 360f - 180f;
        Assert.True(MathF.Abs(d) <= tolerance, $"expected {expected}°, got {actual}°");
    }
}
