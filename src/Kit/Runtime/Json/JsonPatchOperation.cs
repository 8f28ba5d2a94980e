using System.Globalization;

namespace Quorvel.Core.JsonUtil;

/// <summary>One operation of a JSON Patch document, carried between text and objects; applying it is not the kit's job.</summary>
public abstract class JsonPatchOperation
{
    protected JsonPatchOperation(string? path) => Path = path;

    public string? Path { get; }

    /// <summary>The "op" text of the operation.</summary>
    protected abstract string Op { get; }

    /// <summary>Writes one object: "op", "from" where the operation has one, "path", then "value" where it has one.</summary>
    public virtual void ToJson(JsonFragment json)
    {
        ArgumentNullException.ThrowIfNull(json);
        json.ObjectBegin(0);
        json.Put("op", Op);
        WriteBeforePath(json);
        json.Put("path", Path);
        WriteAfterPath(json);
        json.ObjectEnd();
    }

    public JsonFragment ToJson()
    {
        var json = new JsonFragment(false);
        ToJson(json);
        return json;
    }

    protected virtual void WriteBeforePath(JsonFragment json)
    {
    }

    protected virtual void WriteAfterPath(JsonFragment json)
    {
    }

    /// <summary>The value is embedded as it is, without a second check.</summary>
    protected static void WriteValue(JsonFragment json, JsonFragment? value)
    {
        if (value is null)
        {
            json.PutNull("value");
        }
        else
        {
            json.Put("value", value);
        }
    }

    /// <summary>Reads one operation object; none at a JSON null. Keys may come in any order.</summary>
    public static JsonPatchOperation? Parse(JsonReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        if (!reader.ReadObjectStart())
        {
            return null;
        }

        var op = string.Empty;
        string? from = null;
        string? path = null;
        JsonFragment? value = null;
        while (reader.ReadKey() is { } key)
        {
            if (key == "op")
            {
                op = reader.ReadString()!.Value.ToString();
            }
            else if (key == "path")
            {
                path = reader.ReadString()!.Value.ToString();
            }
            else if (key == "from")
            {
                from = reader.ReadString()?.ToString();
            }
            else if (key == "value")
            {
                var read = reader.ReadObject();
                value = read is null ? null : new JsonFragment(Json.Serialize(read), false);
            }
            else
            {
                reader.IgnoreObject();
            }
        }

        return op switch
        {
            "add" => new JsonPatchOperationAdd(path, value),
            "remove" => new JsonPatchOperationRemove(path),
            "replace" => new JsonPatchOperationReplace(path, value),
            "copy" => new JsonPatchOperationCopy(from, path),
            "move" => new JsonPatchOperationMove(from, path),
            "test" => new JsonPatchOperationTest(path, value),
            _ => throw new Exception(string.Format(CultureInfo.InvariantCulture, "Unexpected operation type: {0}", op)),
        };
    }
}
