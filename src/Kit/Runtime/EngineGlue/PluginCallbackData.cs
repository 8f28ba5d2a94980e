namespace Quorvel.Core.EngineUtil;

/// <summary>The form of a plug-in answer handed to callbacks that take texts only.</summary>
public class PluginCallbackData : PluginCallbackResult
{
    public PluginCallbackData(string? callbackId, object? data, object? error)
        : base(callbackId, data, error)
    {
    }
}
