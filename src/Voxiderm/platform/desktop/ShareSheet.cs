using Main.View;
using Voxiderm.Engine;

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

/// <summary>One share: a subject, a text and what to call when the sheet reports back.</summary>
public sealed class ShareRequest(ShareSheet sheet)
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

/// <summary>
/// The desktop's share sheet: there is no system sheet to hand a message to, so the subject, the
/// text and its link go to the clipboard, a short notice says so, and the callback hears
/// <see cref="ShareResult.Copied"/> (with "clipboard" as the app picked), or
/// <see cref="ShareResult.NotShared"/> when the clipboard did not take the text.
/// </summary>
public sealed class ShareSheet(World world)
{
    public const string CopiedTitle = "Copied to the clipboard";
    public const string CopiedText = "Paste it into a message or a post to share Voxiderm.";
    public const string FailedTitle = "Can't Share";
    public const string FailedText = "The clipboard could not be used. Nothing was shared.";
    public const string ClipboardApp = "clipboard";

    /// <summary>When set, copies in place of the host's clipboard and tells whether it took the text (tests).</summary>
    public Func<string, bool>? copy;

    /// <summary>Every text put on the clipboard, in order (tests read it).</summary>
    public List<string> Copied { get; } = new();

    public void Open(ShareRequest request)
    {
        string all = request.subject.Length > 0 ? request.subject + "\n" + request.text : request.text;
        bool copied = (copy ?? CopyToHost)(all);
        if (copied) Copied.Add(all);
        var info = world.FindObjectOfType<InfoCanvas>(includeInactive: true);
        if (copied) info?.Show(CopiedTitle, CopiedText);
        else info?.Show(FailedTitle, FailedText);
        request.callback?.Invoke(copied ? ShareResult.Copied : ShareResult.NotShared, copied ? ClipboardApp : "");
    }

    /// <summary>Puts the text on the host's clipboard and reads it back, so a clipboard that refused it is known.</summary>
    private bool CopyToHost(string all)
    {
        try
        {
            world.Host.SetClipboardText(all);
            return world.Host.GetClipboardText() == all;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            world.Log.Info($"The clipboard cannot be used: {e.Message}");
            return false;
        }
    }

    /// <summary>The world's one share sheet.</summary>
    public static ShareSheet Of(World world) => world.Services.GetOrAdd(() => new ShareSheet(world));
}
