using System.Diagnostics;
using OrvantaSdk;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.RaylibBackend;

namespace Voxiderm.Bench;

/// <summary>
/// Whole editor frames with the promoted app's video card playing a clip (480x270, 30 frames a second,
/// made by ffmpeg for the run) against the same frames of an editor without a video, from two editors
/// in one window taking turns. The clock moves 1/60 s a frame, so a new picture is due every other frame.
/// </summary>
internal static class VideoBench
{
    private const int Warmup = 60, Samples = 600;

    /// <param name="screenshot">Where to write a PNG of the editor with the card playing, after the timing; null for none.</param>
    public static int Run(RaylibHost host, string? screenshot)
    {
        string dir = Directory.CreateTempSubdirectory("voxiderm-video-bench-").FullName;
        try
        {
            var clip = new OrvantaCrossPromoAsset { Appname = "Block Runner", AppVideoName = "trailer", AppStoreId = "app.blockrunner", isVideoDownloaded = true };
            if (!MakeClip(Path.Combine(dir, clip.Appname + clip.AppVideoName + ".mp4"))) return 1;

            var without = Program.NewEditor(host);
            var with = Program.NewEditor(host);
            for (int i = 0; i < 3; i++) { without.world.Frame(1 / 60f); with.world.Frame(1 / 60f); }
            var panel = with.world.FindObjectOfType<OrvantaCrosspromo>()!;
            var manager = OrvantaSdkManager.InstanceIn(with.world)!;
            manager.dataFolder = dir;
            manager.crossPromoAssetsRoot = new OrvantaCrossPromoAssetRoot { crossPromoAssets = { clip } };
            manager.isCrossPromoDataArrived = true;
            // Enabled after the data came, the card sets itself up.
            with.world.Call(() => { panel.gameObject.SetActive(false); panel.gameObject.SetActive(true); });
            var until = DateTime.UtcNow.AddSeconds(20);
            while (panel._videoPlayer is not { isPlaying: true, frame: >= 0 } && DateTime.UtcNow < until) with.world.Frame(1 / 60f);
            if (panel._videoPlayer is not { isPlaying: true })
            {
                Console.Error.WriteLine("the video did not start playing");
                return 1;
            }

            var texture = panel._renderTexture!;
            int versionBefore = texture.version;
            var m = Timing.MedianMsInTurns(new Action[] { () => without.world.Frame(1 / 60f), () => with.world.Frame(1 / 60f) }, Warmup, Samples);
            int uploads = texture.version - versionBefore;
            Console.WriteLine("medians of whole editor frames at 1280x800 (clear, update, draw, present):");
            Console.WriteLine($"  no video card                     {m[0],8:0.000} ms");
            Console.WriteLine($"  video card playing                {m[1],8:0.000} ms");
            Console.WriteLine($"  playing / none                    {m[1] / m[0],8:0.00}x   (target at most 1.25x)");
            Console.WriteLine($"  pictures put into the texture: {uploads} in {Warmup + Samples} frames ({(Warmup + Samples) / 2} due)");
            // The player stopped on the main thread, as a card closing does, and played again: the slowest of a few stops.
            var player = panel._videoPlayer!;
            double stopMs = 0;
            for (int k = 0; k < 5; k++)
            {
                var sw = Stopwatch.StartNew();
                with.world.Call(player.Stop);
                stopMs = Math.Max(stopMs, sw.Elapsed.TotalMilliseconds);
                with.world.Call(player.Play);
                var due = DateTime.UtcNow.AddSeconds(20);
                while (player is not { isPlaying: true, frame: >= 0 } && DateTime.UtcNow < due) with.world.Frame(1 / 60f);
            }
            Console.WriteLine($"  stopping the video on the main thread: {stopMs:0.000} ms the slowest of 5");
            if (screenshot != null)
            {
                Texture2D? shot = null;
                host.Renderer!.CaptureNextFrame(t => shot = t);
                with.world.Frame(1 / 60f);
                File.WriteAllBytes(screenshot, shot!.EncodeToPNG());
                Console.WriteLine($"  screenshot: {screenshot}");
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static bool MakeClip(string path)
    {
        var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-f", "lavfi", "-i", "testsrc2=size=480x270:rate=30", "-t", "4", "-pix_fmt", "yuv420p", "-y", path })
            psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode == 0) return true;
            Console.Error.WriteLine($"ffmpeg could not make the clip: {err}");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("ffmpeg is not installed (the ffmpeg package): the video bench needs it");
        }
        return false;
    }
}
