using System.Globalization;
using System.Text.Json;
using Voxiderm.Engine;
using Voxiderm.Platform;

/// <summary>
/// The app's glue to the push service: registers at start, logs what the service reports and
/// keeps the latest status line; <see cref="SendNotification"/> posts a test notification to this
/// device. A notification changes nothing in the app: it is only logged. Message bodies are
/// logged at debug level only.
/// </summary>
public sealed class PushNotificationManager : Component
{
    /// <summary>Seconds from the post to the test notification's delivery.</summary>
    public const int TestNotificationDelay = 50;

    public const string NotRegistered = "ERROR: Device is not registered.";
    public const string Posting = "Posting test notification now.";
    public const string Posted = "Notification posted successful! Delayed by about 30 secounds to give you time to press the home button to see a notification vs an in-app alert.";
    public const string PostFailed = "Notification failed to post:";

    /// <summary>The class-wide values of the running world.</summary>
    private sealed class Status
    {
        public string extra = "";
        public bool consent;
    }

    private static Status status => World.CurrentServices.GetOrAdd(() => new Status());

    public static PushNotificationManager? Instance => FirstInstance.Current<PushNotificationManager>();
    public static PushNotificationManager? InstanceIn(World w) => FirstInstance.Of<PushNotificationManager>(w);

    /// <summary>The latest status line; empty after start.</summary>
    public static string extraMessage { get => status.extra; set => status.extra = value; }

    /// <summary>Whether the service must wait for the user's consent before it collects data; nothing sets it.</summary>
    public static bool requiresUserPrivacyConsent { get => status.consent; set => status.consent = value; }

    /// <summary>The app's id at the push service, set in the scene.</summary>
    public string pushAppId = "";

    private Action<string, string?>? idsAvailable;
    private Action<Dictionary<string, object>>? onPosted, onRefused;

    private IPushService push => world.Services.Require<IPushService>();

    private static Logger? log => World.Current?.Log;

    protected override void Awake()
    {
        if (FirstInstance.Claim(this)) world.DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        // One manager sets the service up for the whole run; a later copy leaves it as it is.
        if (!FirstInstance.Holds(this)) return;
        extraMessage = "";
        push.SetLogLevel(PushLogLevel.Verbose, PushLogLevel.None);
        push.SetRequiresUserPrivacyConsent(requiresUserPrivacyConsent);
        push.StartInit(pushAppId)
            .HandleNotificationReceived(HandleNotificationReceived)
            .HandleNotificationOpened(HandleNotificationOpened)
            .HandleInAppMessageClicked(HandlerInAppMessageClicked)
            .EndInit();
        push.SetInFocusDisplaying(PushDisplayType.Notification);
        push.PermissionObserver += permissionObserver;
        push.SubscriptionObserver += subscriptionObserver;
        push.EmailSubscriptionObserver += emailSubscriptionObserver;
        push.GetPermissionSubscriptionState();
    }

    public static void HandleNotificationReceived(PushNotification notification)
    {
        var payload = notification.payload;
        string body = payload.body;
        log?.Debug("HandleNotificationReceived: " + body);
        log?.Info("displayType: " + notification.displayType);
        extraMessage = "Notification received with text: " + body;
        if (payload.additionalData != null)
            log?.Debug("[HandleNotificationReceived] message " + body + ", additionalData: " + JsonSerializer.Serialize(payload.additionalData, PushJson.Default.DictionaryStringObject));
        else
            log?.Info("[HandleNotificationReceived] Additional Data == null");
    }

    public static void HandleNotificationOpened(PushOpenedResult result)
    {
        string? actionId = result.action.actionID;
        var payload = result.notification.payload;
        string body = payload.body;
        log?.Debug("HandleNotificationOpened: " + body);
        extraMessage = "Notification opened with text: " + body;
        if (payload.additionalData != null)
            log?.Debug("[HandleNotificationOpened] message " + body + ", additionalData: " + JsonSerializer.Serialize(payload.additionalData, PushJson.Default.DictionaryStringObject));
        else
            log?.Info("[HandleNotificationOpened] Additional Data == null");
        if (actionId != null) extraMessage = "Pressed ButtonId: " + actionId;
    }

    public static void HandlerInAppMessageClicked(InAppMessageAction action)
    {
        string text = "In-App Message Clicked: "
                      + "\nClick Name: " + action.clickName
                      + "\nClick Url: " + action.clickUrl
                      + "\nFirst Click: " + (action.firstClick ? "True" : "False")
                      + "\nCloses Message: " + (action.closesMessage ? "True" : "False");
        log?.Info(text);
        extraMessage = text;
    }

    private void permissionObserver(PushStateChanges<PushPermissionState> changes)
    {
        Log.Debug("PERMISSION stateChanges.from.status: " + changes.from.status);
        Log.Debug("PERMISSION stateChanges.to.status: " + changes.to.status);
    }

    private void subscriptionObserver(PushStateChanges<PushSubscriptionState> changes)
    {
        Log.Debug("SUBSCRIPTION stateChanges: " + changes);
        Log.Debug("SUBSCRIPTION stateChanges.to.userId: " + changes.to.userId);
        Log.Debug("SUBSCRIPTION stateChanges.to.subscribed: " + (changes.to.subscribed ? "True" : "False"));
    }

    private void emailSubscriptionObserver(PushStateChanges<EmailSubscriptionState> changes)
    {
        Log.Info("EMAIL stateChanges.from.status: " + changes.from.emailUserId + ", " + changes.from.emailAddress);
        Log.Info("EMAIL stateChanges.to.status: " + changes.to.emailUserId + ", " + changes.to.emailAddress);
    }

    /// <summary>Posts a test notification to this device, delivered <see cref="TestNotificationDelay"/> seconds from now.</summary>
    public void SendNotification() => push.IdsAvailable(idsAvailable ??= IdsArrived);

    private void IdsArrived(string userId, string? pushToken)
    {
        if (string.IsNullOrEmpty(pushToken))
        {
            extraMessage = NotRegistered;
            return;
        }
        var request = TestNotification(userId, world.Services.Require<IUtcClock>().UtcNow);
        extraMessage = Posting;
        push.PostNotification(request,
            onPosted ??= response => extraMessage = Posted + "\n" + JsonSerializer.Serialize(response, PushJson.Default.DictionaryStringObject),
            onRefused ??= response => extraMessage = PostFailed + "\n" + JsonSerializer.Serialize(response, PushJson.Default.DictionaryStringObject));
    }

    /// <summary>The test notification's request for <paramref name="userId"/>, posted at <paramref name="utcNow"/>.</summary>
    public static Dictionary<string, object> TestNotification(string userId, DateTime utcNow) => new()
    {
        ["contents"] = new Dictionary<string, string> { ["en"] = "Test Message" },
        ["include_player_ids"] = new List<string> { userId },
        ["send_after"] = SendAfter(utcNow),
    };

    /// <summary>ISO 8601 in UTC, whatever the user's culture: "2026-12-24T09:00:50Z".</summary>
    public static string SendAfter(DateTime utcNow) =>
        utcNow.AddSeconds(TestNotificationDelay).ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss'Z'", CultureInfo.InvariantCulture);
}
