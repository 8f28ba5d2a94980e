using System.Text.Json.Serialization;

namespace Platform.Content;

/// <summary>The platform's JSON shapes, generated at build time: a trimmed native build has no reflection-based serializer.</summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(string))]
internal sealed partial class PlatformJsonContext : JsonSerializerContext;
