using Main.Controller;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.RaylibBackend;
using Voxiderm.Platform;

namespace Voxiderm;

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
        try
        {
            Directory.CreateDirectory(dataFolder);
            log.SetFile(Path.Combine(dataFolder, "voxiderm.log"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Voxiderm: the data folder {dataFolder} cannot be used ({e.Message}); nothing will be kept between runs");
        }
        log.Info($"{AppVersion.Title} starting, data folder {dataFolder}");
        // A kill in the middle of a write leaves its temporary file; nothing else will ever remove it.
        foreach (var stale in AtomicFile.RemoveStale(dataFolder)) log.Info($"Removed {Path.GetFileName(stale)}, left by an earlier run's write");
        var settings = new Settings(Path.Combine(dataFolder, "settings.json"), log);
        // The log lines and the settings still on their way to the disk are written before the
        // process ends: on every way out of here, and after a fatal error's own line.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            log.Error($"fatal error: {e.ExceptionObject}");
            settings.Flush();
            log.Flush();
        };
        try { return Run(options, log, settings); }
        finally
        {
            settings.Flush();
            log.Flush();
        }
    }

    private static RaylibHost? OpenWindow(Logger log, bool hidden)
    {
        try
        {
            // The window is kept no smaller than where the user interface's text would be drawn under 11 pixels.
            return hidden ? new RaylibHost(Title, 320, 240, resizable: false, targetFps: 0, log: log, hidden: true)
                : new RaylibHost(Title, 1280, 800, log: log, minWidth: Look.MinWindowWidth, minHeight: Look.MinWindowHeight);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Voxiderm: {e.Message}");
            return null;
        }
    }

    private static int Run(AppOptions options, Logger log, Settings settings)
    {
        if (options.render != null)
        {
            // A picture is drawn in a window that is never shown, by an editor of its own.
            using var hidden = OpenWindow(log, hidden: true);
            return hidden == null ? 1 : PictureRender.Run(hidden, log, options, Console.Error);
        }
        if (OpenWindow(log, hidden: false) is not { } host) return 1;
        host.SetWindowIcon(AppIcon.All());

        // The editor may be built only once the start screen is left; the one built is saved on the way out.
        EditorScene? editor = null;
        using (host)
        {
            var world = new World(host, log)
            {
                Resources = BuiltInResources.Create(),
                Settings = settings,
            };
            world.Services.Set(DeviceSettings.ForDesktop(options, world.Settings, log));
            StartScene.Register(world, built =>
            {
                // What the command line names opens in the first editor, after its autosave restore.
                bool first = editor == null;
                editor = built;
                if (!first) return;
                if (options.skinFile != null) SkinFileOpener.OpenAfterRestore(built, options.skinFile);
                if (options.player != null) SkinFileOpener.OpenPlayerAfterRestore(built, options.player);
            });
            world.LoadScene(options.StartsInEditor ? CustomLoding.EditorSceneIndex : StartScene.Index);

            if (options.screenshot != null) return Screenshot.Run(world, options.screenshot);
            host.Run(world);
        }
        // The window is gone; every normal way out (close request, SIGTERM, SIGINT, SIGHUP) keeps the last strokes.
        // Left from the start screen, there is no editor and nothing to keep.
        editor?.character.autoSave.SaveOnExit();
        return 0;
    }
}
