using System.Text.Json;
using System.Text.Json.Serialization;

namespace Voxiderm.Platform;

/// <summary>
/// The JSON of the push service's requests, answers, data and states, made at build time: a native
/// build has no reflection to serialize with. A request's, an answer's or a notification's data
/// values may be any of the kinds named here.
/// </summary>
[JsonSerializable(typeof(Dictionary<string, object>))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(List<object>))]
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(string[]))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(JsonElement))]
[JsonSerializable(typeof(PushSubscriptionState.Shown))]
internal sealed partial class PushJson : JsonSerializerContext;
