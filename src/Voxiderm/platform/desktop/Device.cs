using Main;
using Voxiderm.Engine;

namespace Voxiderm.Platform;

/// <summary>
/// The desktop stand-ins for the phone's platform services, carried by the scene root: the
/// folders of <see cref="DeviceSettings"/>, the gallery, the image picker, runtime permissions
/// and the opening of web addresses.
/// </summary>
public sealed class Device : Component
{
    private WebOpener? webOpener;
    private Gallery? photoGallery;

    private DeviceSettings? own;

    /// <summary>
    /// Set before the first frame: the start-up restore and the first autosave read it. Unless a
    /// scene sets its own, it is the world's (<see cref="World.Services"/>), shared by every scene.
    /// </summary>
    public DeviceSettings settings
    {
        get => own ??= gameObject.world?.Services.GetOrAdd(() => new DeviceSettings()) ?? new DeviceSettings();
        set => own = value;
    }

    /// <summary>The in-app file browser, assigned in the scene; the picker when no system chooser answers.</summary>
    public FileBrowserCanvas fileBrowser = null!;

    /// <summary>A picker that replaces the desktop's (tests script their answers with it).</summary>
    public IImagePicker? pickerOverride;

    /// <summary>The world's permissions (<see cref="Permissions.Of"/>), which the SDK's permission manager asks too.</summary>
    public Permissions permissions => Permissions.Of(world);
    public WebOpener web => webOpener ??= new WebOpener(Log, () => settings.desktopPrograms, CantOpen, settings.webOpenerProgram);

    /// <summary>No browser could be started: the address goes to the clipboard and the error dialog says so.</summary>
    private void CantOpen(string address, string why)
    {
        world.Host.SetClipboardText(address);
        world.FindObjectOfType<Main.View.ErrorCanvas>(includeInactive: true)?.ShowCantOpenPageError(address);
    }
    public Gallery gallery => photoGallery ??= new Gallery(() => settings.picturesFolder);

    /// <summary>The override, else zenity or kdialog when the desktop's programs may run, else the in-app browser.</summary>
    public IImagePicker picker
    {
        get
        {
            if (pickerOverride != null) return pickerOverride;
            if (settings.desktopPrograms && SystemFileChooser.Find() is { } program)
                return new SystemFileChooser(world, program, BrowserStartFolder, fileBrowser);
            return fileBrowser;
        }
    }

    /// <summary>Where choosing a file starts: the setting, else the pictures folder when it exists, else the home folder.</summary>
    public string BrowserStartFolder
    {
        get
        {
            if (settings.browserStartFolder != null) return settings.browserStartFolder;
            if (settings.picturesFolder is { } p && Directory.Exists(p)) return p;
            return AppOptions.HomeFolder;
        }
    }

    /// <summary>The device of the scene an editor component belongs to.</summary>
    public static Device Of(SceneElement element) =>
        element.scene.GetComponent<Device>() ?? throw new InvalidOperationException("the scene root carries no Device");
}
