using OrvantaSdk;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Platform;

/// <summary>
/// A panel that plays the video of one promoted app, shows the app's name and opens the app's store
/// page when the video or the play button is clicked. It plays only videos the data service has on
/// disk, of the kind set in <see cref="CrosspromoType"/>, chosen at random and never the same twice in
/// a row while another is there. It works on its own whenever its object is enabled, and waits for
/// <see cref="OrvantaSdkManager.OnDataArrive"/> when enabled before the data came.
/// </summary>
public sealed class OrvantaCrosspromo : Component
{
    public VideoPlayer? _videoPlayer;
    public SceneObject _videoPlayerObject = null!;
    public Text _gameName = null!;
    public Button _containerButton = null!;
    /// <summary>Shows the texture; its object stays hidden until a video is prepared.</summary>
    public RawImage _videoContent = null!;
    /// <summary>The texture the player draws into: made once and used again by every set-up.</summary>
    public Texture2D? _renderTexture;
    /// <summary>The whole visible panel, hidden until a video is being loaded.</summary>
    public SceneObject _container = null!;
    public Button _playButton = null!;
    /// <summary>The kind of video shown here, compared with each app's <c>AppVideoType</c>.</summary>
    public int CrosspromoType;
    public OrvantaCrossPromoAsset? _currentCrossPromoAsset;
    /// <summary>
    /// Set when a video is prepared; the next-video routine waits for it and clears it as it tries
    /// again, so that after an error a video is prepared again at most once per video prepared.
    /// </summary>
    public bool DidLoad;
    public int CurrentVideoIndex = -1;

    /// <summary>The size of the texture made when the scene sets none.</summary>
    public int textureWidth = 320, textureHeight = 180;

    /// <summary>The draw among the candidates (tests seed it).</summary>
    public Random random = new();

    private bool clicksBound;
    private VideoPlayer? subscribed;

    // A missing service, root or list counts as an empty list.
    private IReadOnlyList<OrvantaCrossPromoAsset?> Assets => PromoMedia.Assets(OrvantaSdkManager.InstanceIn(world));

    /// <summary>Chooses the next video (an index into the data service's list) and records it; -1 when none is on disk.</summary>
    public int GiveMeCrossPromoVideoIndex()
    {
        int index = PromoMedia.Draw(Assets, a => a.isVideoDownloaded && a.AppVideoType == CrosspromoType, CurrentVideoIndex, random);
        if (index >= 0) CurrentVideoIndex = index;
        return index;
    }

    protected override void OnEnable()
    {
        _container.SetActive(false);
        _videoContent.gameObject.SetActive(false);
        OrvantaSdkManager.OnDataArrive -= CrossPromoDataAarrived;
        OrvantaSdkManager.OnDataArrive += CrossPromoDataAarrived;
        Log.Debug("on enable called");
        if (OrvantaSdkManager.Instance is not { isCrossPromoDataArrived: true }) return;
        ShowChosenVideo();
    }

    public void CrossPromoDataAarrived() => ShowChosenVideo();

    private void ShowChosenVideo()
    {
        int index = GiveMeCrossPromoVideoIndex();
        if (index < 0)
        {
            Log.Info("No video Prepared");
            return;
        }
        _currentCrossPromoAsset = Assets[index];
        SetUpCrosspromo();
    }

    private void SetUpCrosspromo()
    {
        Log.Debug("SetUpCrosspromo");
        if (!clicksBound)
        {
            _containerButton.AddListener(OnClickEvent);
            _playButton.AddListener(OnClickEvent);
            clicksBound = true;
        }
        _videoPlayer = _videoPlayerObject.GetComponent<VideoPlayer>();
        _renderTexture ??= new Texture2D(textureWidth, textureHeight) { pointFilter = false };
        _videoContent.texture = _renderTexture;
        if (_videoPlayer == null)
        {
            Log.Error($"no video player on {_videoPlayerObject.name}");
            return;
        }
        _videoPlayer.targetTexture = _renderTexture;
        if (subscribed != _videoPlayer)
        {
            if (subscribed != null)
            {
                subscribed.errorReceived -= OnErrorReceived;
                subscribed.prepareCompleted -= OnVideoPrepared;
            }
            _videoPlayer.errorReceived += OnErrorReceived;
            _videoPlayer.prepareCompleted += OnVideoPrepared;
            subscribed = _videoPlayer;
        }
        _videoPlayer.sendFrameReadyEvents = true;
        LoadVideo();
    }

    private void LoadVideo()
    {
        var asset = _currentCrossPromoAsset!;
        string path = OrvantaSdkManager.Instance.VideoPath(asset);
        Log.Debug("Load video" + path);
        _videoPlayer!.url = path;
        _gameName.text = asset.Appname;
        _container.SetActive(true);
        _videoPlayer.Prepare();
    }

    private void OnVideoPrepared(VideoPlayer source)
    {
        Log.Debug("Video Prepared");
        DidLoad = true;
        CleanTexture();
        source.Play();
        _videoContent.gameObject.SetActive(true);
    }

    private void OnErrorReceived(VideoPlayer source, string message)
    {
        PromoMedia.ForgetIfUnplayable(world, source);
        StartRoutine(PlayNextVideo);
        Log.Error("Error recieved ");
    }

    /// <summary>Playing starts from a clean texture, not from the last frame of the video before.</summary>
    private void CleanTexture() => _renderTexture?.Clear();

    private void Play()
    {
        if (_videoPlayer == null || _videoPlayer.url.Length == 0 || _videoPlayer.isPlaying || _videoPlayer.isPrepared) return;
        DidLoad = false;
        _videoPlayer.Prepare();
    }

    /// <summary>After a player error: once a video has been prepared and the panel is on screen, the video is prepared again.</summary>
    private async Task PlayNextVideo()
    {
        var w = world;
        // Read at each frame that runs, asking for none: both come true in a frame of their own.
        if (!DidLoad && !isDestroyed) await w.WaitUntil(() => DidLoad || isDestroyed);
        if (!isActiveAndEnabled && !isDestroyed) await w.WaitUntil(() => isActiveAndEnabled || isDestroyed);
        if (isActiveAndEnabled) await LoadNextVideo();
        if (isActiveAndEnabled) Play();
    }

    private async Task LoadNextVideo() => await world.NextFrame();

    /// <summary>Opens the store page of the app shown; nothing before a video was chosen.</summary>
    public void OnClickEvent()
    {
        if (_currentCrossPromoAsset != null) PromoMedia.OpenStorePage(world, _currentCrossPromoAsset.AppStoreId);
    }

    protected override void OnDisable() => OrvantaSdkManager.OnDataArrive -= CrossPromoDataAarrived;

    protected override void OnDestroy()
    {
        _containerButton.RemoveAllListeners();
        _playButton.RemoveAllListeners();
        if (subscribed != null)
        {
            subscribed.errorReceived -= OnErrorReceived;
            subscribed.prepareCompleted -= OnVideoPrepared;
        }
    }
}
