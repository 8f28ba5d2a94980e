namespace Quorvel.Core.Util;

/// <summary>The services' side of the application lifecycle.</summary>
public interface IApplicationLifecycleConsumer
{
    event Action? Started;

    /// <summary>Seconds since the last update.</summary>
    event Action<float>? Updated;

    /// <summary>True when the application is being paused, false when it resumes.</summary>
    event Action<bool>? Paused;

    event Action? Stopped;

    void AddUpdateHandler(Action<float>? action);

    void RemoveUpdateHandler(Action<float>? action);
}
