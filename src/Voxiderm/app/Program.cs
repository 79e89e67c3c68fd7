using Main.Controller;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.RaylibBackend;
using Voxiderm.Platform;

namespace Voxiderm.App;

public static class Program
{
    public const string Title = "Voxiderm";

    public static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        if (error != null)
        {
            Console.Error.WriteLine($"Voxiderm: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        if (options.version)
        {
            Console.WriteLine(AppVersion.Title);
            return 0;
        }
        if (options.installDesktop) return DesktopEntry.Install(AppOptions.XdgDataHome, DesktopEntry.ThisProgram(), Console.Out, Console.Error);
        if (options.uninstallDesktop) return DesktopEntry.Uninstall(AppOptions.XdgDataHome, Console.Out, Console.Error);
        if (options.desktopFilesDir != null) return DesktopEntry.Install(options.desktopFilesDir, [options.desktopFilesCommand!], Console.Out, Console.Error);
        if (options.convertIn != null) return SkinConverter.Run(options.convertIn, options.convertOut!, Console.Error);
        // Without a display the window library would crash the process: say so while nothing is open.
        if (RaylibHost.WhyNoDisplay() is { } why)
        {
            Console.Error.WriteLine($"Voxiderm needs a graphical display for its window: {why}.");
            Console.Error.WriteLine("Without a window: --convert IN OUT converts a skin file, --install-desktop adds Voxiderm to the menu, --help lists the options.");
            return 1;
        }

        var log = new Logger();
        string dataFolder = options.DataFolder;
        bool folderUsable = true;
        try { Directory.CreateDirectory(dataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            folderUsable = false;
            Console.Error.WriteLine($"Voxiderm: the data folder {dataFolder} cannot be used ({e.Message}); nothing will be kept between runs");
        }
        if (options.render != null)
        {
            // A picture keeps nothing: it may be drawn while an editor runs on the folder, and writes only log lines there.
            // The terminal gets the picture's errors alone; the rest of the log is in the file.
            log.OnlyErrorsToStandardError = true;
            if (folderUsable) log.SetFile(Path.Combine(dataFolder, "voxiderm.log"));
            log.Info($"{AppVersion.Title} starting to draw a picture, data folder {dataFolder}");
            try { return Render(options, log); }
            finally { log.Flush(); }
        }
        // One app per data folder: a later start hands its file to the running one and ends here,
        // before anything of this run is written to the folder.
        SingleInstance? instance = null;
        if (folderUsable)
        {
            var request = HandOffOf(options, out var cannotHandOff);
            instance = SingleInstance.Claim(dataFolder, request, cannotHandOff, Console.Error, out int exitCode);
            if (instance == null) return exitCode;
            log.SetFile(Path.Combine(dataFolder, "voxiderm.log"));
            instance.Listen(log);
        }
        using (instance)
        {
            log.Info($"{AppVersion.Title} starting, data folder {dataFolder}");
            // A kill in the middle of a write leaves its temporary file; nothing else will ever remove it.
            foreach (var stale in AtomicFile.RemoveStale(dataFolder)) log.Info($"Removed {Path.GetFileName(stale)}, left by an earlier run's write");
            var settings = new Settings(Path.Combine(dataFolder, "settings.json"), log);
            // The log lines and the settings still on their way to the disk are written before the
            // process ends (and before the folder's lock goes): on every way out of here, and after a fatal error's own line.
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            {
                log.Error($"fatal error: {e.ExceptionObject}");
                settings.Flush();
                log.Flush();
            };
            try { return Run(options, log, settings, instance); }
            finally
            {
                settings.Flush();
                log.Flush();
            }
        }
    }

    /// <summary>What this start asks of an app already running on its data folder; null, and why, when it cannot be asked.</summary>
    private static HandOffRequest? HandOffOf(AppOptions options, out string? cannotHandOff)
    {
        cannotHandOff = null;
        if (options.screenshot != null)
        {
            cannotHandOff = "--screenshot needs the data folder to itself: close that window, or start with another --data-dir";
            return null;
        }
        if (options.player != null) return HandOffRequest.Player(options.player);
        if (options.skinFile == null) return HandOffRequest.Show;
        string path = Path.GetFullPath(options.skinFile);
        if (System.Text.Encoding.UTF8.GetByteCount(path) <= HandOff.MaxValueBytes) return HandOffRequest.Open(path);
        cannotHandOff = $"the skin file's path is longer than {HandOff.MaxValueBytes} bytes";
        return null;
    }

    /// <summary>--render: the picture is drawn in a window that is never shown, by an editor of its own.</summary>
    private static int Render(AppOptions options, Logger log)
    {
        using var hidden = OpenWindow(log, hidden: true);
        return hidden == null ? 1 : PictureRender.Run(hidden, log, options, Console.Error);
    }

    private static RaylibHost? OpenWindow(Logger log, bool hidden, bool paced = true)
    {
        // The image library gets ready while the window opens.
        PictureDecoder.PrepareSoon();
        try
        {
            // The window is kept no smaller than where the user interface's text would be drawn under 11 pixels.
            // It opens hidden either way: the app's own window is shown once it is placed on the screen.
            return hidden ? new RaylibHost(Title, 320, 240, resizable: false, targetFps: 0, log: log, hidden: true)
                : new RaylibHost(Title, WindowPlacement.MaxWidth, WindowPlacement.MaxHeight, targetFps: paced ? 60 : 0, log: log,
                    minWidth: Look.MinWindowWidth, minHeight: Look.MinWindowHeight, hidden: true);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Voxiderm: {e.Message}");
            return null;
        }
    }

    private static int Run(AppOptions options, Logger log, Settings settings, SingleInstance? instance)
    {
        // A screenshot's frames are never shown: they need not wait for the display's pace.
        if (OpenWindow(log, hidden: false, paced: options.screenshot == null) is not { } host) return 1;
        host.SetWindowIcon(AppIcon.All());
        // Where the window was last time, brought onto the screens there are now; kept again when it is resized and on the way out.
        var window = host.Place(KeptWindow.Read(settings));

        // The editor may be built only once the start screen is left; the one built is saved on the way out.
        EditorRequests requests;
        using (host)
        {
            var world = new World(host, log)
            {
                Resources = BuiltInResources.Create(),
                Settings = settings,
            };
            world.Services.Set(options.ToDeviceSettings(world.Settings, log));
            requests = new EditorRequests(world, host.BringToFront);
            // What the command line names opens in the first editor, after its autosave restore.
            if (options.skinFile != null) requests.AtStart(new HandOffRequest(HandOffRequest.Kind.Open, options.skinFile));
            if (options.player != null) requests.AtStart(HandOffRequest.Player(options.player));
            StartScene.Register(world, requests.Built);
            // A later start's request is taken on the listener's thread and carried out on the main thread.
            instance?.listener?.Attach(request => world.Context.Post(_ => requests.HandedOff(request), null));
            // The connection to the display lost (xkill, the server gone) ends the process inside the window
            // library: the last strokes are kept there, as on the other ways out below.
            host.OnConnectionLost(() =>
            {
                instance?.StopListening();
                requests.editor?.character.autoSave.SaveOnExit();
                window.Write(settings);
                settings.Flush();
                log.Flush();
            });
            world.LoadScene(options.StartsInEditor ? CustomLoding.EditorSceneIndex : StartScene.Index);

            if (options.screenshot != null) return Screenshot.Run(world, options.screenshot);
            host.Run(world, () =>
            {
                if (!host.Resized) return;
                window = host.Window;
                window.Write(settings);
            });
            host.Window.Write(settings);
            // A start from now on waits for the lock to go instead of handing its file to an app that is leaving.
            instance?.StopListening();
        }
        // The window is gone; every normal way out (close request, SIGTERM, SIGINT, SIGHUP) keeps the last strokes.
        // Left from the start screen, there is no editor and nothing to keep.
        requests.editor?.character.autoSave.SaveOnExit();
        return 0;
    }
}
