using Voxiderm.Engine;

namespace Voxiderm.Platform;

/// <summary>
/// Where the desktop keeps what a phone's platform would provide: the private data folder, the
/// shared-storage root, the pictures folder that holds the gallery album, and the outside
/// addresses. The command line fills it; a test fills its own. Null folders mean "none": nothing
/// is read from or written there.
/// </summary>
public sealed class DeviceSettings
{
    /// <summary>The app's private data folder (autosave), absolute, without a trailing "/".</summary>
    public string? dataFolder;

    /// <summary>The root of shared storage, below which the game keeps its files.</summary>
    public string? storageRoot;

    /// <summary>The pictures folder; the gallery album is its "Voxiderm" folder.</summary>
    public string? picturesFolder;

    /// <summary>Where the in-app file browser starts; the pictures folder, else the home folder, when null.</summary>
    public string? browserStartFolder;

    /// <summary>The app's store listing, opened by the rating prompt.</summary>
    public string storeListingAddress = "https://voxiderm.app/rate";

    /// <summary>The public skin service the editor asks by default: it answers base + "/skin/NAME.png" with the player's skin.</summary>
    public const string DefaultSkinService = "https://mc-heads.net";

    /// <summary>The base address of the skin-by-name service (and the catalogue's previews).</summary>
    public string skinServiceAddress = DefaultSkinService;

    /// <summary>How long a download may take, body included.</summary>
    public TimeSpan webTimeout = WebRequests.Timeout;

    /// <summary>The maker's contact address, shown in the about text.</summary>
    public string contactAddress = "hello@voxiderm.app";

    /// <summary>
    /// Start the desktop's own programs: the system file chooser (zenity or kdialog) and xdg-open.
    /// Off by default, so that a test never opens a window or a browser.
    /// </summary>
    public bool desktopPrograms;

    /// <summary>The settings of the app as started from the command line.</summary>
    public static DeviceSettings ForDesktop(AppOptions options) => new()
    {
        dataFolder = options.DataFolder,
        storageRoot = options.StorageRoot,
        picturesFolder = PicturesFolder.Find(),
        skinServiceAddress = options.skinService ?? DefaultSkinService,
        desktopPrograms = true,
    };
}
