using Voxiderm.Engine;
using Voxiderm.Platform;

namespace Voxiderm.Tests.Sdk;

/// <summary>The video player on ffmpeg: preparing, frames paced by the clip's rate, errors, and its programs ended with it.</summary>
public sealed class VideoPlayerTests(VideoClips clips) : IClassFixture<VideoClips>
{
    private sealed class Stage : IDisposable
    {
        public HeadlessHost host { get; } = new();
        public World world { get; }
        public VideoPlayer player { get; }
        public List<string> errors { get; } = new();
        public int prepared, loopEnds;
        public bool eventsOnMainThread = true;

        /// <param name="around">A stand-in the test puts around the desktop's video source.</param>
        public Stage(string file, Texture2D? target, Action<VideoPrograms>? programs, Func<IVideoSource, IVideoSource>? around = null)
        {
            world = new World(host, new Logger { WriteToStandardError = false }) { RethrowHookErrors = true };
            // The world's video source is the desktop's programs, on PATH unless the test names others.
            var source = new VideoPrograms();
            programs?.Invoke(source);
            world.Services.Set(around?.Invoke(source) ?? source);
            var o = new SceneObject("Video Player");
            player = o.AddComponent<VideoPlayer>();
            player.url = file;
            player.targetTexture = target;
            int mainThread = Environment.CurrentManagedThreadId;
            void Note() => eventsOnMainThread &= Environment.CurrentManagedThreadId == mainThread && World.Current == world;
            player.errorReceived += (source, message) => { Note(); Assert.Same(player, source); errors.Add(message); };
            player.prepareCompleted += source => { Note(); Assert.Same(player, source); prepared++; };
            player.loopPointReached += _ => loopEnds++;
            world.Add(o);
        }

        public void Dispose() => player.Stop();

        public void Step(float dt = 1f / 60f) => host.Step(world, 1, dt);

        /// <summary>Runs frames without moving the clock until <paramref name="done"/>, as the decoder works.</summary>
        public void Until(Func<bool> done, string what)
        {
            var until = DateTime.UtcNow.AddSeconds(20);
            while (!done())
            {
                Assert.True(DateTime.UtcNow < until, $"{what} did not happen");
                Thread.Sleep(2);
                Step(0);
            }
        }
    }

    private Stage New(string file, Texture2D? target = null, Action<VideoPrograms>? programs = null)
    {
        Skip.If(VideoClips.Unavailable is not null, VideoClips.Unavailable);
        return new Stage(file, target, programs);
    }

    [SkippableTheory]
    [InlineData("red", 0, 0, 64, 36)]   // the clip's own size
    [InlineData("blue", 40, 24, 40, 24)] // scaled into the target
    public void A_prepared_clip_shows_its_first_frame_once_played(string colour, int targetW, int targetH, int w, int h)
    {
        using var s = New(clips.Clip(colour), targetW > 0 ? new Texture2D(targetW, targetH) : null);
        s.player.Prepare();
        s.Until(() => s.player.isPrepared, "preparing");

        Assert.Equal(1, s.prepared);
        Assert.False(s.player.isPlaying);
        Assert.Equal(VideoClips.FrameRate, s.player.frameRate, 3);
        var t = s.player.texture!;
        Assert.Equal((w, h), (t.width, t.height));
        Assert.True(VideoClips.AllNear(t, new Color32(0, 0, 0, 0), tolerance: 0) || t.version == 0, "a prepared clip drew before it was played");

        s.player.Play();
        s.Step();
        Assert.True(s.player.isPlaying);
        Assert.Equal(0, s.player.frame);
        Assert.True(VideoClips.AllNear(t, VideoClips.Colours[colour]), $"the texture does not show the {colour} clip");
        Assert.Empty(s.errors);
        Assert.True(s.eventsOnMainThread);
    }

    /// <summary>The decoder says nothing when a frame is ready: the player asks for every frame while it prepares or plays, and none otherwise.</summary>
    [SkippableFact]
    public void The_player_asks_for_every_frame_while_it_prepares_or_plays_and_for_none_besides()
    {
        using var s = New(clips.Clip("red"));
        bool Sleeps()
        {
            for (int i = 0; i <= FramePacing.SettleFrames; i++) s.Step();
            return !s.host.nextFrame.atOnce;
        }
        Assert.True(Sleeps(), "a player not yet prepared asks for frames");

        s.player.Prepare();
        s.Step(0);
        Assert.True(s.host.nextFrame.atOnce, "a player preparing asks for no frame");
        s.Until(() => s.player.isPrepared, "preparing");
        Assert.True(Sleeps(), "a prepared player asks for frames before it plays");

        s.player.Play();
        s.Step();
        Assert.True(s.host.nextFrame.atOnce, "a playing player asks for no frame");
        s.player.Stop();
        Assert.True(Sleeps(), "a stopped player asks for frames");
    }

    /// <summary>
    /// Plays for <paramref name="seconds"/> of the clock in steps of 1/64 s (exact in floats), letting the
    /// decoder catch up after each; checks that no step puts more than one frame into the texture and
    /// that no frame comes before its time. Returns the frames put into the texture.
    /// </summary>
    private static int PlayFor(Stage s, float seconds)
    {
        s.Until(() => s.player.frame == 0, "the first frame");
        float start = s.world.Time.unscaledTime;
        var t = s.player.texture!;
        long Due() => (long)Math.Floor((s.world.Time.unscaledTime - start) * VideoClips.FrameRate);
        int uploads = 0;
        for (int i = 0; i < seconds * 64; i++)
        {
            int before = t.version;
            s.Step(1 / 64f);
            Assert.InRange(t.version - before, 0, 1);
            Assert.True(s.player.frame <= Due(), $"frame {s.player.frame} shown before its time ({Due()} due)");
            s.Until(() => s.player.frame == Due() || !s.player.isPlaying, $"frame {Due()}");
            uploads += t.version - before;
        }
        return uploads;
    }

    [SkippableTheory]
    [InlineData(1f)]
    [InlineData(0f)] // an open ad holds the time scale at 0; the video goes on
    public void Frames_follow_the_clips_rate_on_the_unscaled_clock_one_upload_a_frame_at_most_and_loop(float timeScale)
    {
        using var s = New(clips.Clip("testsrc"));
        s.world.Time.timeScale = timeScale;
        s.player.Play();
        int uploads = PlayFor(s, 2.5f); // a clip one second long, looped
        Assert.Equal(25, s.player.frame);
        Assert.Equal(25, uploads);
        Assert.True(s.player.isPlaying);
        Assert.Equal(0, s.loopEnds);
        Assert.Empty(s.errors);
    }

    /// <summary>
    /// Decoded by ffmpeg as it plays, or decoded whole before it plays (every frame waiting, the end
    /// already published, as a fast decoder leaves it): either way every frame is shown at its time.
    /// </summary>
    [SkippableTheory]
    [InlineData("decoded by ffmpeg")]
    [InlineData("decoded whole before it plays")]
    public void A_clip_that_does_not_loop_stops_after_its_last_frame(string decoding)
    {
        bool ffmpeg = decoding == "decoded by ffmpeg";
        string file = ffmpeg ? clips.CopyOf("red", "once.mp4") : "decoded-ahead.mp4";
        using var s = ffmpeg ? New(file) : new Stage(file, null, null, around: _ => new DecodedAhead(10));
        s.player.isLooping = false;
        s.player.Play();
        PlayFor(s, 2);
        Assert.False(s.player.isPlaying);
        Assert.Equal(9, s.player.frame);
        Assert.Equal(1, s.loopEnds);
        Assert.Empty(s.errors);
        if (ffmpeg) Assert.True(SpinWait.SpinUntil(() => VideoClips.DecodersOf(file).Count == 0, TimeSpan.FromSeconds(10)), "ffmpeg still runs after the clip ended");
    }

    public static TheoryData<string, string, string?, string, bool> Failures => new()
    {
        // case, file ("clip" for a good one), ffmpeg program (null: PATH's), a part of the message, the file's own fault
        { "no ffmpeg on this machine", "clip", "/nonexistent/ffmpeg", "cannot be started", false },
        { "ffprobe present, ffmpeg missing", "clip", "/nonexistent/ffmpeg+probe", "ffmpeg cannot be started", false },
        { "ffmpeg ends with an error before a frame", "clip", "/bin/false+probe", "ffmpeg cannot decode", true },
        { "a file of text", "text", null, "cannot read", true },
        { "a file that is not there", "missing", null, "missing", false },
        { "a clip of sound only", "tone", null, "holds no video", true },
        // ffprobe lists a transport stream's streams twice; only the MP4 family is opened at all
        { "a transport stream named .mp4", "red-ts", null, "cannot read", true },
        { "a playlist naming local files", "playlist", null, "cannot read", true },
    };

    [SkippableTheory]
    [MemberData(nameof(Failures))]
    public void What_cannot_be_played_raises_the_error_event_once_on_the_main_thread(string why, string fileKind, string? ffmpeg, string expected, bool unplayable)
    {
        string file = fileKind switch
        {
            "clip" => clips.Clip("red"),
            "tone" or "red-ts" => clips.Clip(fileKind),
            "missing" => Path.Combine(clips.folder, "gone.mp4"),
            _ => Path.Combine(clips.folder, fileKind + ".mp4"),
        };
        if (fileKind == "text") File.WriteAllText(file, "not a video at all\n");
        if (fileKind == "playlist") File.WriteAllText(file, $"#EXTM3U\n#EXTINF:1,\nfile://{clips.Clip("red")}\n#EXT-X-ENDLIST\n");
        using var s = New(file, programs: p =>
        {
            if (ffmpeg == null) return;
            p.ffmpeg = ffmpeg.Replace("+probe", "");
            if (ffmpeg.EndsWith("+probe")) p.ffprobe = "ffprobe";
        });
        s.player.Play();
        s.Until(() => s.errors.Count > 0, $"the error ({why})");
        for (int i = 0; i < 30; i++) { Thread.Sleep(2); s.Step(); }

        var message = Assert.Single(s.errors);
        Assert.Contains(expected, message);
        Assert.Contains(message, s.world.Log.Recent.Select(l => l.text).Single(l => l.StartsWith("video: ")));
        Assert.False(s.player.isPrepared);
        Assert.False(s.player.isPlaying);
        Assert.Equal(0, s.prepared);
        Assert.Equal(unplayable, s.player.sourceUnplayable);
        Assert.True(s.eventsOnMainThread, "an event came outside the main thread's frame");
    }

    /// <summary>The desktop's decoders, each seen ending just after the player's first look at its end.</summary>
    private sealed class EndingJustAfterTheFirstLook(IVideoSource source) : IVideoSource
    {
        public IVideoClip Open(string path, (int width, int height)? size, bool loop) => new Clip(source.Open(path, size, loop));

        private sealed class Clip(IVideoClip decoder) : IVideoClip
        {
            private bool looked;

            public VideoEnd? End
            {
                get
                {
                    if (looked) return decoder.End;
                    looked = true;
                    // The look came first: nothing yet. The thread ends before the player's next question.
                    Assert.True(SpinWait.SpinUntil(() => decoder.End != null, TimeSpan.FromSeconds(20)), "the decoder never ended");
                    return null;
                }
            }

            public bool loop { get => decoder.loop; set => decoder.loop = value; }
            public VideoClipInfo info => decoder.info;
            public int frameWidth => decoder.frameWidth;
            public int frameHeight => decoder.frameHeight;
            public bool HasFrame => decoder.HasFrame;
            public bool TryTake(out byte[] frame) => decoder.TryTake(out frame);
            public void Return(byte[] frame) => decoder.Return(frame);
            public void Stop() => decoder.Stop();
        }
    }

    /// <summary>
    /// The decoder's thread may end at any moment, also just after the player looked: its end reaches
    /// the player whole at the next frame, as the decoder's own error, never as a clip without a picture.
    /// No video program needs to be installed.
    /// </summary>
    [Theory]
    [InlineData("no ffmpeg on this machine", "/nonexistent/ffmpeg", "cannot be started", false)]
    [InlineData("a file that is not there", null, "the video file is missing", false)]
    [InlineData("ffprobe refuses the file", "/bin/false", "ffprobe cannot read", true)]
    public void An_end_that_comes_just_after_the_player_looked_is_reported_as_it_came(string why, string? programs, string expected, bool unplayable)
    {
        string file = Path.Combine(clips.folder, $"end-{why.Replace(' ', '-')}.mp4");
        if (why != "a file that is not there") File.WriteAllText(file, "any file: the programs never get to decode it");
        using var s = new Stage(file, null, p =>
        {
            if (programs == null) return;
            (p.ffmpeg, p.ffprobe) = (programs, programs == "/bin/false" ? programs : null);
        }, around: source => new EndingJustAfterTheFirstLook(source));

        s.player.Play();
        for (int i = 0; i < 5; i++) s.Step();

        Assert.Contains(expected, Assert.Single(s.errors));
        Assert.Equal(unplayable, s.player.sourceUnplayable);
        Assert.False(s.player.isPrepared);
    }

    /// <summary>A clip decoded whole before it plays: every frame waiting, its end already published.</summary>
    private sealed class DecodedAhead(int frames) : IVideoSource
    {
        public IVideoClip Open(string path, (int width, int height)? size, bool loop) => new Clip(frames);

        private sealed class Clip(int count) : IVideoClip
        {
            private readonly Queue<byte[]> waiting = new(Enumerable.Range(0, count).Select(k => Enumerable.Repeat((byte)(k * 20), 2 * 2 * 4).ToArray()));
            public VideoEnd? End { get; } = new(null, false);
            public bool loop { get; set; }
            public VideoClipInfo info => new(2, 2, VideoClips.FrameRate);
            public int frameWidth => 2;
            public int frameHeight => 2;
            public bool HasFrame => waiting.Count > 0;
            public bool TryTake(out byte[] frame) => waiting.TryDequeue(out frame!);
            public void Return(byte[] frame) { }
            public void Stop() { }
        }
    }

    public static TheoryData<string, string, int, int, double> ProbeAnswers => new()
    {
        // ffprobe's answer, the container named, width (0: no video), height, frame rate
        { "width=64\nheight=36\nr_frame_rate=10/1\navg_frame_rate=10/1\nformat_name=mov,mp4,m4a,3gp,3g2,mj2\n", "mov,mp4,m4a,3gp,3g2,mj2", 64, 36, 10 },
        // a transport stream: its stream printed for the program and again on its own
        { "width=64\nheight=36\nr_frame_rate=10/1\navg_frame_rate=10/1\nwidth=32\nheight=18\navg_frame_rate=5/1\nformat_name=mpegts\n", "mpegts", 64, 36, 10 },
        { "height=36\navg_frame_rate=10/1\nformat_name=mpegts\n", "mpegts", 0, 0, 0 },
        { "width=64\nheight=N/A\n", "", 0, 0, 0 },
        { "width=64\nheight=36\navg_frame_rate=0/0\nr_frame_rate=30000/1001\nnoise\n=\n", "", 64, 36, 30000 / 1001.0 },
        { "width=64\nheight=36\n", "", 64, 36, 25 },
        { "", "", 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(ProbeAnswers))]
    public void The_probes_answer_is_read_whatever_keys_repeat_or_are_missing(string answer, string container, int width, int height, double rate)
    {
        var (clip, named) = VideoDecoder.ReadProbe(answer);
        Assert.Equal(container, named);
        if (width == 0) Assert.Null(clip);
        else Assert.Equal(new VideoClipInfo(width, height, rate), clip);
    }

    public static TheoryData<string> Endings => new() { "Stop", "disabled", "destroyed", "another file" };

    [SkippableTheory]
    [MemberData(nameof(Endings))]
    public void Stopping_disabling_or_destroying_the_player_ends_ffmpeg(string ending)
    {
        // A long clip: a short one may be decoded whole, and ffmpeg gone, before the first frame is shown.
        string file = clips.CopyOf("lime-long", $"ending-{ending.Replace(' ', '-')}.mp4");
        using var s = New(file);
        s.player.Play();
        s.Until(() => s.player.frame == 0, "the first frame");
        Assert.NotEmpty(VideoClips.DecodersOf(file));
        var t = s.player.texture!;

        s.world.Call(() =>
        {
            switch (ending)
            {
                case "Stop": s.player.Stop(); break;
                case "disabled": s.player.gameObject.SetActive(false); break;
                case "destroyed": s.world.Destroy(s.player.gameObject); break;
                default: s.player.url = clips.Clip("red"); break;
            }
        });
        s.Step();
        Assert.True(SpinWait.SpinUntil(() => VideoClips.DecodersOf(file).Count == 0, TimeSpan.FromSeconds(10)), "ffmpeg still runs");
        Assert.False(s.player.isPlaying);
        Assert.False(s.player.isPrepared);
        int version = t.version;
        for (int i = 0; i < 30; i++) s.Step();
        Assert.Equal(version, t.version);
        Assert.Empty(s.errors);
    }
}
