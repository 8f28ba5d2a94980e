namespace Quorvel.Core.JsonUtil;

/// <summary>The "copy" operation of a JSON Patch document.</summary>
public sealed class JsonPatchOperationCopy : JsonPatchOperation
{
    public JsonPatchOperationCopy(string? from, string? path) : base(path) => From = from;

    public string? From { get; }

    protected override string Op => "copy";

    protected override void WriteBeforePath(JsonFragment json) => json.Put("from", From);
}
