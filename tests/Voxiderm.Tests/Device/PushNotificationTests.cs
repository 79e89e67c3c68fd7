using System.Globalization;
using System.Text.Json;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Platform;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Device;

public sealed class PushNotificationTests
{
    private static readonly DateTime Christmas = new(2026, 12, 24, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>An editor whose push registration has come back (the frame after the first).</summary>
    private static (EditorHarness h, SimulatedPushService push) Registered(Action<SimulatedPushService>? setUp = null, Action<EditorScene>? alsoBefore = null)
    {
        SimulatedPushService? push = null;
        var h = new EditorHarness(beforeFirstFrame: e =>
        {
            e.world.Services.Set<IPushService>(push = new SimulatedPushService(e.world));
            setUp?.Invoke(push);
            alsoBefore?.Invoke(e);
        });
        h.Step();
        return (h, push!);
    }

    private static string Status(EditorHarness h)
    {
        string status = "";
        h.world.Call(() => status = PushNotificationManager.extraMessage);
        return status;
    }

    private static (string user, string? token) Ids(EditorHarness h, SimulatedPushService push)
    {
        (string, string?) ids = ("", null);
        h.world.Call(() => push.IdsAvailable((u, t) => ids = (u, t)));
        return ids;
    }

    private static List<string> LinesSince(EditorHarness h, int start, LogLevel? level = null) =>
        h.world.Log.Recent.Skip(start).Where(l => level == null || l.level == level).Select(l => l.text).ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StartingRegistersThisDeviceAndTheObserversReportIt(bool withoutToken)
    {
        var (h, push) = Registered(p => p.withoutPushToken = withoutToken);

        Assert.Equal(new[]
        {
            "SetLogLevel(Verbose, None)", "SetRequiresUserPrivacyConsent(False)", "StartInit(voxiderm-desktop)",
            "EndInit(received: True, opened: True, in-app clicked: True)", "SetInFocusDisplaying(Notification)", "GetPermissionSubscriptionState()",
        }, push.Calls);
        var (user, token) = Ids(h, push);
        Assert.True(Guid.TryParse(user, out _));
        Assert.Equal(withoutToken, token == null);
        var lines = LinesSince(h, 0).Where(l => l.StartsWith("PERMISSION ", StringComparison.Ordinal) || l.StartsWith("SUBSCRIPTION ", StringComparison.Ordinal)).ToList();
        Assert.Equal(5, lines.Count);
        Assert.Equal("PERMISSION stateChanges.from.status: NotDetermined", lines[0]);
        Assert.Equal("PERMISSION stateChanges.to.status: Authorized", lines[1]);
        Assert.StartsWith("SUBSCRIPTION stateChanges: ", lines[2]);
        using (var change = JsonDocument.Parse(lines[2]["SUBSCRIPTION stateChanges: ".Length..]))
        {
            Assert.Equal(JsonValueKind.Null, change.RootElement.GetProperty("from").GetProperty("userId").ValueKind);
            Assert.Equal(user, change.RootElement.GetProperty("to").GetProperty("userId").GetString());
            Assert.Equal(!withoutToken, change.RootElement.GetProperty("to").GetProperty("hasPushToken").GetBoolean());
            Assert.DoesNotContain(token ?? "no token", lines[2]);
        }
        Assert.Equal("SUBSCRIPTION stateChanges.to.userId: " + user, lines[3]);
        Assert.Equal("SUBSCRIPTION stateChanges.to.subscribed: " + (withoutToken ? "False" : "True"), lines[4]);
        Assert.Equal("", Status(h));
        Assert.Empty(h.web.Opened);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    public void TheTestNotificationAsksForDeliveryInFiftySecondsAndArrivesThen(string culture)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            UtcClock? clock = null;
            var (h, push) = Registered(alsoBefore: e => e.world.Services.Set<IUtcClock>(clock = new UtcClock(e.world, DateTime.UtcNow)));
            var (user, _) = Ids(h, push);
            clock!.Set(Christmas);

            h.world.Call(() => PushNotificationManager.InstanceIn(h.world)!.SendNotification());

            Assert.Equal("Posting test notification now.", Status(h));
            using (var request = JsonDocument.Parse(Assert.Single(push.PostedRequests)))
            {
                var r = request.RootElement;
                Assert.Equal(new[] { "contents", "include_player_ids", "send_after" }, r.EnumerateObject().Select(p => p.Name).Order());
                Assert.Equal("Test Message", Assert.Single(r.GetProperty("contents").EnumerateObject(), p => p.Name == "en").Value.GetString());
                Assert.Equal(user, Assert.Single(r.GetProperty("include_player_ids").EnumerateArray()).GetString());
                Assert.Equal("2026-12-24T09:00:50Z", r.GetProperty("send_after").GetString());
            }

            h.Step();
            string accepted = Status(h);
            const string posted = "Notification posted successful! Delayed by about 30 secounds to give you time to press the home button to see a notification vs an in-app alert.\n";
            Assert.StartsWith(posted, accepted);
            using (var answer = JsonDocument.Parse(accepted[posted.Length..]))
                Assert.Equal(1, answer.RootElement.GetProperty("recipients").GetInt32());

            int start = h.world.Log.Recent.Count;
            h.host.Step(h.world, 48, 1f);
            Assert.Empty(push.Delivered);
            Assert.Equal(accepted, Status(h));

            h.host.Step(h.world, 3, 1f);
            Assert.Single(push.Delivered);
            Assert.Equal("Notification received with text: Test Message", Status(h));
            bool Handlers(string l) => l.StartsWith("Handle", StringComparison.Ordinal) || l.StartsWith("displayType", StringComparison.Ordinal) || l.StartsWith("[Handle", StringComparison.Ordinal);
            Assert.Equal(new[] { "HandleNotificationReceived: Test Message" }, LinesSince(h, start, LogLevel.Debug).Where(Handlers));
            Assert.Equal(new[] { "displayType: Notification", "[HandleNotificationReceived] Additional Data == null" }, LinesSince(h, start, LogLevel.Info).Where(Handlers));
            // The body stays out of the lines written to standard error and the log file.
            Assert.DoesNotContain(h.world.Log.Recent, l => l.level != LogLevel.Debug && l.text.Contains("Test Message"));
            Assert.Empty(h.web.Opened);
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Theory]
    [InlineData(true, false, "ERROR: Device is not registered.", 0)]
    [InlineData(false, true, "Notification failed to post:\n{\"errors\":[\"The push service takes no notifications at the moment.\"]}", 1)]
    public void ATestNotificationThatCannotGoSaysSoAndNothingArrives(bool withoutToken, bool refuse, string status, int posts)
    {
        var (h, push) = Registered(p =>
        {
            p.withoutPushToken = withoutToken;
            p.refusePosts = refuse;
        });

        h.world.Call(() => PushNotificationManager.InstanceIn(h.world)!.SendNotification());
        h.Step();
        h.host.Step(h.world, 60, 1f);

        Assert.Equal(status, Status(h));
        Assert.Equal(posts, push.PostedRequests.Count);
        Assert.Empty(push.Delivered);
    }

    public static TheoryData<string?, Dictionary<string, object>?, string, string[], string[]> Openings => new()
    {
        { null, null, "Notification opened with text: Hello", ["HandleNotificationOpened: Hello"], ["[HandleNotificationOpened] Additional Data == null"] },
        { "reply", null, "Pressed ButtonId: reply", ["HandleNotificationOpened: Hello"], ["[HandleNotificationOpened] Additional Data == null"] },
        {
            "like", new() { ["skin"] = "steve" }, "Pressed ButtonId: like",
            ["HandleNotificationOpened: Hello", "[HandleNotificationOpened] message Hello, additionalData: {\"skin\":\"steve\"}"], []
        },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void OpeningANotificationLeavesItsTextOrItsButtonAsTheStatus(string? button, Dictionary<string, object>? data, string status, string[] debug, string[] info)
    {
        var (h, push) = Registered();
        int start = h.world.Log.Recent.Count;
        var notification = new PushNotification { payload = new PushPayload { body = "Hello", additionalData = data } };

        h.world.Call(() => push.OpenNotification(notification, button));

        Assert.Equal(status, Status(h));
        Assert.Equal(debug, LinesSince(h, start, LogLevel.Debug));
        Assert.Equal(info, LinesSince(h, start, LogLevel.Info));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AnInAppMessageClickIsWrittenOnFourLines(bool first, bool closes)
    {
        var (h, push) = Registered();
        int start = h.world.Log.Recent.Count;

        h.world.Call(() => push.ClickInAppMessage(new InAppMessageAction { clickName = "open", clickUrl = "https://voxiderm.app/news", firstClick = first, closesMessage = closes }));

        string expected = "In-App Message Clicked: \nClick Name: open\nClick Url: https://voxiderm.app/news\n"
                          + $"First Click: {(first ? "True" : "False")}\nCloses Message: {(closes ? "True" : "False")}";
        Assert.Equal(expected, Status(h));
        Assert.Equal(new[] { expected }, LinesSince(h, start));
    }

    [Fact]
    public void AnEmailChangeIsLoggedFromAndTo()
    {
        var (h, push) = Registered();
        int start = h.world.Log.Recent.Count;

        h.world.Call(() => push.SetEmail("painter@voxiderm.app"));

        var lines = LinesSince(h, start);
        Assert.Equal(2, lines.Count);
        Assert.Equal("EMAIL stateChanges.from.status: , ", lines[0]);
        Assert.Matches(@"^EMAIL stateChanges\.to\.status: [0-9a-f-]{36}, painter@voxiderm\.app$", lines[1]);
    }
}
