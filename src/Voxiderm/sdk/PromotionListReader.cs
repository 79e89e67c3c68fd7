using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Voxiderm.Engine;

namespace Voxiderm.Sdk;

/// <summary>Reads the cross-promotion server's answer into the list of promoted apps; what cannot be read is logged.</summary>
public static class PromotionListReader
{
    /// <summary>The promoted apps taken from the document, in its order; the rest are left out.</summary>
    public const int MaxApps = 20;

    /// <summary>The answer's bytes as text, without a byte-order mark.</summary>
    public static string Text(byte[]? body) => body == null ? "" : Encoding.UTF8.GetString(body).TrimStart('\uFEFF');

    /// <summary>
    /// The answer as a document: as sent when it is one (escaped slashes and quotes are JSON's own
    /// escapes); otherwise with the character escapes of regular expressions undone, as a server
    /// that escapes its whole answer sends it. Null (logged) when those escapes cannot be undone.
    /// </summary>
    public static string? Readable(string body, Logger log)
    {
        try
        {
            using (JsonDocument.Parse(body)) return body;
        }
        catch (JsonException) { }
        try { return Regex.Unescape(body); }
        catch (ArgumentException e)
        {
            log.Info("The cross-promotion answer cannot be unescaped: " + e.Message);
            return null;
        }
    }

    /// <summary>The promoted apps of a readable document, the first <see cref="MaxApps"/> of them; null (logged) when it is not a list of them.</summary>
    public static OrvantaCrossPromoAssetRoot? Read(string text, Logger log)
    {
        OrvantaCrossPromoAssetRoot root;
        try { root = OrvantaCrossPromoAssetRoot.Read(text); }
        catch (JsonException e)
        {
            log.Info("The cross-promotion answer is not a list of promoted apps: " + e.Message);
            return null;
        }
        if (root.crossPromoAssets.Count > MaxApps)
        {
            log.Info($"The cross-promotion answer lists {root.crossPromoAssets.Count} apps; the first {MaxApps} are taken");
            root.crossPromoAssets.RemoveRange(MaxApps, root.crossPromoAssets.Count - MaxApps);
        }
        return root;
    }
}
