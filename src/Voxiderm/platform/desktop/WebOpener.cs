using System.Diagnostics;
using Voxiderm.Engine;

namespace Voxiderm.Platform.Desktop;

/// <summary>
/// Opens web and mail addresses in the user's programs through the program <paramref name="program"/> names (xdg-open),
/// never through a shell; only while <paramref name="launch"/> says so (else it only logs the address). When the
/// program cannot be started, <see cref="OpenFailed"/> hears the address and why, so the user can be told.
/// </summary>
public sealed class WebOpener(Logger log, Func<bool> launch, Func<string> program) : IWebOpener
{
    public event Action<string, string>? OpenFailed;

    /// <summary>Opens an https, http or mailto address; anything else is refused.</summary>
    public bool Open(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("https" or "http" or "mailto"))
        {
            log.Info($"not opened, not a web address: {address}");
            return false;
        }
        if (!launch())
        {
            log.Info($"would open {address}");
            return true;
        }
        try
        {
            var psi = new ProcessStartInfo(program()) { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            log.Info($"opened {address}");
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Info($"{address} cannot be opened: {e.Message}");
            OpenFailed?.Invoke(address, e.Message);
            return false;
        }
    }
}
