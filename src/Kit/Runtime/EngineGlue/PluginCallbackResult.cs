using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;

namespace Quorvel.Core.EngineUtil;

/// <summary>A native plug-in's answer to one registered callback: its id, data and error as decoded from JSON.</summary>
public class PluginCallbackResult
{
    private readonly object? data;
    private readonly object? error;

    public PluginCallbackResult(string? callbackId, object? data, object? error)
    {
        if (!Preconditions.NotNullOrEmpty(callbackId, "callbackId"))
            return;
        CallbackId = callbackId;
        this.data = data;
        this.error = error;
    }

    public string? CallbackId { get; }

    public object? Data => data;

    public string? DataAsString => data as string;

    public IDictionary<string, object?>? DataAsDictionary => data as IDictionary<string, object?>;

    public IList<object?>? DataAsList => data as IList<object?>;

    public object? Error => error;

    public string? ErrorAsString => error as string;

    public IDictionary<string, object?>? ErrorAsDictionary => error as IDictionary<string, object?>;

    public IList<object?>? ErrorAsList => error as IList<object?>;

    public bool HasError => error is not null;

    /// <summary>The result as JSON with data and error as texts (null when they are not texts); none without data.</summary>
    public string? AsJsonString
    {
        get
        {
            if (data is null)
                return null;
            try
            {
                return Json.Serialize(new Dictionary<string, object?> { ["callbackId"] = CallbackId, ["data"] = DataAsString, ["error"] = ErrorAsString });
            }
            catch (Exception)
            {
                return string.Empty;
            }
        }
    }

    public override string? ToString() => AsJsonString;
}
