using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Storage;
using static Voxiderm.Tests.Storage.Fixtures;

namespace Voxiderm.Tests.Online;

/// <summary>Skins by player name and at random, against a skin service on 127.0.0.1.</summary>
public sealed class OnlineTests : IDisposable
{
    private readonly StorageHarness s = new();
    private readonly SkinServer server = new();

    public void Dispose()
    {
        server.Dispose();
        s.Dispose();
    }

    /// <summary>Time enough for a loopback answer on a busy machine; the timeout case sets a shorter one.</summary>
    public static readonly TimeSpan TestTimeout = TimeSpan.FromSeconds(10), ShortTimeout = TimeSpan.FromSeconds(1);

    public EditorHarness Start(string? nameList = null, string? address = null, TimeSpan? timeout = null) => s.Start(e =>
    {
        server.Serve(e, timeout ?? TestTimeout, address);
        if (nameList != null) e.world.Resources.Register("skins_list", () => nameList);
    });

    /// <summary>Runs frames until <paramref name="done"/>, as the window would while a download is under way.</summary>
    internal static void StepUntil(EditorHarness h, Func<bool> done, double seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "the download did not end");
            h.Step();
            Thread.Sleep(2);
        }
        h.Step();
    }

    private static void Finish(EditorHarness h) => StepUntil(h, () => h.character.onlineLoadTask is { IsCompleted: true });

    private const string NoConnection = "Can't download skin|1. Check Internet connection.\n2. Check if the name is correct.";
    private const string NotASkin = "Not a skin|The answer for \"Hazel\" is not a skin image.";

    public static TheoryData<string, string, string> Loads => new()
    {
        // what the service answers, what the model shows after, the error card's title and text
        { "a 64x64 skin", "red", "" },
        { "a 64x32 skin", "red", "" },
        { "a 64x48 image", "unchanged", "Unsupported Skin Size.|We only support 64x32 or 64x64 skin." },
        { "garbage", "unchanged", NotASkin },
        { "a truncated PNG", "unchanged", NotASkin },
        { "over the cap", "unchanged", NotASkin },
        { "404", "unchanged", "No skin found|No skin was found for the name \"Hazel\"." },
        { "500", "unchanged", "Can't download skin|The skin service answered with an error (500). Please try again later." },
        { "slower than the timeout", "unchanged", NoConnection },
        { "a reset mid-body", "unchanged", NoConnection },
        { "no network", "unchanged", NoConnection },
    };

    private Answer AnswerFor(string what) => what switch
    {
        "a 64x64 skin" => new(200, Png(64, 64, Red)),
        "a 64x32 skin" => new(200, Png(64, 32, Red)),
        "a 64x48 image" => new(200, Png(64, 48, Red)),
        "garbage" => new(200, "<html>not a skin</html>"u8.ToArray()),
        "a truncated PNG" => new(200, Truncated(Png(64, 64, Red))),
        "404" => new(404),
        "500" => new(500, "oops"u8.ToArray()),
        "slower than the timeout" => new(200, Png(64, 64, Red), delay: ShortTimeout * 4),
        "over the cap" => new(200, new byte[2 * 1024 * 1024]),
        "a reset mid-body" => new(200, Png(64, 64, Red), resetMidBody: true),
        _ => new(200),
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void ATypedNameLoadsTheSkinOrSaysWhyAndLosesNothing(string answer, string after, string error)
    {
        server.Answer("/skin/Hazel.png", AnswerFor(answer));
        var h = answer switch
        {
            "no network" => Start(address: "http://127.0.0.1:1"), // a port nothing listens on
            "slower than the timeout" => Start(timeout: ShortTimeout),
            _ => Start(),
        };
        var before = h.character.CurrentPixelColors();
        var view = h.editor.view;

        view.newCharacter.ClickSearchOnlineButton();
        h.Step();
        h.host.Type("Hazel");
        h.Step();
        // As a click does, inside the world: the download resumes on its main thread, never on another.
        h.world.Call(view.newCharacter.ClickSearchOnlineConfirm);
        Assert.True(view.waitingCanvas.gameObject.activeSelf);
        Assert.Equal("Downloading Skin", view.waitingCanvas.title.text);
        Finish(h);

        Assert.False(view.waitingCanvas.gameObject.activeSelf);
        Assert.False(view.newCharacter.onlineNameCanvas.gameObject.activeSelf);
        Assert.Equal(error, view.errorCanvas.gameObject.activeSelf ? view.errorCanvas.title.text + "|" + view.errorCanvas.info.text : "");
        if (after == "unchanged")
        {
            Assert.Equal(before, h.character.CurrentPixelColors());
            return;
        }
        Assert.Equal(Red.ToColor(), h.character.cells.Get(5, 35));
        // A download is one step of the history.
        h.editor.controller.undoRedo.Undo();
        Assert.Equal(before, h.character.CurrentPixelColors());
    }

    public static TheoryData<string, string> Names => new()
    {
        { "Steve", "/skin/Steve.png" },
        { "a/b", "/skin/a%2Fb.png" },
        { "x?y#z", "/skin/x%3Fy%23z.png" },
        { "100%", "/skin/100%25.png" },
        { "..", "/skin/...png" },
        { "../../etc", "/skin/..%2F..%2Fetc.png" },
        { "two words", "/skin/two%20words.png" },
        { "Ünïcode", "/skin/%C3%9Cn%C3%AFcode.png" },
        { " padded ", "/skin/%20padded%20.png" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void ANameIsSentAsOneEscapedPathSegment(string name, string path)
    {
        var h = Start();
        h.character.LoadSkinOnine(name);
        Finish(h);
        Assert.Equal(new[] { path }, server.requested.ToArray());
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void AnEmptyNameSendsNothingAndAsksForAName(string typed)
    {
        var h = Start();
        var dialog = h.editor.view.newCharacter;
        dialog.ClickSearchOnlineButton();
        h.Step();
        h.host.Type(typed);
        h.Step();
        dialog.ClickSearchOnlineConfirm();
        h.Step();
        Assert.True(dialog.onlineNameCanvas.gameObject.activeSelf);
        Assert.Equal(NewCharacterCanvas.EmptyNameHint, dialog.onlineNameHint.text);
        Assert.False(h.editor.view.waitingCanvas.gameObject.activeSelf);
        Thread.Sleep(100);
        Assert.Empty(server.requested);
    }

    [Fact]
    public void TheHintGoesAsANameIsTypedAndOneEscapeClosesThePanel()
    {
        var h = Start();
        var dialog = h.editor.view.newCharacter;
        h.world.Call(dialog.ClickSearchOnlineButton);
        h.Step();
        h.Keys("Enter");
        Assert.Equal(NewCharacterCanvas.EmptyNameHint, dialog.onlineNameHint.text);

        var field = dialog.onlineNameCanvas.gameObject.GetComponentInChildren<Voxiderm.Engine.UI.InputField>()!;
        h.Click(field);
        h.host.Type("H");
        h.Step();
        Assert.Equal("", dialog.onlineNameHint.text);

        // The field is focused and has nothing to put back: the first Escape closes the panel.
        Assert.True(field.isFocused);
        h.Keys("Escape");
        Assert.False(dialog.onlineNameCanvas.gameObject.activeSelf);
        Assert.Null(h.world.UI.focused);
        Thread.Sleep(100);
        Assert.Empty(server.requested);
    }

    // The desktop habit: the panel opens on the last name, all of it selected, so typing replaces it;
    // a refused empty name leaves the focus in the field, by Enter or by the Download button.
    [Theory]
    [InlineData("Enter")]
    [InlineData("Download")]
    public void TheFieldKeepsTheFocusForANameAndOffersTheLastOneToReplace(string submit)
    {
        server.Answer("/skin/Hazel.png", new Answer(200, Png(64, 64, Red)));
        server.Answer("/skin/Ivy.png", new Answer(200, Png(64, 64, Blue)));
        var h = Start();
        var dialog = h.editor.view.newCharacter;
        var field = dialog.onlineNameCanvas.gameObject.GetComponentsInChildren<Voxiderm.Engine.UI.InputField>(includeInactive: true).Single();
        void OpenPanel()
        {
            h.Keys("Ctrl+N");
            h.Click(Voxiderm.Tests.Storage.SkinDialogTests.Choice(dialog, "A player's skin…"));
            h.Step();
        }
        void Submit()
        {
            if (submit == "Enter") h.Keys("Enter");
            else h.Click(Voxiderm.Tests.Storage.SkinDialogTests.Choice(dialog.onlineNameCanvas, "Download"));
        }

        OpenPanel();
        Submit();
        Assert.Equal(NewCharacterCanvas.EmptyNameHint, dialog.onlineNameHint.text);
        Assert.True(field.isFocused);
        h.host.Type("Hazel");
        h.Step();
        Submit();
        Finish(h);
        Assert.Equal(Red.ToColor(), h.character.cells.Get(5, 35));
        Assert.Null(h.world.UI.focused);

        OpenPanel();
        Assert.True(field.isFocused);
        Assert.Equal(("Hazel", "Hazel"), (field.text, field.SelectedText));
        h.host.Type("Ivy");
        h.Step();
        Assert.Equal("Ivy", field.text);
        Submit();
        Finish(h);
        Assert.Equal(new[] { "/skin/Hazel.png", "/skin/Ivy.png" }, server.requested.ToArray());
        Assert.Equal(Blue.ToColor(), h.character.cells.Get(5, 35));
    }

    [Fact]
    public void TheCharacterTypedInTheFrameOfEnterIsInTheNameSent()
    {
        server.Answer("/skin/err500.png", new Answer(200, Png(64, 64, Red)));
        var h = Start();
        h.Keys("Ctrl+N");
        h.Click(Voxiderm.Tests.Storage.SkinDialogTests.Choice(h.editor.view.newCharacter, "A player's skin…"));
        h.Step();
        h.host.Type("err50");
        h.Step();
        // The last character and Enter come quicker than a frame.
        h.host.Type("0");
        h.host.Tap(KeyCode.Return);
        h.Step();
        Finish(h);
        Assert.Equal(new[] { "/skin/err500.png" }, server.requested.ToArray());
        Assert.Equal(Red.ToColor(), h.character.cells.Get(5, 35));
    }

    [Fact]
    public void RandomNamesComeOnceEachPerCycleFromTheListAsGiven()
    {
        var h = Start("Alpha\r\nBravo\n\nCharlie\nDelta\n");
        var random = h.editor.controller.randomSkin;
        var cycle = Enumerable.Range(0, 4).Select(_ => random.next()).ToArray();
        Assert.Equal(new[] { "Alpha", "Bravo", "Charlie", "Delta" }, cycle.Order());
        Assert.Equal(cycle, Enumerable.Range(0, 4).Select(_ => random.next()).ToArray());

        var one = Start("Solo");
        Assert.Equal(new[] { "Solo", "Solo", "Solo" }, Enumerable.Range(0, 3).Select(_ => one.editor.controller.randomSkin.next()));

        var input = new[] { "a", "b", "c" };
        Main.Controller.RandomSkinController.Randomize(input);
        Assert.Equal(new[] { "a", "b", "c" }, input);
    }

    [Fact]
    public void ARandomLoadAsksForTheNextNameAndSaysWhenItHasNone()
    {
        var h = Start("Mossy");
        h.world.Call(h.editor.view.newCharacter.ClickRandomOnlineButton);
        Assert.False(h.editor.view.newCharacter.gameObject.activeSelf);
        Finish(h);
        Assert.Equal(new[] { "/skin/Mossy.png" }, server.requested.ToArray());
        Assert.Equal(("No skin found", "No skin was found for the name \"Mossy\"."), (h.editor.view.errorCanvas.title.text, h.editor.view.errorCanvas.info.text));
    }

    [Fact]
    public void OnlyTheLatestLoadAppliesAndClosingTheWaitingDialogGivesUp()
    {
        server.Answer("/skin/Slow.png", new(200, Png(64, 64, Blue), delay: TimeSpan.FromMilliseconds(600)));
        server.Answer("/skin/Fast.png", new(200, Png(64, 64, Red)));
        var h = Start();
        h.character.LoadSkinOnine("Slow");
        var slow = h.character.onlineLoadTask!;
        h.editor.view.waitingCanvas.ShowLoadingSkinOnlineWaiting();
        h.character.LoadSkinOnine("Fast");
        var fast = h.character.onlineLoadTask!;
        // Both loads over, the one replaced however it ended (given up, or its answer come and dropped).
        StepUntil(h, () => fast.IsCompleted && slow.IsCompleted);
        h.Step(3);
        Assert.Equal(Red.ToColor(), h.character.cells.Get(5, 35));

        var before = h.character.CurrentPixelColors();
        h.editor.view.waitingCanvas.ShowLoadingSkinOnlineWaiting();
        h.character.LoadSkinOnine("Slow");
        h.editor.view.waitingCanvas.Dismiss();
        Finish(h);
        h.Step(3);
        Assert.Equal(before, h.character.CurrentPixelColors());
        Assert.False(h.editor.view.errorCanvas.gameObject.activeSelf);
    }
}
