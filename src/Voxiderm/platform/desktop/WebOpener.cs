using System.Diagnostics;
using Voxiderm.Engine;

namespace Voxiderm.Platform;

/// <summary>
/// Opens web and mail addresses in the user's programs through xdg-open (or <paramref name="program"/>),
/// never through a shell. When the program cannot be started, <paramref name="failed"/> hears the
/// address and why, so the user can be told.
/// </summary>
public sealed class WebOpener(Logger log, Func<bool> launch, Action<string, string>? failed = null, string program = "xdg-open")
{
    private readonly List<string> opened = new();

    /// <summary>Every address asked to be opened, launched or not (tests read it).</summary>
    public IReadOnlyList<string> Opened => opened;

    /// <summary>Opens an https, http or mailto address; anything else is refused.</summary>
    public bool Open(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("https" or "http" or "mailto"))
        {
            log.Info($"not opened, not a web address: {address}");
            return false;
        }
        opened.Add(address);
        if (!launch())
        {
            log.Info($"would open {address}");
            return true;
        }
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            log.Info($"opened {address}");
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Info($"{address} cannot be opened: {e.Message}");
            failed?.Invoke(address, e.Message);
            return false;
        }
    }
}
