namespace Voxiderm.Platform;

/// <summary>What a share came to, as the share sheet reports it.</summary>
public enum ShareResult
{
    /// <summary>An app the user picked took the message.</summary>
    Shared,
    /// <summary>Nothing was handed on.</summary>
    NotShared,
    /// <summary>The sheet closed without saying.</summary>
    NotDetermined,
    /// <summary>The message was put on the clipboard, for the user to paste where they like.</summary>
    Copied,
}

/// <summary>The system's sheet that hands a message to another app.</summary>
public interface IShareSheet
{
    /// <summary>Opens the sheet with <paramref name="request"/>; its callback hears what came of it.</summary>
    void Open(ShareRequest request);

    /// <summary>A short notice (title, text) the sheet asks the app to show, as a system sheet would show its own.</summary>
    event Action<string, string>? Notice;
}

/// <summary>One share: a subject, a text and what to call when the sheet reports back.</summary>
public sealed class ShareRequest(IShareSheet sheet)
{
    public string subject { get; private set; } = "";
    public string text { get; private set; } = "";
    public Action<ShareResult, string>? callback { get; private set; }

    public ShareRequest SetSubject(string s) { subject = s; return this; }
    public ShareRequest SetText(string t) { text = t; return this; }
    public ShareRequest SetCallback(Action<ShareResult, string> c) { callback = c; return this; }

    /// <summary>Opens the sheet with this request.</summary>
    public void Share() => sheet.Open(this);
}
