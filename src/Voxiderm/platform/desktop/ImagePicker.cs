using System.Diagnostics;
using Voxiderm.Engine;

namespace Voxiderm.Platform.Desktop;

/// <summary>
/// The desktop's file chooser, to open and to save: zenity or kdialog when the desktop's programs
/// may run and one is present, else <paramref name="inApp"/> (the editor's own file browser).
/// Decided at each pick.
/// </summary>
public sealed class DesktopFileChooser<TInApp>(World world, TInApp inApp) : IImagePicker, ISaveChooser where TInApp : IImagePicker, ISaveChooser
{
    public void Pick(string title, string mimeType, Action<string?> done)
    {
        if (System() is { } chooser) chooser.Pick(title, mimeType, done);
        else inApp.Pick(title, mimeType, done);
    }

    public void Pick(string title, FileType kind, Action<string?> done)
    {
        if (System() is { } chooser) chooser.Pick(title, kind, done);
        else ((IImagePicker)inApp).Pick(title, kind, done);
    }

    public void PickSave(string title, string suggestedName, string folder, Action<string?> done)
    {
        if (System() is { } chooser) chooser.PickSave(title, suggestedName, folder, done);
        else inApp.PickSave(title, suggestedName, folder, done);
    }

    public void PickSave(string title, string suggestedName, string folder, FileType kind, Action<string?> done)
    {
        if (System() is { } chooser) chooser.PickSave(title, suggestedName, folder, kind, done);
        else ((ISaveChooser)inApp).PickSave(title, suggestedName, folder, kind, done);
    }

    private SystemFileChooser? System()
    {
        var settings = world.Services.Require<DeviceSettings>();
        return settings.desktopPrograms && SystemFileChooser.Find() is { } program
            ? new SystemFileChooser(world, program, settings.BrowserStartFolder, inApp, inApp)
            : null;
    }
}

/// <summary>
/// The desktop's own file chooser, zenity or kdialog, started without a shell. When neither can
/// be run, or it fails rather than answering, <paramref name="fallback"/> (or
/// <paramref name="saveFallback"/> for a save) asks instead.
/// </summary>
public sealed class SystemFileChooser(World world, string program, string startFolder, IImagePicker fallback, ISaveChooser? saveFallback = null) : IImagePicker, ISaveChooser
{
    /// <summary>The chooser present on this machine, or null.</summary>
    public static string? Find()
    {
        foreach (var name in new[] { "zenity", "kdialog" })
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            {
                string path = Path.Combine(dir, name);
                if (File.Exists(path)) return path;
            }
        return null;
    }

    private bool isKdialog => Path.GetFileName(program) == "kdialog";

    private static string AsFolder(string folder) => folder.EndsWith('/') ? folder : folder + "/";

    public void Pick(string title, string mimeType, Action<string?> done) =>
        Open(title, mimeType, FileType.Png, done, () => fallback.Pick(title, mimeType, done));

    public void Pick(string title, FileType kind, Action<string?> done) =>
        Open(title, KdialogFilter(kind), kind, done, () => fallback.Pick(title, kind, done));

    private void Open(string title, string kdialogFilter, FileType kind, Action<string?> done, Action useFallback)
    {
        string start = AsFolder(startFolder);
        Run(isKdialog
                ? ["--title", title, "--getopenfilename", start, kdialogFilter]
                : ["--file-selection", "--title", title, "--filename", start, "--file-filter", ZenityFilter(kind)],
            done, useFallback);
    }

    public void PickSave(string title, string suggestedName, string folder, Action<string?> done) =>
        PickSave(title, suggestedName, folder, FileType.Png, done);

    public void PickSave(string title, string suggestedName, string folder, FileType kind, Action<string?> done)
    {
        string proposed = AsFolder(folder) + suggestedName;
        // The app asks before it replaces a file, so the chooser is not told to ask too.
        Run(isKdialog
                ? ["--title", title, "--getsavefilename", proposed, kind == FileType.Png ? kind.mimeType : KdialogFilter(kind)]
                : ["--file-selection", "--save", "--title", title, "--filename", proposed, "--file-filter", ZenityFilter(kind)],
            done, () =>
            {
                if (saveFallback != null) saveFallback.PickSave(title, suggestedName, folder, kind, done);
                else done(null);
            });
    }

    /// <summary>"PNG images | *.png *.PNG", as zenity reads a filter.</summary>
    private static string ZenityFilter(FileType kind) => $"{kind.name} | {kind.Patterns}";

    /// <summary>"*.gpl *.GPL ...|palette files", as kdialog reads a filter of names.</summary>
    private static string KdialogFilter(FileType kind) => $"{kind.Patterns}|{kind.name}";

    /// <summary>Runs the chooser with <paramref name="arguments"/>, each one literal; its answer goes to <paramref name="done"/> on the main thread.</summary>
    private void Run(string[] arguments, Action<string?> done, Action useFallback)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        Process? p;
        try { p = Process.Start(psi); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            world.Log.Info($"{program} cannot be started ({e.Message}); using the built-in file browser");
            useFallback();
            return;
        }
        if (p == null)
        {
            useFallback();
            return;
        }
        world.StartRoutine(async () =>
        {
            // Resumes on the main thread once the chooser has closed.
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            await p.WaitForExitAsync();
            string chosen = (await output).Trim();
            string complaint = (await errors).Trim();
            int code = p.ExitCode;
            p.Dispose();
            if (code == 0 && chosen.Length > 0) done(chosen);
            else if (code == 1) done(null); // cancelled or closed
            else
            {
                world.Log.Info($"{Path.GetFileName(program)} did not answer (exit {code}: {complaint}); using the built-in file browser");
                useFallback();
            }
        });
    }
}
