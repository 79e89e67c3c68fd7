using System.Diagnostics;
using Voxiderm.Engine;

namespace Voxiderm.Platform;

/// <summary>
/// The desktop's file chooser: zenity or kdialog when the desktop's programs may run and one is
/// present, else <paramref name="inApp"/> (the editor's own file browser). Decided at each pick.
/// </summary>
public sealed class DesktopFileChooser(World world, IImagePicker inApp) : IImagePicker
{
    public void Pick(string title, string mimeType, Action<string?> done)
    {
        var settings = world.Services.Require<DeviceSettings>();
        if (settings.desktopPrograms && SystemFileChooser.Find() is { } program)
            new SystemFileChooser(world, program, settings.BrowserStartFolder, inApp).Pick(title, mimeType, done);
        else inApp.Pick(title, mimeType, done);
    }
}

/// <summary>
/// The desktop's own file chooser, zenity or kdialog, started without a shell. When neither can
/// be run, or it fails rather than answering, <paramref name="fallback"/> asks instead.
/// </summary>
public sealed class SystemFileChooser(World world, string program, string startFolder, IImagePicker fallback) : IImagePicker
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

    public void Pick(string title, string mimeType, Action<string?> done)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string start = startFolder.EndsWith('/') ? startFolder : startFolder + "/";
        if (Path.GetFileName(program) == "kdialog")
        {
            foreach (var a in new[] { "--title", title, "--getopenfilename", start, mimeType }) psi.ArgumentList.Add(a);
        }
        else
        {
            foreach (var a in new[] { "--file-selection", "--title", title, "--filename", start, "--file-filter", "PNG images | *.png *.PNG" })
                psi.ArgumentList.Add(a);
        }
        Process? p;
        try { p = Process.Start(psi); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            world.Log.Info($"{program} cannot be started ({e.Message}); using the built-in file browser");
            fallback.Pick(title, mimeType, done);
            return;
        }
        if (p == null)
        {
            fallback.Pick(title, mimeType, done);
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
                fallback.Pick(title, mimeType, done);
            }
        });
    }
}
