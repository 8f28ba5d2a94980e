/*
 * Holds a path and an optional value; the base ToJson calls WriteAfterPath, so "value" lands after
 * "path", as null when absent.
 */
namespace Quorvel.Core.JsonUtil;

/// <summary>The "add" operation of a JSON Patch document.</summary>
public sealed class JsonPatchOperationAdd : JsonPatchOperation
{
    public JsonPatchOperationAdd(string? path, JsonFragment? value) : base(path) => Value = value;

    public JsonFragment? Value { get; }

    protected override string Op => "add";

    protected override void WriteAfterPath(JsonFragment json) => WriteValue(json, Value);
}
