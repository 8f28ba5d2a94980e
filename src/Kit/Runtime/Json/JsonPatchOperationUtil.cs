namespace Quorvel.Core.JsonUtil;

/// <summary>Whole JSON Patch documents: arrays of operations.</summary>
public static class JsonPatchOperationUtil
{
    public static void ToJson(IList<JsonPatchOperation>? operations, JsonFragment json)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (operations is null)
        {
            json.WriteNull();
            return;
        }

        json.ArrayBegin(operations.Count);
        foreach (var operation in operations)
        {
            if (operation is null)
            {
                json.WriteNull();
            }
            else
            {
                operation.ToJson(json);
            }
        }

        json.ArrayEnd();
    }

    public static JsonFragment ToJson(IList<JsonPatchOperation>? operations)
    {
        var json = new JsonFragment(false);
        ToJson(operations, json);
        return json;
    }

    /// <summary>None for a JSON null, else the operations in order; a null element is left out.</summary>
    public static List<JsonPatchOperation>? Parse(string jsonStr)
    {
        var reader = new JsonReader(jsonStr);
        return JsonReaderUtils.ParseList(reader, JsonPatchOperation.Parse)?.OfType<JsonPatchOperation>().ToList();
    }
}
