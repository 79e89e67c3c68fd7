using System.Diagnostics;
using Voxiderm.Platform;
using Voxiderm.Tests.EndToEnd;

namespace Voxiderm.Tests.Desktop;

public sealed class DesktopEntryTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-entry-").FullName;

    public void Dispose() => TestFolders.Remove(dir);

    [Theory]
    [InlineData("Type", "Application")]
    [InlineData("Name", "Voxiderm")]
    [InlineData("Comment", "Paint 64x64 player skins on a 3D character")]
    [InlineData("Exec", "/opt/Voxiderm/Voxiderm %f")]
    [InlineData("Icon", "voxiderm")]
    [InlineData("Terminal", "false")]
    [InlineData("MimeType", "image/png;")]
    [InlineData("Categories", "Graphics;2DGraphics;RasterGraphics;")]
    [InlineData("StartupWMClass", "Voxiderm")]
    public void TheEntryHoldsEachKeyOnceUnderItsGroup(string key, string value)
    {
        var entry = new EntryFile(DesktopEntry.Text(["/opt/Voxiderm/Voxiderm"]));

        Assert.Equal("[Desktop Entry]", entry.lines[0]);
        Assert.Equal(value, entry.keys[key]);
        Assert.Single(entry.lines, l => l.StartsWith(key + "=", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(new[] { "/usr/share/dotnet/dotnet", "/home/kim/Voxiderm/Voxiderm.dll" }, "/usr/share/dotnet/dotnet /home/kim/Voxiderm/Voxiderm.dll")]
    [InlineData(new[] { "/home/kim/My Programs/Voxiderm" }, "\"/home/kim/My Programs/Voxiderm\"")]
    [InlineData(new[] { "/opt/50%/Voxiderm" }, "env /opt/50%%/Voxiderm")]
    [InlineData(new[] { "/opt/a\"b/$HOME/Voxiderm" }, "\"/opt/a\\\\\"b/\\\\$HOME/Voxiderm\"")]
    [InlineData(new[] { "/opt/back\\slash/Voxiderm" }, "\"/opt/back\\\\\\\\slash/Voxiderm\"")]
    [InlineData(new[] { "/opt/it's/Voxiderm" }, "\"/opt/it's/Voxiderm\"")]
    [InlineData(new[] { "/opt/line\nbreak/Voxiderm" }, "\"/opt/line\\nbreak/Voxiderm\"")]
    public void TheProgramsPathIsQuotedAsLaunchersReadIt(string[] command, string exec)
    {
        Assert.Equal(exec, DesktopEntry.Exec(command));
        Assert.Equal(command, EntryFile.Arguments(exec).SkipWhile(a => a == "env"));
    }

    /// <summary>
    /// The entry as the desktop's own launcher reads it: gio starts the Exec line with a file, here a
    /// script standing in for the program, in a folder whose name needs every kind of quoting.
    /// </summary>
    [SkippableFact]
    public void TheDesktopsLauncherStartsTheProgramWithTheFileToOpen()
    {
        Skip.If(Display.FindOnPath("gio") == null, "gio (libglib2.0-bin) is not installed");
        string folder = Directory.CreateDirectory(Path.Combine(dir, "odd \"name\" it's $HOME 50% back\\slash")).FullName;
        string program = Path.Combine(folder, "Voxiderm");
        string record = Path.Combine(dir, "started.txt");
        File.WriteAllText(program, $"#!/bin/sh\nprintf '%s\\n' \"$0\" \"$@\" > '{record}.part' && mv '{record}.part' '{record}'\n");
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string entry = Path.Combine(dir, DesktopEntry.FileName);
        File.WriteAllText(entry, DesktopEntry.Text([program]));
        string skin = Path.Combine(dir, "my skin.png");

        var psi = new ProcessStartInfo("gio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "launch", entry, skin }) psi.ArgumentList.Add(a);
        var launched = AppProcess.Run(psi, TimeSpan.FromSeconds(30));
        Assert.True(launched.exitCode == 0, launched.stderr);

        for (int i = 0; i < 200 && !File.Exists(record); i++) Thread.Sleep(50);
        Assert.Equal([program, skin], File.ReadAllLines(record));
        if (Display.FindOnPath("desktop-file-validate") is { } validate)
        {
            var check = Programs.Run([validate, entry], dir, null, TimeSpan.FromSeconds(30));
            Assert.True(check.exitCode == 0 && check.stdout.Trim() == "", check.stdout + check.stderr);
        }
    }
}
