/*
 * Carries the value to compare at a path; the base ToJson writes it through WriteAfterPath, last,
 * with null for none.
 */
namespace Quorvel.Core.JsonUtil;

/// <summary>The "test" operation of a JSON Patch document.</summary>
public sealed class JsonPatchOperationTest : JsonPatchOperation
{
    public JsonPatchOperationTest(string? path, JsonFragment? value) : base(path) => Value = value;

    public JsonFragment? Value { get; }

    protected override string Op => "test";

    protected override void WriteAfterPath(JsonFragment json) => WriteValue(json, Value);
}
