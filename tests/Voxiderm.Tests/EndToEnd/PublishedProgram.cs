using System.Diagnostics;
using Voxiderm.Tests.Desktop;

namespace Voxiderm.Tests.EndToEnd;

/// <summary>
/// The native Linux release program, built once for the tests that use it by the README's command
/// (<c>publish.sh linux-x64</c>) in a copy of the sources, as from a clean clone, in folders whose
/// names hold spaces. Missing (and those tests skipped) when its packages or its compiler cannot be
/// had here or it takes too long; a build that warns of code trimming may break fails.
/// </summary>
public sealed class PublishedProgram : IDisposable
{
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(5);

    private readonly string folder = Directory.CreateTempSubdirectory("voxiderm-publish-").FullName;
    private readonly string? program, whyMissing, failure;

    public PublishedProgram()
    {
        string sources = Path.Combine(folder, "voxiderm sources");
        Copy(Repo.Root, sources, "publish.sh", "Directory.Build.props", "src");
        string dist = Path.Combine(folder, "release build");
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(sources, "publish.sh"), "linux-x64" }) psi.ArgumentList.Add(a);
        psi.Environment["DIST"] = dist;
        // The tests' own build settings must not leak into the release build.
        foreach (var v in new[] { "MSBuildExtensionsPath", "MSBuildSDKsPath", "MSBUILD_EXE_PATH", "VSTEST_HOST_DEBUG" }) psi.Environment.Remove(v);
        AppProcess.Result r;
        try { r = AppProcess.Run(psi, Limit); }
        catch (TimeoutException) { whyMissing = $"publishing took longer than {Limit.TotalMinutes} minutes"; return; }
        string output = r.stdout + r.stderr;
        if (r.exitCode != 0)
        {
            // NU1xxx: packages (the runtime for linux-x64) that cannot be restored, as when offline.
            if (output.Contains("error NU1", StringComparison.Ordinal)) whyMissing = "the release build's packages cannot be restored here";
            else if (output.Split('\n').FirstOrDefault(l => l.Contains("the native build needs", StringComparison.Ordinal)) is { } tools) whyMissing = tools.Trim();
            else failure = output;
            return;
        }
        program = Path.Combine(dist, "linux-x64", "Voxiderm");
        if (!File.Exists(program)) failure = $"publish.sh did not write {program}:\n{output}";
    }

    /// <summary>The program file; the test is skipped when it could not be built here, and fails when the build is broken.</summary>
    public string Program()
    {
        Skip.If(whyMissing != null, whyMissing);
        Assert.True(failure == null, failure);
        return program!;
    }

    private static void Copy(string from, string to, params string[] names)
    {
        foreach (string name in names)
        {
            string source = Path.Combine(from, name);
            if (File.Exists(source))
            {
                Directory.CreateDirectory(to);
                File.Copy(source, Path.Combine(to, name));
                continue;
            }
            foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(from, file);
                // Build output stays behind, as a clean clone has none.
                if (relative.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj")) continue;
                string target = Path.Combine(to, relative);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
    }

    public void Dispose() => TestFolders.Remove(folder);
}
