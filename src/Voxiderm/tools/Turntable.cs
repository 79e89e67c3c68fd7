using Main.Model;
using Voxiderm.Engine;
using Voxiderm.Platform;

namespace Voxiderm.Tools
{
    /// <summary>What a turntable shows: how many frames round, how large, from which start yaw and pitch, walking or not, written as which format.</summary>
    public sealed record TurntableShot(int frames, int size, float yaw, float pitch, bool walk, AnimationFormat format);

    /// <summary>
    /// The model turning once round, as a moving picture: its frames drawn off the window as
    /// <see cref="ModelPicture"/> draws a picture, each a step of 360/N degrees of yaw at one pitch, all
    /// framed alike (so the model neither jumps nor changes size), written as numbered PNG files into a
    /// private temporary folder, which the encoder reads and which goes when this is disposed.
    /// </summary>
    public sealed class Turntable : IDisposable
    {
        public const int MinFrames = 2, MaxFrames = 360, DefaultFrames = 36;

        /// <summary>The side of a turntable's frames unless one is asked for, and of those saved from the menu.</summary>
        public const int DefaultSize = 512;

        /// <summary>About the seconds one turn takes; each frame is shown a whole number of hundredths, as a GIF keeps them.</summary>
        public const float TurnSeconds = 4;

        /// <summary>What an MP4's frames are drawn on, since it keeps no alpha: the light grey of the app's panels.</summary>
        public static readonly Color32 Background = Look.Panel.ToColor32();

        public readonly TurntableShot shot;
        /// <summary>The folder of the frames, only this process's to read.</summary>
        public readonly string folder;

        private Turntable(TurntableShot shot, string folder)
        {
            this.shot = shot;
            this.folder = folder;
        }

        /// <summary>The format a file of this name is written as: .gif, .png or .apng (an APNG), .mp4; null for any other.</summary>
        public static AnimationFormat? FormatOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
        {
            ".gif" => AnimationFormat.Gif,
            ".png" or ".apng" => AnimationFormat.Apng,
            ".mp4" => AnimationFormat.Mp4,
            _ => null,
        };

        public const string KnownExtensions = ".gif, .png (an APNG) or .mp4";

        /// <summary>How long each frame is shown, in hundredths of a second: a turn in about <see cref="TurnSeconds"/>, at most 50 frames a second.</summary>
        public static int DelayCentiseconds(int frames) => Math.Max(2, (int)MathF.Round(TurnSeconds * 100 / frames));

        /// <summary>The side of the frames: an MP4's is even, as its colour format needs.</summary>
        public int FrameSize => shot.format == AnimationFormat.Mp4 ? shot.size & ~1 : shot.size;

        /// <summary>
        /// Draws the frames into a new private folder. With <see cref="TurntableShot.walk"/> the limbs go
        /// through one walk cycle over the frames (by the frame's number, not the clock) and are put
        /// back afterwards. Null, and why in <paramref name="failure"/>, when the renderer keeps no
        /// pixels or a frame cannot be written; nothing is left behind then.
        /// </summary>
        public static Turntable? Draw(ModelLookController look, Camera? camera, Character character, PoseController pose, TurntableShot shot, out string? failure)
        {
            failure = null;
            if (character.world.Host.Renderer == null)
            {
                failure = NoPictures;
                return null;
            }
            float Yaw(int i) => shot.yaw + 360f * i / shot.frames;
            void Pose(int i)
            {
                if (shot.walk) pose.HoldWalkAt((float)i / shot.frames);
            }
            Turntable? made = null;
            try
            {
                // The cells move only with the walk: standing, one look at them serves every frame.
                var standing = shot.walk ? null : ModelPicture.ShownCells(character);
                var views = new List<(float, float, IReadOnlyList<System.Numerics.Vector3>)>();
                for (int i = 0; i < shot.frames; i++)
                {
                    Pose(i);
                    views.Add((Yaw(i), shot.pitch, standing ?? ModelPicture.ShownCells(character)));
                }
                var cameras = ModelPicture.FrameTurn(views, ModelPicture.FieldOfView(camera));
                made = new Turntable(shot, Directory.CreateTempSubdirectory("voxiderm-turntable-").FullName);
                // The PNG files are written beside the drawing of the next frames, a few at a time, so memory stays bounded.
                var writes = new List<Task>();
                using var inFlight = new SemaphoreSlim(Math.Clamp(Environment.ProcessorCount / 2, 1, 4));
                for (int i = 0; i < shot.frames; i++)
                {
                    Pose(i);
                    var picture = ModelPicture.Render(look, character, made.FrameSize, cameras[i]);
                    if (picture == null)
                    {
                        failure = NoPictures;
                        break;
                    }
                    inFlight.Wait();
                    string file = Path.Combine(made.folder, AnimationFrames.Name(i));
                    bool opaque = shot.format == AnimationFormat.Mp4;
                    writes.Add(Task.Run(() =>
                    {
                        try { File.WriteAllBytes(file, Encode(picture, opaque)); }
                        finally { inFlight.Release(); }
                    }));
                }
                try { Task.WaitAll(writes.ToArray()); }
                catch (AggregateException e) when (e.InnerException is IOException or UnauthorizedAccessException)
                {
                    failure = $"its frames cannot be written to the temporary folder: {SkinFiles.Reason(e.InnerException)}";
                }
                if (failure == null) return made;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = $"there is no temporary folder for its frames: {SkinFiles.Reason(e)}";
            }
            finally
            {
                if (shot.walk) pose.Release();
            }
            made?.Dispose();
            return null;
        }

        public const string NoPictures = "this window cannot draw off the screen";

        /// <summary>A frame as a PNG file; put on <see cref="Background"/> first where the format keeps no alpha.</summary>
        private static byte[] Encode(Texture2D picture, bool opaque)
        {
            var rgba = picture.ToRgbaTopDown();
            if (opaque)
            {
                var b = Background;
                for (int k = 0; k < rgba.Length; k += 4)
                {
                    int a = rgba[k + 3];
                    rgba[k] = (byte)((rgba[k] * a + b.r * (255 - a) + 127) / 255);
                    rgba[k + 1] = (byte)((rgba[k + 1] * a + b.g * (255 - a) + 127) / 255);
                    rgba[k + 2] = (byte)((rgba[k + 2] * a + b.b * (255 - a) + 127) / 255);
                    rgba[k + 3] = 255;
                }
            }
            return Png.Encode(rgba, picture.width, picture.height);
        }

        /// <summary>
        /// How long the encoder may take: half a minute, and a second more for each two million pixels
        /// of frames, far above what this machine needs (a 36-frame 512 pixel GIF takes about a second).
        /// </summary>
        public TimeSpan Limit => TimeSpan.FromSeconds(30 + (double)shot.frames * FrameSize * FrameSize / 2e6);

        /// <summary>Writes the moving picture to <paramref name="output"/> (blocks: call it off the main thread); null when written, else why not.</summary>
        public string? Encode(IAnimationEncoder encoder, string output) =>
            encoder.Encode(new AnimationJob(folder, shot.frames, DelayCentiseconds(shot.frames), shot.format, output, Limit));

        /// <summary>The message of a turntable that could not be written, and why.</summary>
        public static (string title, string text) CannotWrite(string fileName, string why) =>
            ("Can't Save the Turntable", $"{fileName} could not be written: {why}.");

        public void Dispose()
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Where a moving picture lands: written whole under a temporary name beside its file, then renamed
    /// over it, as every file of the app is written. The temporary name is taken before any frame is
    /// drawn, so a folder that takes no file says so at once; it goes again unless the picture landed.
    /// </summary>
    public sealed class TurntableFile : IDisposable
    {
        private readonly string target;
        /// <summary>The file the encoder writes.</summary>
        public readonly string temporary;

        private TurntableFile(string target, string temporary)
        {
            this.target = target;
            this.temporary = temporary;
        }

        /// <summary>The place for <paramref name="path"/>, its folder made; null, and why, when nothing can be written there.</summary>
        public static TurntableFile? Reserve(string path, out string? why)
        {
            why = null;
            string folder = ".";
            try
            {
                string full = Path.GetFullPath(path);
                folder = Path.GetDirectoryName(full)!;
                Directory.CreateDirectory(folder);
                string target = AtomicFile.Target(full), temporary = AtomicFile.TemporaryBeside(target);
                using (new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
                return new TurntableFile(target, temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                why = SkinFiles.Reason(e, folder);
                return null;
            }
        }

        /// <summary>Renames the written picture over its file; null when done, else why not (the file that was there stays).</summary>
        public string? Land()
        {
            try
            {
                File.Move(temporary, target, overwrite: true);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return SkinFiles.Reason(e);
            }
        }

        public void Dispose()
        {
            try { if (File.Exists(temporary)) File.Delete(temporary); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
