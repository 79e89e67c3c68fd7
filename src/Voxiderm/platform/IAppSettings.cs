namespace Voxiderm.Platform;

/// <summary>
/// The settings the app's parts read: the folders the device gives, the outside addresses and the
/// ads-off switch. Read-only here; the host fills them (on the desktop from the command line and
/// the settings file). Null folders mean "none": nothing is read from or written there.
/// </summary>
public interface IAppSettings
{
    /// <summary>The app's private data folder (autosave), absolute, without a trailing "/".</summary>
    string? DataFolder { get; }

    /// <summary>The root of shared storage, below which the game keeps its files.</summary>
    string? StorageRoot { get; }

    /// <summary>Where choosing a file starts.</summary>
    string BrowserStartFolder { get; }

    /// <summary>The app's store listing, opened by the rating prompt and the side menu, and linked in the share text.</summary>
    string StoreListingAddress { get; }

    /// <summary>The app's privacy-policy page.</summary>
    string PolicyAddress { get; }

    /// <summary>The games portal's web-game page: "/en/plays/" and the game's name follow it.</summary>
    string GamesPortalAddress { get; }

    /// <summary>The name of the web game the portal links open.</summary>
    string PortalGameName { get; }

    /// <summary>The store ids of the two promoted games of the games menu.</summary>
    string PromotedGame1Id { get; }
    string PromotedGame2Id { get; }

    /// <summary>The store page of the app with store id <paramref name="id"/>.</summary>
    string StoreAppPage(string id);

    /// <summary>No ads at all: every ad call takes its no-ad path at once.</summary>
    bool NoAds { get; }

    /// <summary>The base address of the skin-by-name service (and the catalogue's previews).</summary>
    string SkinServiceAddress { get; }

    /// <summary>How long a download may take, body included.</summary>
    TimeSpan WebTimeout { get; }

    /// <summary>The maker's contact address, shown in the about text.</summary>
    string ContactAddress { get; }
}
