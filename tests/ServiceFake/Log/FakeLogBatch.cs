using System.Text.Json;

namespace ServiceFake.Log;

/// <summary>One batch of entries as the fake received it.</summary>
public sealed record FakeLogBatch(IReadOnlyList<JsonElement> Entries, JsonElement? Modifiers);
