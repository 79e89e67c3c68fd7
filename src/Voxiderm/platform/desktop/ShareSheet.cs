using Voxiderm.Engine;

namespace Voxiderm.Platform.Desktop;

/// <summary>
/// The desktop's share sheet: there is no system sheet to hand a message to, so the subject, the
/// text and its link go to the clipboard, a short notice says so (<see cref="Notice"/>, which the
/// app shows), and the callback hears
/// <see cref="ShareResult.Copied"/> (with "clipboard" as the app picked), or
/// <see cref="ShareResult.NotShared"/> when the clipboard did not take the text.
/// </summary>
public sealed class ShareSheet(World world) : IShareSheet
{
    public const string CopiedTitle = "Copied to the clipboard";
    public const string CopiedText = "Paste it into a message or a post to share Voxiderm.";
    public const string FailedTitle = "Can't Share";
    public const string FailedText = "The clipboard could not be used. Nothing was shared.";
    public const string ClipboardApp = "clipboard";

    /// <summary>A short notice for the user: its title and text.</summary>
    public event Action<string, string>? Notice;

    public void Open(ShareRequest request)
    {
        string all = request.subject.Length > 0 ? request.subject + "\n" + request.text : request.text;
        bool copied = Copy(all);
        if (copied) Notice?.Invoke(CopiedTitle, CopiedText);
        else Notice?.Invoke(FailedTitle, FailedText);
        request.callback?.Invoke(copied ? ShareResult.Copied : ShareResult.NotShared, copied ? ClipboardApp : "");
    }

    /// <summary>Puts the text on the clipboard and reads it back, so a clipboard that refused it is known.</summary>
    private bool Copy(string all)
    {
        try
        {
            var clipboard = world.Services.Require<IClipboard>();
            clipboard.SetText(all);
            return clipboard.GetText() == all;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            world.Log.Info($"The clipboard cannot be used: {e.Message}");
            return false;
        }
    }
}
