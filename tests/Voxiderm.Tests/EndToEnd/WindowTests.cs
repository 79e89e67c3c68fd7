using System.Diagnostics;

namespace Voxiderm.Tests.EndToEnd;

[Collection("display")]
public sealed class WindowTests(Display display) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-win-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private static string Xdotool(string display, params string[] args) => EndToEnd.Xdotool.Run(display, args);

    [SkippableFact]
    public void TheWindowIsTitledSizedAndEscapeDoesNotCloseIt()
    {
        Skip.If(display.name == null, display.whyMissing);
        Skip.If(Display.FindOnPath("xdotool") == null, "xdotool is not installed");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(App.Dll);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Path.Combine(dir, "data"));
        psi.Environment["DISPLAY"] = display.name;
        using var app = Process.Start(psi)!;
        _ = app.StandardError.ReadToEndAsync();
        _ = app.StandardOutput.ReadToEndAsync();
        try
        {
            string window = "";
            for (int i = 0; i < 100 && window == ""; i++)
            {
                Thread.Sleep(100);
                window = Xdotool(display.name!, "search", "--name", "^Voxiderm$").Split('\n')[0];
            }
            Assert.NotEqual("", window);
            Assert.Contains("1280x800", Xdotool(display.name!, "getwindowgeometry", window));

            Xdotool(display.name!, "windowfocus", "--sync", window);
            Xdotool(display.name!, "key", "--window", window, "Escape");
            Assert.False(app.WaitForExit(1500), "Escape closed the window");
        }
        finally
        {
            if (!app.HasExited) app.Kill(true);
        }
    }
}
