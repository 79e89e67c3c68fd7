using System.Text.Json;

namespace Voxiderm.Platform;

public enum PushLogLevel { None, Fatal, Error, Warn, Info, Debug, Verbose }

/// <summary>How a notification that arrives while the app is in front is shown.</summary>
public enum PushDisplayType { None, InAppAlert, Notification }

public enum PushPermissionStatus { NotDetermined, Denied, Authorized }

public enum PushActionType { Opened, ActionTaken }

public sealed class PushPayload
{
    public string notificationID = "";
    public string title = "";
    public string body = "";
    /// <summary>Null when the sender gave none.</summary>
    public Dictionary<string, object>? additionalData;
}

public sealed class PushNotification
{
    public PushPayload payload = new();
    public PushDisplayType displayType;
}

public sealed class PushAction
{
    /// <summary>The pressed action button's id; null when the notification itself was opened.</summary>
    public string? actionID;
    public PushActionType type;
}

public sealed class PushOpenedResult
{
    public PushNotification notification = new();
    public PushAction action = new();
}

public sealed class InAppMessageAction
{
    public string clickName = "";
    public string clickUrl = "";
    public bool firstClick;
    public bool closesMessage;
}

public sealed record PushPermissionState(PushPermissionStatus status);

public sealed record PushSubscriptionState(string? userId, string? pushToken, bool subscribed)
{
    /// <summary>The text form names whether there is a push token, not the token: it lets anyone push to the device.</summary>
    public override string ToString() => JsonSerializer.Serialize(new Shown(userId, pushToken != null, subscribed), PushJson.Default.Shown);

    /// <summary>What the text form holds.</summary>
    internal sealed record Shown(string? userId, bool hasPushToken, bool subscribed);
}

public sealed record EmailSubscriptionState(string? emailUserId, string? emailAddress);

public sealed record PushStateChanges<T>(T from, T to)
{
    public override string ToString() => $"{{\"from\":{from},\"to\":{to}}}";
}

public sealed record PermissionSubscriptionState(
    PushPermissionState permissionStatus, PushSubscriptionState subscriptionStatus, EmailSubscriptionState emailSubscriptionStatus);

/// <summary>The handlers the app gives the push service at its set-up; <see cref="EndInit"/> hands them over.</summary>
public sealed class PushInitBuilder(Action<PushInitBuilder> end)
{
    public Action<PushNotification>? received { get; private set; }
    public Action<PushOpenedResult>? opened { get; private set; }
    public Action<InAppMessageAction>? inAppClicked { get; private set; }

    public PushInitBuilder HandleNotificationReceived(Action<PushNotification> handler) { received = handler; return this; }
    public PushInitBuilder HandleNotificationOpened(Action<PushOpenedResult> handler) { opened = handler; return this; }
    public PushInitBuilder HandleInAppMessageClicked(Action<InAppMessageAction> handler) { inAppClicked = handler; return this; }

    public void EndInit() => end(this);
}

/// <summary>The push-notification SDK: registration of this device, posted notifications and what the user does with them.</summary>
public interface IPushService
{
    event Action<PushStateChanges<PushPermissionState>>? PermissionObserver;
    event Action<PushStateChanges<PushSubscriptionState>>? SubscriptionObserver;
    event Action<PushStateChanges<EmailSubscriptionState>>? EmailSubscriptionObserver;

    void SetLogLevel(PushLogLevel log, PushLogLevel visual);
    /// <summary>When required, registration waits for <see cref="UserDidProvideConsent"/>.</summary>
    void SetRequiresUserPrivacyConsent(bool required);
    void UserDidProvideConsent(bool consent);
    PushInitBuilder StartInit(string appId);
    void SetInFocusDisplaying(PushDisplayType display);
    PermissionSubscriptionState GetPermissionSubscriptionState();
    /// <summary>Answers with this device's user id and push token, at once when registered, else once it is.</summary>
    void IdsAvailable(Action<string, string?> answer);
    /// <summary>Posts a notification request; the answer comes later, through one of the two handlers.</summary>
    void PostNotification(Dictionary<string, object> request, Action<Dictionary<string, object>> onSuccess, Action<Dictionary<string, object>> onFailure);
}
