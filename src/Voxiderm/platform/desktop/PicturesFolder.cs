using System.Diagnostics;

namespace Voxiderm.Platform.Desktop;

/// <summary>The user's pictures folder, as the desktop names it.</summary>
public static class PicturesFolder
{
    /// <summary>
    /// The answer of <c>xdg-user-dir PICTURES</c> when the program is present and names a folder
    /// other than the home folder itself (its answer when no pictures folder is set), else ~/Pictures.
    /// </summary>
    public static string Find()
    {
        string home = UserFolders.Home;
        string fallback = Path.Combine(home, "Pictures");
        try
        {
            var psi = new ProcessStartInfo("xdg-user-dir") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("PICTURES");
            using var p = Process.Start(psi);
            if (p == null) return fallback;
            string answer = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000)) { p.Kill(); return fallback; }
            if (p.ExitCode != 0 || !Path.IsPathRooted(answer)) return fallback;
            string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(answer));
            return full == Path.TrimEndingDirectorySeparator(home) ? fallback : full;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return fallback;
        }
    }
}
