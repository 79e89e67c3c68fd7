using System.Text;
using System.Diagnostics;
using System.IO.Compression;
using System.Buffers.Binary;
using Main.View;
using SkiaSharp;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Platform;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Storage;

/// <summary>
/// Folders of one test (data folder, shared storage, pictures) under the system temp folder, and
/// editors started on them as the app starts: stored settings, device settings, a scripted picker.
/// </summary>
public sealed class StorageHarness : IDisposable
{
    public string root { get; } = Directory.CreateTempSubdirectory("voxiderm-storage-").FullName;
    public string dataDir => Path.Combine(root, "data");
    public string storageRoot => Path.Combine(root, "storage");
    public string gameFolder => Path.Combine(storageRoot, "games", "com.mojang", "minecraftpe");
    public string customSkin => Path.Combine(gameFolder, "custom.png");
    public string pictures => Path.Combine(root, "pictures");
    public string album => Path.Combine(pictures, "Voxiderm");
    public string autosave => Path.Combine(dataDir, "autosave.png");

    /// <summary>What the scripted picker answers next; null is a cancel.</summary>
    public string? pickAnswer;
    public List<string> pickTitles { get; } = new();

    public StorageHarness()
    {
        Directory.CreateDirectory(dataDir);
        Directory.CreateDirectory(storageRoot);
    }

    // The settings of every editor started here: written out before the next start, as a run's are on its way out.
    private readonly List<Settings> settings = new();

    private void FlushSettings() => Assert.All(settings, s => Assert.True(s.Flush(), "the settings were not written"));

    /// <summary>An editor on this test's folders; its first frame has run when it returns.</summary>
    public EditorHarness Start(Action<EditorScene>? beforeFirstFrame = null, bool scriptedPicker = true, Action<World>? beforeBuild = null)
    {
        FlushSettings();
        return new(beforeBuild: beforeBuild, beforeFirstFrame: e =>
        {
            e.world.Settings = new Settings(Path.Combine(root, "settings.json"), e.world.Log);
            settings.Add(e.world.Settings);
            var s = e.settings;
            (s.dataFolder, s.storageRoot, s.picturesFolder, s.browserStartFolder) = (dataDir, storageRoot, pictures, pictures);
            if (scriptedPicker) e.world.Services.Set<IImagePicker>(new ScriptedPicker(this));
            beforeFirstFrame?.Invoke(e);
        });
    }

    private sealed class ScriptedPicker(StorageHarness h) : IImagePicker
    {
        public void Pick(string title, string mimeType, Action<string?> done)
        {
            h.pickTitles.Add($"{title} ({mimeType})");
            done(h.pickAnswer);
        }
    }

    public string Write(string relative, byte[] bytes)
    {
        string path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose()
    {
        foreach (var s in settings) s.Flush();
        ReadOnlyFolder.ReleaseAll(root);
        TestFolders.Remove(root);
    }

    /// <summary>Waits for the background autosave write, then runs the frame that reports it.</summary>
    public static void FinishAutosave(EditorHarness h)
    {
        Assert.True(SpinWait.SpinUntil(() => h.character.autoSave.write is { IsCompleted: true }, TimeSpan.FromSeconds(20)), "the autosave write did not finish");
        h.Step();
        Assert.False(h.character.autoSave.isWriting);
    }

    /// <summary>Every texel of the skin image.</summary>
    public static Color32[] Texels(IPixels t) =>
        Enumerable.Range(0, t.width * t.height).Select(k => t.GetPixel32(k % t.width, k / t.width)).ToArray();

    public static Texture2D Decode(string path)
    {
        Assert.Equal(ImageError.None, ImageDecoder.TryLoadFile(path, out var image));
        return image!;
    }
}

/// <summary>Small image files made in code, good and broken.</summary>
public static class Fixtures
{
    public static readonly Color32 Red = new(220, 20, 30, 255), Blue = new(20, 40, 210, 255), Clear = new(0, 0, 0, 0);

    public static Texture2D Image(int w, int h, Color32 fill) => EditorHarness.Filled(fill, w, h);

    public static byte[] Png(int w, int h, Color32 fill) => Image(w, h, fill).EncodeToPNG();

    public static byte[] Jpeg(int w, int h, Color32 fill) => Encoded(w, h, fill, SKEncodedImageFormat.Jpeg);

    /// <summary>A picture of one colour, made without a texel loop: a 4096x4096 one is a few KiB and quick to make.</summary>
    public static byte[] Encoded(int w, int h, Color32 fill, SKEncodedImageFormat format)
    {
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bmp.Erase(new SKColor(fill.r, fill.g, fill.b, fill.a));
        using var data = bmp.Encode(format, 95);
        return data.ToArray();
    }

    /// <summary>A PNG that announces its size in a proper header but holds no texels.</summary>
    public static byte[] PngHeader(int width, int height)
    {
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bits per channel
        ihdr[9] = 6; // RGBA
        var png = new List<byte> { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };
        png.AddRange(Chunk("IHDR", ihdr));
        png.AddRange(Chunk("IDAT", new byte[] { 0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01 }));
        png.AddRange(Chunk("IEND", Array.Empty<byte>()));
        return png.ToArray();
    }

    private static byte[] Chunk(string type, byte[] data)
    {
        var c = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(c, data.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(c, 4);
        data.CopyTo(c, 8);
        BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(8 + data.Length), Crc32(c.AsSpan(4, 4 + data.Length)));
        return c;
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    public static byte[] Truncated(byte[] png) => png[..(png.Length / 2)];

    /// <summary>The PNG with one byte of its image data changed, so the data no longer matches its checksum.</summary>
    public static byte[] BrokenChecksum(byte[] png)
    {
        var copy = (byte[])png.Clone();
        int idat = IndexOf(copy, "IDAT"u8);
        copy[idat + 6] ^= 0x5A;
        return copy;
    }

    /// <summary>A valid PNG header announcing <paramref name="w"/> x <paramref name="h"/> texels, with hardly any data behind it.</summary>
    public static byte[] Announcing(int w, int h)
    {
        var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        Chunk(ms, "IHDR", ihdr);
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(new byte[64]);
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
        s.Write(crc);
    }

    private static uint Crc32(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    private static int IndexOf(byte[] haystack, ReadOnlySpan<byte> needle) => haystack.AsSpan().IndexOf(needle);
}

/// <summary>
/// Makes a folder refuse new files: by its mode for a normal user; for root, which ignores modes,
/// by the immutable attribute. Null when neither works here (the test is then skipped).
/// </summary>
public static class ReadOnlyFolder
{
    private static readonly List<string> locked = new();

    public static bool TryMake(string folder)
    {
        if (Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root")
            Run("chattr", "+i", folder);
        else
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        lock (locked) locked.Add(folder);
        try
        {
            string probe = Path.Combine(folder, ".probe");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            Release(folder);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    public static void Release(string folder)
    {
        Run("chattr", "-i", folder);
        try { File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        lock (locked) locked.Remove(folder);
    }

    public static void ReleaseAll(string under)
    {
        string[] mine;
        lock (locked) mine = locked.Where(f => f.StartsWith(under, StringComparison.Ordinal)).ToArray();
        foreach (var f in mine) Release(f);
    }

    private static void Run(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            p?.WaitForExit(5000);
        }
        catch (System.ComponentModel.Win32Exception) { }
    }
}
