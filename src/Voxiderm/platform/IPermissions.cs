namespace Voxiderm.Platform;

/// <summary>The answer to a permission check or request.</summary>
public enum PermissionState
{
    Denied,
    Granted,
    /// <summary>Not granted, and the app may still ask.</summary>
    ShouldAsk,
}

/// <summary>
/// Runtime permissions: the platform's prompt by name, the runtime-permission plug-in's request,
/// and the gallery plug-in's own permission to write images.
/// </summary>
public interface IPermissions
{
    PermissionState State(string permission);
    bool IsGranted(string permission);
    /// <summary>Asks for a permission through the platform's prompt without waiting for the answer.</summary>
    void Request(string permission);
    /// <summary>The runtime-permission plug-in's request: asks and answers with the resulting state.</summary>
    PermissionState RequestPermission(string permission);
    PermissionState CheckGalleryWritePermission();
    PermissionState RequestGalleryWritePermission();
}
