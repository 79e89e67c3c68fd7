using Voxiderm.Engine;

namespace Voxiderm.App;

/// <summary>Renders the editor until its first settled frame, saves it as a PNG and quits.</summary>
public static class Screenshot
{
    /// <summary>Frames run before the capture: the first builds the cells, the next draw them.</summary>
    public const int SettleFrames = 4;

    public static int Run(World world, string path)
    {
        var host = world.Host;
        Texture2D? shot = null;
        for (int frame = 1; frame <= SettleFrames && !host.CloseRequested; frame++)
        {
            if (frame == SettleFrames) host.Renderer?.CaptureNextFrame(t => shot = t);
            world.Frame(frame == 1 ? 0 : 1f / 60f);
        }
        if (shot == null)
        {
            Console.Error.WriteLine("Voxiderm: no frame was drawn for the screenshot");
            return 1;
        }
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Written fast: a screenshot is looked at or compared, not kept.
            AtomicFile.WriteAllBytes(full, shot.EncodeToPNG(quick: true));
            world.Log.Info($"screenshot written to {full}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Voxiderm: the screenshot cannot be written to {path}: {e.Message}");
            return 1;
        }
    }
}
