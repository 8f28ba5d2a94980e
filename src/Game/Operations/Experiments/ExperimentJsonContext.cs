using System.Text.Json.Serialization;

namespace Tavrin.Operations;

/// <summary>The age gate's experiment variables as stored text, generated at build time for the trimmed native build.</summary>
[JsonSerializable(typeof(IDictionary<string, string>))]
internal sealed partial class ExperimentJsonContext : JsonSerializerContext;
