using Voxiderm.Engine;

namespace Voxiderm.Sdk;

/// <summary>
/// Plays a video file into a texture: the world's <see cref="IVideoSource"/> decodes it on a
/// background thread, and this component, on the main thread, puts a decoded frame into the texture
/// when the clip's frame rate says one is due, at most one a frame. Prepared means the first frame is
/// decoded. A missing decoder program, a file that is not a video, a failed decode before the first frame
/// or a fault of the decoder's thread at any time raise <see cref="errorReceived"/> here, on the main thread. Disabling, stopping or destroying the
/// player ends its programs and its thread.
/// </summary>
public sealed class VideoPlayer : Component
{
    private IVideoClip? decoder;
    private string source = "";
    private Texture2D? own;
    private bool playing;
    private string? pendingError;
    private double playStart;

    /// <summary>The video file's path. A new one stops what was playing.</summary>
    public string url
    {
        get => source;
        set
        {
            if (value == source) return;
            Stop();
            source = value ?? "";
        }
    }

    /// <summary>The texture the frames are drawn into, set before <see cref="Prepare"/>; the frames take its size.</summary>
    public Texture2D? targetTexture;

    /// <summary>Start the clip again at its end (on by default).</summary>
    public bool isLooping
    {
        get => looping;
        set
        {
            looping = value;
            if (decoder != null) decoder.loop = value;
        }
    }
    private bool looping = true;

    /// <summary>Raise <see cref="frameReady"/> for every frame put into the texture.</summary>
    public bool sendFrameReadyEvents;

    public event Action<VideoPlayer, string>? errorReceived;

    /// <summary>
    /// The last error was the file's own: ffmpeg ran and the file is not a clip it plays (not an MP4
    /// clip, damaged, no picture). False when the file is missing or ffmpeg is not there.
    /// </summary>
    public bool sourceUnplayable { get; private set; }
    public event Action<VideoPlayer>? prepareCompleted;
    public event Action<VideoPlayer, long>? frameReady;
    /// <summary>The last frame of a clip that does not loop was shown.</summary>
    public event Action<VideoPlayer>? loopPointReached;

    public bool isPrepared { get; private set; }
    public bool isPlaying => playing && decoder != null;

    /// <summary>The frame shown, counted from the start of playing across the clip's loops; -1 before the first.</summary>
    public long frame { get; private set; } = -1;

    /// <summary>The clip's frames a second, once prepared.</summary>
    public double frameRate => isPrepared ? decoder!.info.frameRate : 0;

    /// <summary>The texture shown: the target, else one of the clip's own size made when prepared.</summary>
    public Texture2D? texture => targetTexture ?? own;

    /// <summary>Starts decoding the source; <see cref="prepareCompleted"/> follows once the first frame is there.</summary>
    public void Prepare()
    {
        if (decoder != null) return;
        pendingError = null;
        sourceUnplayable = false;
        if (source.Length == 0)
        {
            pendingError = "no video file is set";
            return;
        }
        (int, int)? size = targetTexture is { } t ? (t.width, t.height) : null;
        decoder = world.Services.Require<IVideoSource>().Open(source, size, looping);
    }

    /// <summary>Plays from the first frame once prepared (preparing first when needed).</summary>
    public void Play()
    {
        if (playing) return;
        playing = true;
        Prepare();
    }

    public void Stop()
    {
        decoder?.Stop();
        decoder = null;
        playing = false;
        isPrepared = false;
        frame = -1;
    }

    protected override void Update()
    {
        // The decoder's thread says nothing when a frame is ready: while a clip is prepared or played, every frame looks.
        if (pendingError != null || (decoder != null && (!isPrepared || playing))) world.Pacing.RequestFrame();
        if (pendingError is { } early)
        {
            pendingError = null;
            Fail(early);
            return;
        }
        if (decoder == null) return;
        // The decoder's end is read once a frame: published whole, it is all or nothing of it here, and
        // every frame decoded before it is waiting by then.
        var end = decoder.End;
        if (end?.error is { } message)
        {
            Fail(message, end.unplayable);
            return;
        }
        if (!isPrepared)
        {
            if (!decoder.HasFrame)
            {
                if (end != null) Fail($"{source} holds no picture");
                return;
            }
            isPrepared = true;
            if (targetTexture == null && (own == null || own.width != decoder.frameWidth || own.height != decoder.frameHeight))
            {
                // The texture of a clip of another size is done with.
                own?.Destroy();
                own = new Texture2D(decoder.frameWidth, decoder.frameHeight) { pointFilter = false };
            }
            prepareCompleted?.Invoke(this);
        }
        if (isPlaying) ShowDueFrame(ended: end != null);
    }

    // Frames follow the engine's unscaled clock: an open ad holds the time scale at 0 and the
    // promotion keeps moving, and the headless host steps it in tests, so playing is repeatable.
    private double Now => Time.unscaledTime;

    /// <summary>
    /// Puts the newest frame that is due into the texture; frames that came too late are passed over.
    /// <paramref name="ended"/>: the decoder had ended when this frame began, so no frame follows those waiting.
    /// </summary>
    private void ShowDueFrame(bool ended)
    {
        var d = decoder!;
        if (frame < 0) playStart = Now;
        // A thousandth of a frame of slack for the float clock.
        long due = (long)Math.Floor((Now - playStart) * d.info.frameRate + 1e-3);
        byte[]? latest = null;
        long index = frame;
        while (index < due || index < 0)
        {
            if (!d.TryTake(out var next)) break;
            if (latest != null) d.Return(latest);
            latest = next;
            index++;
        }
        if (latest == null)
        {
            // Ended, and every frame it decoded shown: frames still waiting are shown when they are due.
            if (ended && !d.HasFrame && index >= 0)
            {
                playing = false;
                loopPointReached?.Invoke(this);
            }
            return;
        }
        var target = texture!;
        if (target.width == d.frameWidth && target.height == d.frameHeight) target.SetRgbaTopDown(latest);
        d.Return(latest);
        frame = index;
        if (sendFrameReadyEvents) frameReady?.Invoke(this, index);
    }

    private void Fail(string message, bool unplayable = false)
    {
        Stop();
        sourceUnplayable = unplayable;
        Log.Info($"video: {message}");
        errorReceived?.Invoke(this, message);
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        Stop();
        own?.Destroy();
        own = null;
    }
}
