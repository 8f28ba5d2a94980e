/*
 * Carries the new value for a path; WriteAfterPath hands it to the base's WriteValue, which puts a
 * null where Value is missing.
 */
namespace Quorvel.Core.JsonUtil;

/// <summary>The "replace" operation of a JSON Patch document.</summary>
public sealed class JsonPatchOperationReplace : JsonPatchOperation
{
    public JsonPatchOperationReplace(string? path, JsonFragment? value) : base(path) => Value = value;

    public JsonFragment? Value { get; }

    protected override string Op => "replace";

    protected override void WriteAfterPath(JsonFragment json) => WriteValue(json, Value);
}
