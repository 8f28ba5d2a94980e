namespace Quorvel.Core.JsonUtil;

/// <summary>The "move" operation of a JSON Patch document.</summary>
public sealed class JsonPatchOperationMove : JsonPatchOperation
{
    public JsonPatchOperationMove(string? from, string? path) : base(path) => From = from;

    public string? From { get; }

    protected override string Op => "move";

    protected override void WriteBeforePath(JsonFragment json) => json.Put("from", From);
}
