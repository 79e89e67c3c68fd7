// The in-house SDK's configuration and data records. They stand in no namespace.

using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>The SDK's configuration, set with the scene. This platform reads AndroidGameId and AndroidAppKey.</summary>
public sealed class SdkDataClass
{
    public string AndroidAppName = "";
    public string iOSAppId = "";
    public string AndroidGameId = "";
    public string iOSGameId = "";
    public string AndroidAppKey = "";
    public string iOSAppKey = "";
    public string AndroidAdmobAppId = "";
    public string iOSAdmobAppId = "";
}

/// <summary>The SDK's server addresses, set with the scene.</summary>
public sealed class APIDataClass
{
    public string ServerURL = "";
    /// <summary>The full address of the cross-promotion data endpoint.</summary>
    public string CrossPromoDataURL = "";
}

/// <summary>The cross-promotion server's document: the promoted apps.</summary>
public sealed class OrvantaCrossPromoAssetRoot
{
    public List<OrvantaCrossPromoAsset> crossPromoAssets { get; set; } = new();

    /// <summary>
    /// Reads the server's document: keys by name in any letter case, unknown keys ignored, absent
    /// ones left at their defaults; a quoted number or flag and a number for a text are taken as
    /// meant. The literal null, a null list and null entries count as no promoted apps.
    /// </summary>
    /// <exception cref="JsonException">the text is not such a document, or a value cannot be converted</exception>
    public static OrvantaCrossPromoAssetRoot Read(string json)
    {
        var root = JsonSerializer.Deserialize(json, CrossPromoJson.Default.OrvantaCrossPromoAssetRoot) ?? new();
        root.crossPromoAssets ??= new();
        root.crossPromoAssets.RemoveAll(a => a == null);
        return root;
    }

    /// <summary>A text field takes a text or a number as written; null leaves it empty.</summary>
    internal sealed class LenientString : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
        {
            JsonTokenType.String => reader.GetString()!,
            JsonTokenType.Number => System.Text.Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan),
            JsonTokenType.Null => "",
            _ => throw new JsonException($"a text was expected, not {reader.TokenType}"),
        };

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
    }

    /// <summary>A flag takes true or false, bare or quoted.</summary>
    internal sealed class LenientBool : JsonConverter<bool>
    {
        public override bool Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            JsonTokenType.String when bool.TryParse(reader.GetString(), out bool b) => b,
            _ => throw new JsonException($"true or false was expected, not {reader.TokenType}"),
        };

        public override void Write(Utf8JsonWriter writer, bool value, JsonSerializerOptions options) => writer.WriteBooleanValue(value);
    }
}

/// <summary>
/// How the server's document is read, made at build time (a native build has no reflection to read
/// with): keys in any letter case, quoted numbers, lenient texts and flags.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString,
    Converters = [typeof(OrvantaCrossPromoAssetRoot.LenientString), typeof(OrvantaCrossPromoAssetRoot.LenientBool)])]
[JsonSerializable(typeof(OrvantaCrossPromoAssetRoot))]
internal sealed partial class CrossPromoJson : JsonSerializerContext;

/// <summary>One promoted app; the names are the keys of the server's document.</summary>
public sealed class OrvantaCrossPromoAsset
{
    public string id { get; set; } = "";
    public string Appname { get; set; } = "";
    public string AppDescription { get; set; } = "";
    public string AppStoreId { get; set; } = "";
    public string AppIconName { get; set; } = "";
    public string AppIconUrl { get; set; } = "";
    public string AppBannerName { get; set; } = "";
    public string AppBannerUrl { get; set; } = "";
    public string AppDownloads { get; set; } = "";
    public string AppVideoName { get; set; } = "";
    public string AppVideoUrl { get; set; } = "";
    public int AppVideoType { get; set; }
    public string AppVideoFormat { get; set; } = "";
    public bool isVideoDownloaded { get; set; }
    public bool isBannerDownloaded { get; set; }
    public bool isIconDownloaded { get; set; }
}
