using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Platform;

namespace Voxiderm.Tests.Editor;

/// <summary>Tests' own platform services, put in a world's services in place of the desktop's.</summary>
public static class PlatformStandIns
{
    /// <summary>Puts <paramref name="wrap"/>'s stand-in, made around the desktop's own, in the world's place of <typeparamref name="T"/>.</summary>
    public static TStandIn Around<T, TStandIn>(World world, Func<T, TStandIn> wrap) where T : class where TStandIn : class, T
    {
        SdkServices.RegisterPlatform(world);
        var standIn = wrap(world.Services.Require<T>());
        world.Services.Set<T>(standIn);
        return standIn;
    }
}

/// <summary>The desktop's web opener, noting every address it took: opened (or, in tests, logged), or tried and failed.</summary>
public sealed class RecordingWebOpener : IWebOpener
{
    private readonly IWebOpener opener;
    private readonly List<string> opened = new();

    public RecordingWebOpener(IWebOpener opener)
    {
        this.opener = opener;
        opener.OpenFailed += (address, _) => opened.Add(address);
    }

    public IReadOnlyList<string> Opened => opened;

    public bool Open(string address)
    {
        bool done = opener.Open(address);
        if (done) opened.Add(address);
        return done;
    }

    public event Action<string, string>? OpenFailed
    {
        add => opener.OpenFailed += value;
        remove => opener.OpenFailed -= value;
    }
}

/// <summary>The desktop's clipboard, noting every text put on it.</summary>
public sealed class RecordingClipboard(IClipboard clipboard) : IClipboard
{
    public List<string> Set { get; } = new();

    public string? GetText() => clipboard.GetText();

    public void SetText(string text)
    {
        Set.Add(text);
        clipboard.SetText(text);
    }

    public void SetPicture(byte[] png) => clipboard.SetPicture(png);

    public Task<ClipboardContent> Read() => clipboard.Read();
}

/// <summary>
/// The system's clipboard as two programs share it: what one puts there the other finds, a picture
/// (as bytes) or text, as another program would leave them; one stand-in serves every editor of a test.
/// </summary>
public sealed class SharedClipboard : IClipboard
{
    public byte[]? picture;
    public string? text;
    /// <summary>Set: the clipboard says it holds a picture too large to read.</summary>
    public bool tooLarge;

    public string? GetText() => text;

    public void SetText(string t) => (text, picture, tooLarge) = (t, null, false);

    public void SetPicture(byte[] png) => (picture, text, tooLarge) = (png, null, false);

    public Task<ClipboardContent> Read() => Task.FromResult(new ClipboardContent(picture, picture == null ? text : null, tooLarge));
}

/// <summary>Runtime permissions that answer as the desktop's do, noting the requests in order.</summary>
public sealed class RecordingPermissions(Permissions permissions) : IPermissions
{
    /// <summary>The permissions asked for through the platform's prompt.</summary>
    public List<string> Requested { get; } = new();

    /// <summary>The permissions asked for through the plug-ins, the gallery's own included.</summary>
    public List<string> PluginRequests { get; } = new();

    public PermissionState State(string permission) => permissions.State(permission);

    public bool IsGranted(string permission) => permissions.IsGranted(permission);

    public void Request(string permission)
    {
        Requested.Add(permission);
        permissions.Request(permission);
    }

    public PermissionState RequestPermission(string permission)
    {
        PluginRequests.Add(permission);
        return permissions.RequestPermission(permission);
    }

    public PermissionState CheckGalleryWritePermission() => permissions.CheckGalleryWritePermission();

    public PermissionState RequestGalleryWritePermission()
    {
        PluginRequests.Add(Permissions.GalleryWrite);
        return permissions.RequestGalleryWritePermission();
    }

    /// <summary>Desktop permissions answering as <paramref name="states"/> say (granted otherwise), recorded, in the world's services.</summary>
    public static RecordingPermissions In(World world, params (string permission, PermissionState state)[] states)
    {
        var desktop = new Permissions(world.Log);
        foreach (var (p, s) in states) desktop.Set(p, s);
        var recording = new RecordingPermissions(desktop);
        world.Services.Set<IPermissions>(recording);
        return recording;
    }
}

/// <summary>A network that can be reached whenever <paramref name="reachable"/> says so.</summary>
public sealed class ScriptedConnectivity(Func<bool> reachable) : IConnectivity
{
    public bool IsReachable => reachable();
}
