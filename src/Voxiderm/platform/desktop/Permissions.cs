using Voxiderm.Engine;

namespace Voxiderm.Platform.Desktop;

/// <summary>
/// Runtime permissions on the desktop, one set for the whole world: every permission is granted,
/// unless a test says otherwise for one of them (<see cref="Set(string, bool)"/>). Requests are
/// logged and answered at once with the permission's state; the desktop shows no prompt, so the
/// state stays what it was.
/// Besides the Android permissions by name, the gallery has its own permission to write images
/// (<see cref="GalleryWrite"/>), checked and requested as the gallery plug-in does.
/// </summary>
public sealed class Permissions(Logger log) : IPermissions
{
    /// <summary>The gallery's permission to write images into its albums.</summary>
    public const string GalleryWrite = "gallery: write images";

    private readonly Dictionary<string, PermissionState> answers = new(StringComparer.Ordinal);

    /// <summary>Makes <paramref name="permission"/> answer granted or denied from now on.</summary>
    public void Set(string permission, bool granted) => Set(permission, granted ? PermissionState.Granted : PermissionState.Denied);

    public void Set(string permission, PermissionState state) => answers[permission] = state;

    public PermissionState State(string permission) => answers.GetValueOrDefault(permission, PermissionState.Granted);

    public bool IsGranted(string permission) => State(permission) == PermissionState.Granted;

    /// <summary>Asks for a permission without waiting for the answer.</summary>
    public void Request(string permission)
    {
        // A permission granted, as the desktop grants them, is no news: it is a debug line.
        bool granted = IsGranted(permission);
        log.Write(granted ? LogLevel.Debug : LogLevel.Info, $"Permission requested: {permission} ({(granted ? "granted" : "not granted")})");
    }

    /// <summary>The runtime-permission plug-in's request: asks and answers with the resulting state.</summary>
    public PermissionState RequestPermission(string permission)
    {
        var state = State(permission);
        log.Write(state == PermissionState.Granted ? LogLevel.Debug : LogLevel.Info, $"Permission requested: {permission} ({state})");
        return state;
    }

    /// <summary>The gallery plug-in's check of its write permission.</summary>
    public PermissionState CheckGalleryWritePermission() => State(GalleryWrite);

    /// <summary>The gallery plug-in's request of its write permission.</summary>
    public PermissionState RequestGalleryWritePermission() => RequestPermission(GalleryWrite);
}
