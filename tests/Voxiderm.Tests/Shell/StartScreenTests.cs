using OrvantaSdk;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Shell;

/// <summary>The start screen on the stepped clock, and the way on from it to the editor.</summary>
public sealed class StartScreenTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-start-").FullName;

    private readonly List<App> apps = new();

    /// <summary>An app on this test's settings file, after the earlier ones' settings are written out as on their way out.</summary>
    private App Open()
    {
        foreach (var earlier in apps) Assert.True(earlier.world.Settings!.Flush());
        var app = new App(settingsFile);
        apps.Add(app);
        return app;
    }

    public void Dispose()
    {
        foreach (var app in apps) app.world.Settings!.Flush();
        TestFolders.Remove(dir);
    }

    // A step of the clock that adds up exactly, so 2 s is 2 s and not a hair less.
    private const float Dt = 1 / 64f;

    /// <summary>The app as it starts: its two scenes registered, the start screen loaded, the settings in this test's folder.</summary>
    private sealed class App
    {
        public HeadlessHost host { get; } = new();
        public World world { get; }
        public List<EditorScene> editors { get; } = new();
        public List<int> loaded { get; } = new();

        public App(string settingsFile)
        {
            world = new World(host, new Logger { WriteToStandardError = false })
            {
                Resources = BuiltInResources.Create(),
                Settings = new Settings(settingsFile, new Logger { WriteToStandardError = false }),
                RethrowHookErrors = true,
            };
            StartScene.Register(world, editors.Add);
            world.SceneLoaded += loaded.Add;
            world.LoadScene(StartScene.Index);
        }

        public CustomLoding? start => world.FindObjectOfType<CustomLoding>();
        public Button continueButton => world.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.gameObject.name == "Button Continue");

        /// <summary>Runs frames until the app has run <paramref name="seconds"/> since it started.</summary>
        public void RunUntil(float seconds) => host.Advance(world, seconds - world.Time.time, Dt);

        public void Step(int frames = 1) => host.Step(world, frames, Dt);

        public void Keys(params KeyCode[] keys)
        {
            host.Tap(keys);
            Step(2);
        }

        public void ClickContinue()
        {
            host.MoveMouse(continueButton.GetComponent<RectLayout>()!.screenRect.center);
            host.Click();
            Step(2);
        }
    }

    private string settingsFile => Path.Combine(dir, "settings.json");

    /// <summary>Seconds since the start, the percent shown, how full the bar is, and whether the way on is shown.</summary>
    public static TheoryData<float, string, float, bool> Progress => new()
    {
        { 0.5f, "10 %", 0.1f, false },
        { 2f, "40 %", 0.4f, false },
        { 2.5f, "50 %", 0.5f, false },
        { 4.984375f, "99 %", 0.996875f, false },
        { 5f, "SUCCESS", 1f, true },
        { 9f, "SUCCESS", 1f, true },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void TheBarFillsOverFiveSecondsThenTheWayOnIsShown(float seconds, string percent, float fill, bool done)
    {
        var app = Open();
        app.RunUntil(seconds);

        var drawn = app.host.HeadlessRenderer.Texts;
        Assert.Contains(percent, drawn);
        Assert.Equal(fill, app.start!.welcomeProgress.fillAmount, 4);
        Assert.Equal(done, drawn.Contains(StartScene.DoneText));
        Assert.Equal(done, drawn.Contains("Continue"));
        Assert.Equal(done, app.continueButton.isActiveAndEnabled);
        Assert.Contains("Voxiderm", drawn);
    }

    /// <summary>Ways a user continues: Enter, the keypad's Enter, a click on the button, both at once.</summary>
    public static TheoryData<string> WaysOn => new() { "Enter", "KeypadEnter", "click", "click and Enter" };

    private static void Continue(App app, string how)
    {
        if (how.Contains("click"))
        {
            var at = app.continueButton.GetComponent<RectLayout>()!.screenRect.center;
            app.host.MoveMouse(at);
            app.host.Click(pressAt: at);
        }
        if (how.Contains("Enter")) app.host.Tap(how == "KeypadEnter" ? KeyCode.KeypadEnter : KeyCode.Return);
        app.Step(2);
    }

    [Theory]
    [MemberData(nameof(WaysOn))]
    public void BeforeTheEndContinuingDoesNothingAfterItOnePressOpensTheEditor(string how)
    {
        var app = Open();
        app.RunUntil(3);
        var layoutOfButton = app.continueButton.GetComponent<RectLayout>()!;
        Continue(app, how);
        app.start!.OnClickContinueButton();
        app.Step();
        Assert.Empty(app.editors);
        Assert.NotNull(app.start);

        app.RunUntil(5);
        Continue(app, how);
        app.Step(3);
        Assert.Null(app.start);
        Assert.Single(app.editors);
        Assert.Equal([StartScene.Index, CustomLoding.EditorSceneIndex], app.loaded);
        Assert.Equal(CustomLoding.EditorSceneIndex, app.world.loadedSceneIndex);
        Assert.True(layoutOfButton.isDestroyed);
        // The editor is on screen: its toolbar is drawn.
        Assert.Contains("8%", app.host.HeadlessRenderer.Texts);
    }

    /// <summary>
    /// A start where nothing fails, through the start screen into the editor with the ads loaded: no
    /// line is logged as an error, and what the phone's platform reports as a matter of course
    /// (permissions granted, the push subscription's ids, the promoted apps' panels waiting for their
    /// data) is kept, at debug level.
    /// </summary>
    [Fact]
    public void AStartWhereNothingFailsLogsNoErrorAndThePlatformsRoutineAtDebugLevel()
    {
        var app = Open();
        app.RunUntil(5);
        app.Keys(KeyCode.Return);
        app.RunUntil(15);
        Assert.Single(app.editors);
        Assert.Contains(app.world.Log.Recent, l => l.text == "InterstitialAdReadyEvent");

        var log = app.world.Log.Recent;
        Assert.True(!log.Any(l => l.level == LogLevel.Error), string.Join("\n", log.Where(l => l.level == LogLevel.Error).Select(l => l.text)));
        foreach (var routine in new[] { "on enable called", "Data not arrived", "Start asking for permission.", "We have permission to access external storage!",
                     "Permission requested: android.permission.WRITE_EXTERNAL_STORAGE (Granted)" })
            Assert.Contains((LogLevel.Debug, routine), log);
        Assert.Contains(log, l => l.level == LogLevel.Debug && l.text.StartsWith("SUBSCRIPTION stateChanges.to.userId: ", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.level != LogLevel.Debug && l.text.StartsWith("SUBSCRIPTION ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSdksObjectsOfTheStartScreenServeTheEditor()
    {
        var app = Open();
        var manager = OrvantaSdkManager.InstanceIn(app.world);
        var ad = OrvantaAd.InstanceIn(app.world);
        Assert.NotNull(manager);
        Assert.NotNull(ad);
        app.RunUntil(5);
        app.Keys(KeyCode.Return);
        app.Step(3);

        Assert.Single(app.editors);
        Assert.Same(manager, OrvantaSdkManager.InstanceIn(app.world));
        Assert.Same(ad, OrvantaAd.InstanceIn(app.world));
        Assert.Single(app.world.FindObjectsOfType<OrvantaSdkManager>());
    }

    [Fact]
    public void TheStoredThemeIsBehindTheStartScreenAndTheEditorAfterIt()
    {
        var stored = new Settings(settingsFile, new Logger { WriteToStandardError = false });
        stored.SetInt("ThemeIndex", 2);
        Assert.True(stored.Flush());
        var app = Open();
        app.Step();
        Assert.Equal("Meadow", app.host.HeadlessRenderer.Background?.name);

        app.RunUntil(5);
        app.Keys(KeyCode.Return);
        app.Step();
        Assert.Single(app.editors);
        Assert.Equal("Meadow", app.host.HeadlessRenderer.Background?.name);
        Assert.Same(app.editors[0].world.FindObjectOfType<ThemeManager>(), ThemeManager.InstanceIn(app.world));
    }

    [Fact]
    public void TheRatingPromptCountsEditorStartsNotStartScreens()
    {
        int TimePlay(App app)
        {
            Assert.True(app.world.Settings!.Flush());
            return new Settings(settingsFile, new Logger { WriteToStandardError = false }).GetInt("TimePlay");
        }
        for (int run = 1; run <= 3; run++)
        {
            var app = Open();
            app.RunUntil(6);
            Assert.Equal(run - 1, TimePlay(app));
            app.Keys(KeyCode.Return);
            app.Step(30);
            Assert.Equal(run, TimePlay(app));
            // The prompt comes on every third start of the editor.
            Assert.Equal(run == 3, app.editors[0].rating.rateCanvas.gameObject.activeInHierarchy);
        }
    }

    /// <summary>A plain start shows the start screen; asked to, or with something to show in the editor, the app opens the editor at once.</summary>
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--data-dir", "/tmp/d", "--no-ads" }, false)]
    [InlineData(new[] { "--skip-start" }, true)]
    [InlineData(new[] { "skin.png" }, true)]
    [InlineData(new[] { "--player", "Hazel" }, true)]
    [InlineData(new[] { "--screenshot", "shot.png" }, true)]
    public void WhatTheCommandLineAsksDecidesWhereTheAppOpens(string[] args, bool editorAtOnce)
    {
        var options = AppOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(editorAtOnce, options.StartsInEditor);
    }
}
