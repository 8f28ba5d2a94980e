namespace Quorvel.Core.JsonUtil;

/// <summary>The "remove" operation of a JSON Patch document.</summary>
public sealed class JsonPatchOperationRemove : JsonPatchOperation
{
    public JsonPatchOperationRemove(string? path) : base(path)
    {
    }

    protected override string Op => "remove";
}
