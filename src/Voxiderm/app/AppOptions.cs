using Voxiderm.Engine;

namespace Voxiderm.App;

/// <summary>The command line of the app.</summary>
public sealed class AppOptions
{
    public string? dataDir;
    public string? storageRoot;
    public string? skinService;
    public string? promoService;
    public bool noAds;
    public bool skipStart;
    public string? screenshot;
    public string? skinFile;
    public string? player;
    public string? convertIn, convertOut;
    /// <summary>--render: the picture to write, its size, and the yaw and pitch to look from (the start view's when null).</summary>
    public string? render;
    public int renderSize = ModelPicture.DefaultSize;
    public bool renderSizeGiven;
    public (float yaw, float pitch)? renderAngle;
    /// <summary>--turntable N: the frames of a turn, written as a moving picture; --walk: walking; --sheet: the six views in one picture.</summary>
    public int? turntable;
    public bool walk, sheet;
    public bool help;
    public bool version, installDesktop, uninstallDesktop;
    /// <summary>
    /// --desktop-files DIR COMMAND, for packaging and left out of the help: the entry and icons that
    /// --install-desktop writes, below DIR instead of the user's data folder, the entry starting COMMAND.
    /// </summary>
    public string? desktopFilesDir, desktopFilesCommand;

    public const string Usage =
        """
        Usage: Voxiderm [options] [SKIN.png]

        Paint 64x64 player skins on a 3D character.

        Options:
          --data-dir DIR        folder for the autosave, settings and log
                                (default: $XDG_DATA_HOME/Voxiderm or ~/.local/share/Voxiderm)
          --storage-root DIR    folder below which the game's skin file is looked for
                                (default: your home folder)
          --skin-service URL    base address of the skin-by-name service, asked for
                                URL/skin/NAME.png (default: https://mc-heads.net)
          --player NAME         open that player's skin from the skin service at start
          --promo-service URL   the cross-promotion data endpoint, asked with a POST for the
                                promoted apps (default: none, so nothing is asked)
          --no-ads              show no ads: no banner, no interstitial or rewarded card
                                (the promoted video and the games panel stay)
          --skip-start          open the editor at once, without the start screen (a skin file,
                                --player and --screenshot open it at once too)
          --screenshot FILE     open the editor, save its first settled frame as a PNG, quit
          --convert IN OUT      import the skin IN as the editor does (a 64x32 skin is converted)
                                and write it to OUT as the editor saves it, without a window;
                                either may be layered (.ora): one read is flattened into a PNG;
                                exits with 2 when IN cannot be used or OUT is not a file
          --render OUT.png [--size N] [--angle YAW,PITCH] [--turntable N [--walk] | --sheet] SKIN
                                draw a picture of the model wearing SKIN, shaded, on a
                                transparent background, N pixels square (default 1024, from
                                16 to 4096), seen from YAW and PITCH degrees (default 0,0:
                                the front; 90,0 the right side, 0,90 from above); needs a display
          --turntable N         with --render: N frames (2 to 360) of the model turning once round
                                from YAW at PITCH, framed alike, written by the extension of OUT as
                                an animated GIF (.gif, one colour kept transparent), an APNG (.png or
                                .apng, with alpha) or an MP4 (.mp4, on a light grey background, its
                                sides even); 512 pixels square unless --size says; needs ffmpeg
          --walk                with --turntable: the limbs swing through one walk cycle as it turns
          --sheet               with --render: the front, back, right, left, top and bottom in one
                                PNG, three views by two, each N pixels square (at most 2048) and
                                named under it, on a transparent background
          --install-desktop     put Voxiderm in the applications menu, with its icon, and
                                offer it for opening PNG files: writes applications/voxiderm.desktop
                                (starting this program where it is now) and icons/hicolor/*/apps/
                                voxiderm.png in $XDG_DATA_HOME (default: ~/.local/share)
          --uninstall-desktop   remove what --install-desktop wrote
          --version             show the version
          --help                show this text

          SKIN.png              a skin to open in the editor
        """;

    /// <summary>Parses the arguments; an error text instead when they are not understood.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--help" or "-h":
                    o.help = true;
                    break;
                case "--version":
                    o.version = true;
                    break;
                case "--no-ads":
                    o.noAds = true;
                    break;
                case "--skip-start":
                    o.skipStart = true;
                    break;
                case "--install-desktop":
                    o.installDesktop = true;
                    break;
                case "--uninstall-desktop":
                    o.uninstallDesktop = true;
                    break;
                case "--convert":
                    var input = Value();
                    var output = Value();
                    if (string.IsNullOrWhiteSpace(input) || string.IsNullOrWhiteSpace(output)) { error = "--convert needs an input and an output file"; return o; }
                    o.convertIn = input;
                    o.convertOut = output;
                    break;
                case "--desktop-files":
                    var into = Value();
                    var command = Value();
                    if (string.IsNullOrWhiteSpace(into) || string.IsNullOrWhiteSpace(command)) { error = "--desktop-files needs a folder and the command the entry starts"; return o; }
                    o.desktopFilesDir = into;
                    o.desktopFilesCommand = command;
                    break;
                case "--render":
                    var picture = Value();
                    if (string.IsNullOrWhiteSpace(picture)) { error = "--render needs the picture's file name"; return o; }
                    o.render = picture;
                    break;
                case "--size":
                    var size = Value();
                    if (!int.TryParse(size, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
                        || n < ModelPicture.MinSize || n > ModelPicture.MaxSize)
                    { error = $"--size needs a whole number of pixels from {ModelPicture.MinSize} to {ModelPicture.MaxSize}, not '{size}'"; return o; }
                    o.renderSize = n;
                    o.renderSizeGiven = true;
                    break;
                case "--turntable":
                    var frames = Value();
                    if (!int.TryParse(frames, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int f)
                        || f < Turntable.MinFrames || f > Turntable.MaxFrames)
                    { error = $"--turntable needs a whole number of frames from {Turntable.MinFrames} to {Turntable.MaxFrames}, not '{frames}'"; return o; }
                    o.turntable = f;
                    break;
                case "--walk":
                    o.walk = true;
                    break;
                case "--sheet":
                    o.sheet = true;
                    break;
                case "--angle":
                    var angle = Value();
                    if (ParseAngle(angle) is not { } yawPitch) { error = $"--angle needs YAW,PITCH in degrees (pitch from -90 to 90), not '{angle}'"; return o; }
                    o.renderAngle = yawPitch;
                    break;
                case "--data-dir" or "--storage-root" or "--skin-service" or "--promo-service" or "--screenshot" or "--player":
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = $"{a} needs a value"; return o; }
                    if (a == "--data-dir") o.dataDir = v;
                    else if (a == "--storage-root") o.storageRoot = v;
                    else if (a is "--skin-service" or "--promo-service")
                    {
                        if (!Uri.TryCreate(v, UriKind.Absolute, out var uri) || (uri.Scheme != "https" && uri.Scheme != "http"))
                        { error = $"{a} needs an http(s) address, not '{v}'"; return o; }
                        if (!Voxiderm.Engine.WebRequests.IsAllowed(uri, out var why)) { error = $"{a} {v}: {why}"; return o; }
                        if (a == "--skin-service") o.skinService = v;
                        else o.promoService = v;
                    }
                    else if (a == "--player") o.player = v;
                    else o.screenshot = v;
                    break;
                default:
                    if (a.StartsWith("--", StringComparison.Ordinal)) { error = $"unknown option {a}"; return o; }
                    if (o.skinFile != null) { error = "only one skin file can be opened"; return o; }
                    o.skinFile = a;
                    break;
            }
        }
        if (!o.help && (o.version || o.installDesktop || o.uninstallDesktop) && args.Count > 1)
        {
            error = $"{args.First(a => a is "--version" or "--install-desktop" or "--uninstall-desktop")} works alone";
            return o;
        }
        if (!o.help && o.desktopFilesDir != null && args.Count > 3)
        {
            error = "--desktop-files works alone";
            return o;
        }
        if (o.skinFile != null && o.player != null) error = "open either a skin file or a player's skin, not both";
        if (o.convertIn != null && (o.skinFile != null || o.screenshot != null))
            error = "--convert works alone: no skin file to open and no screenshot";
        if (o.render != null && (o.skinFile == null || o.player != null || o.screenshot != null || o.convertIn != null))
            error = "--render needs a skin file, and works without --player, --screenshot and --convert";
        if (o.render == null && (args.Contains("--size") || args.Contains("--angle") || o.turntable != null || o.walk || o.sheet))
            error = "--size, --angle, --turntable, --walk and --sheet go with --render";
        else if (o.walk && o.turntable == null)
            error = "--walk goes with --turntable";
        else if (o.sheet && o.turntable != null)
            error = "--sheet and --turntable each make a picture of their own: give one of them";
        else if (o.sheet && o.renderAngle != null)
            error = "--sheet shows the model from its six sides and takes no --angle";
        else if (o.sheet && o.renderSize > ViewSheet.MaxSize)
            error = $"--sheet draws six views of --size pixels each: at most {ViewSheet.MaxSize}, not {o.renderSize}";
        else if (o.turntable != null && o.render != null && Turntable.FormatOf(o.render) == null)
            error = $"--turntable writes {Turntable.KnownExtensions}, not '{Path.GetFileName(o.render)}'";
        return o;
    }

    private static (float yaw, float pitch)? ParseAngle(string? text)
    {
        var parts = text?.Split(',');
        if (parts is not { Length: 2 }) return null;
        var style = System.Globalization.NumberStyles.Float;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        if (!float.TryParse(parts[0], style, culture, out float yaw) || !float.TryParse(parts[1], style, culture, out float pitch)) return null;
        if (!float.IsFinite(yaw) || !float.IsFinite(pitch) || pitch < -90 || pitch > 90) return null;
        return (yaw, pitch);
    }

    /// <summary>
    /// Whether the app opens the editor at once: asked to, or given something to show in it (a skin
    /// file, a player's skin, a screenshot of it). A plain start shows the start screen first.
    /// </summary>
    public bool StartsInEditor => skipStart || skinFile != null || player != null || screenshot != null;

    /// <summary>The app's private data folder.</summary>
    public string DataFolder
    {
        get
        {
            if (dataDir != null) return Path.GetFullPath(dataDir);
            return Path.Combine(XdgDataHome, "Voxiderm");
        }
    }

    /// <summary>The user's data folder: XDG_DATA_HOME when it is an absolute path, else ~/.local/share.</summary>
    public static string XdgDataHome
    {
        get
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(UserFolders.Home, ".local", "share");
        }
    }

    /// <summary>The root of shared storage, below which the game keeps its files.</summary>
    public string StorageRoot =>
        Path.GetFullPath(storageRoot ?? UserFolders.Home);

    /// <summary>
    /// The settings of the app as started: the addresses of the settings file where it holds valid
    /// ones, then the command line over them.
    /// </summary>
    public DeviceSettings ToDeviceSettings(Settings? stored = null, Logger? log = null)
    {
        var d = new DeviceSettings
        {
            dataFolder = DataFolder,
            storageRoot = StorageRoot,
            picturesFolder = PicturesFolder.Find(),
            desktopPrograms = true,
        };
        if (stored != null) d.ApplyStored(stored, log);
        if (skinService != null) d.skinServiceAddress = skinService;
        if (promoService != null) d.promoServiceAddress = promoService;
        if (noAds) d.noAds = true;
        return d;
    }
}
