using System.Globalization;
using System.Text.Json;
using Voxiderm.Engine;

namespace Voxiderm.Platform.Desktop;

/// <summary>
/// The push service on the desktop, in process: initialising registers this device on the next
/// frame (a user id and a push token, both new GUIDs), a posted notification is checked and
/// delivered to the received handler when its <c>send_after</c> time comes on the world's
/// <see cref="IUtcClock"/>. Nothing is sent over the network and nothing is shown: the app is
/// always in front, and the desktop has no notification tray of ours. Tests make posts fail
/// with <see cref="refusePosts"/>, registration yield no push token with
/// <see cref="withoutPushToken"/>, and act as the user with <see cref="OpenNotification"/> and
/// <see cref="ClickInAppMessage"/>.
/// </summary>
public sealed class SimulatedPushService(World world) : IPushService
{
    /// <summary>Every post is refused with an error answer.</summary>
    public bool refusePosts;
    /// <summary>Registration gives a user id but no push token (the device cannot receive pushes).</summary>
    public bool withoutPushToken;

    public PushLogLevel logLevel { get; private set; } = PushLogLevel.Warn;
    public PushLogLevel visualLevel { get; private set; } = PushLogLevel.None;
    public bool requiresUserPrivacyConsent { get; private set; }
    public PushDisplayType inFocusDisplaying = PushDisplayType.InAppAlert;
    public string? appId { get; private set; }

    public event Action<PushStateChanges<PushPermissionState>>? PermissionObserver;
    public event Action<PushStateChanges<PushSubscriptionState>>? SubscriptionObserver;
    public event Action<PushStateChanges<EmailSubscriptionState>>? EmailSubscriptionObserver;

    private Action<PushNotification>? received;
    private Action<PushOpenedResult>? opened;
    private Action<InAppMessageAction>? inAppClicked;
    private bool initialised, consentGiven, registering;
    private readonly List<Action<string, string?>> waitingForIds = new();
    private readonly List<string> calls = new();
    private readonly List<string> posted = new();
    private readonly List<PushNotification> delivered = new();

    private PushPermissionState permission = new(PushPermissionStatus.NotDetermined);
    private PushSubscriptionState subscription = new(null, null, false);
    private EmailSubscriptionState email = new(null, null);

    /// <summary>The app's calls of the service's set-up, in order.</summary>
    public IReadOnlyList<string> Calls => calls;
    /// <summary>Every request posted, as JSON.</summary>
    public IReadOnlyList<string> PostedRequests => posted;
    /// <summary>The notifications handed to the received handler, in order.</summary>
    public IReadOnlyList<PushNotification> Delivered => delivered;
    public bool isRegistered => subscription.userId != null;

    public void SetLogLevel(PushLogLevel log, PushLogLevel visual)
    {
        calls.Add($"SetLogLevel({log}, {visual})");
        logLevel = log;
        visualLevel = visual;
    }

    /// <summary>When required, registration waits for <see cref="UserDidProvideConsent"/>.</summary>
    public void SetRequiresUserPrivacyConsent(bool required)
    {
        calls.Add($"SetRequiresUserPrivacyConsent({required})");
        requiresUserPrivacyConsent = required;
    }

    public void UserDidProvideConsent(bool consent)
    {
        consentGiven = consent;
        Register();
    }

    public PushInitBuilder StartInit(string appId)
    {
        calls.Add($"StartInit({appId})");
        this.appId = appId;
        return new PushInitBuilder(EndInit);
    }

    private void EndInit(PushInitBuilder handlers)
    {
        received = handlers.received;
        opened = handlers.opened;
        inAppClicked = handlers.inAppClicked;
        calls.Add($"EndInit(received: {received != null}, opened: {opened != null}, in-app clicked: {inAppClicked != null})");
        initialised = true;
        Register();
    }

    public void SetInFocusDisplaying(PushDisplayType display)
    {
        calls.Add($"SetInFocusDisplaying({display})");
        inFocusDisplaying = display;
    }

    public PermissionSubscriptionState GetPermissionSubscriptionState()
    {
        calls.Add("GetPermissionSubscriptionState()");
        return new PermissionSubscriptionState(permission, subscription, email);
    }

    /// <summary>Answers with this device's user id and push token, at once when registered, else once it is.</summary>
    public void IdsAvailable(Action<string, string?> answer)
    {
        if (isRegistered) answer(subscription.userId!, subscription.pushToken);
        else waitingForIds.Add(answer);
    }

    private void Register()
    {
        if (!initialised || registering || isRegistered || (requiresUserPrivacyConsent && !consentGiven)) return;
        registering = true;
        // Registration answers later, as a service far away does: observers added after the set-up hear it.
        world.StartRoutine(async () =>
        {
            await world.NextFrame();
            var previousPermission = permission;
            permission = new PushPermissionState(PushPermissionStatus.Authorized);
            PermissionObserver?.Invoke(new(previousPermission, permission));
            var previous = subscription;
            string? token = withoutPushToken ? null : Guid.NewGuid().ToString("N") + Guid.NewGuid().ToString("N");
            subscription = new PushSubscriptionState(Guid.NewGuid().ToString(), token, token != null);
            Trace($"registered {appId} as {subscription.userId}");
            SubscriptionObserver?.Invoke(new(previous, subscription));
            var waiting = waitingForIds.ToArray();
            waitingForIds.Clear();
            foreach (var answer in waiting) answer(subscription.userId!, subscription.pushToken);
        });
    }

    /// <summary>Sets the e-mail address of this device's user; the e-mail observers hear the change.</summary>
    public void SetEmail(string address)
    {
        var previous = email;
        email = new EmailSubscriptionState(previous.emailUserId ?? Guid.NewGuid().ToString(), address);
        EmailSubscriptionObserver?.Invoke(new(previous, email));
    }

    /// <summary>
    /// Checks a notification request (<c>contents</c> with an "en" text, <c>include_player_ids</c>
    /// naming this device, an optional <c>send_after</c> time) and answers on the next frame: an
    /// accepted one with its id and recipients, a refused one with its errors. An accepted one is
    /// delivered at its time.
    /// </summary>
    public void PostNotification(Dictionary<string, object> request, Action<Dictionary<string, object>> onSuccess, Action<Dictionary<string, object>> onFailure)
    {
        string json = JsonSerializer.Serialize(request, PushJson.Default.DictionaryStringObject);
        posted.Add(json);
        var errors = new List<string>();
        string body = "";
        DateTime at = world.Services.Require<IUtcClock>().UtcNow;
        using (var doc = JsonDocument.Parse(json))
        {
            var r = doc.RootElement;
            if (refusePosts) errors.Add("The push service takes no notifications at the moment.");
            if (r.TryGetProperty("contents", out var contents) && contents.ValueKind == JsonValueKind.Object
                && contents.TryGetProperty("en", out var en) && en.ValueKind == JsonValueKind.String)
                body = en.GetString()!;
            else errors.Add("Message contents must have an English (\"en\") text.");
            bool forThisDevice = r.TryGetProperty("include_player_ids", out var ids) && ids.ValueKind == JsonValueKind.Array
                && ids.EnumerateArray().Any(i => i.ValueKind == JsonValueKind.String && i.GetString() == subscription.userId);
            if (!forThisDevice || subscription.pushToken == null) errors.Add("All included players are not subscribed");
            if (r.TryGetProperty("send_after", out var sendAfter))
            {
                if (sendAfter.ValueKind == JsonValueKind.String && DateTime.TryParse(sendAfter.GetString(), CultureInfo.InvariantCulture,
                        DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var parsed))
                    at = parsed;
                else errors.Add("Invalid send_after: " + sendAfter);
            }
        }

        string id = Guid.NewGuid().ToString();
        world.StartRoutine(async () =>
        {
            await world.NextFrame();
            if (errors.Count > 0)
            {
                onFailure(new Dictionary<string, object> { ["errors"] = errors });
                return;
            }
            onSuccess(new Dictionary<string, object> { ["id"] = id, ["recipients"] = 1 });
            Trace($"notification {id} to be delivered at {at:O}");
            var clock = world.Services.Require<IUtcClock>();
            // The clock moves with the world's unscaled time: the frame of the delivery is asked for.
            await world.WaitUntil(() => clock.UtcNow >= at, world.Time.unscaledTime + (float)Math.Max(0, (at - clock.UtcNow).TotalSeconds));
            Deliver(new PushNotification
            {
                payload = new PushPayload { notificationID = id, body = body },
                displayType = inFocusDisplaying,
            });
        });
    }

    private void Deliver(PushNotification notification)
    {
        delivered.Add(notification);
        Trace($"notification {notification.payload.notificationID} delivered");
        received?.Invoke(notification);
    }

    /// <summary>The user opens a notification, by itself or with one of its action buttons.</summary>
    public void OpenNotification(PushNotification notification, string? actionId = null) =>
        opened?.Invoke(new PushOpenedResult
        {
            notification = notification,
            action = new PushAction { actionID = actionId, type = actionId == null ? PushActionType.Opened : PushActionType.ActionTaken },
        });

    /// <summary>The user clicks an element of an in-app message.</summary>
    public void ClickInAppMessage(InAppMessageAction action) => inAppClicked?.Invoke(action);

    /// <summary>The service's own lines, at debug level, when its log level asks for them.</summary>
    private void Trace(string text)
    {
        if (logLevel >= PushLogLevel.Debug) world.Log.Debug("push service: " + text);
    }
}
