using Quorvel.Core.YelmLogger;

namespace Quorvel.Core.Util;

/// <summary>
/// One object the host drives and the services listen to. Every raise goes handler by handler, so a failing
/// listener never reaches the host. Event subscription is safe from any thread; update handlers belong to the
/// host's frame thread.
/// </summary>
public class ApplicationLifecycle : IApplicationLifecycleProducer, IApplicationLifecycleConsumer
{
    // Replaced, never changed in place, so a handler may add or remove handlers during an update pass;
    // the change applies from the next pass.
    private Action<float>?[] updateDelegates = [];

    public event Action? Started;

    public event Action<float>? Updated;

    public event Action<bool>? Paused;

    public event Action? Stopped;

    public void Start() => EventsUtil.SafeInvoke(Started, Log<ApplicationLifecycle>.Instance);

    public void Update(float deltaTimeSeconds)
    {
        // Raised every frame: without listeners it must not build the raise's closure.
        if (Updated is { } updated)
        {
            EventsUtil.SafeInvoke(updated, Log<ApplicationLifecycle>.Instance, deltaTimeSeconds);
        }

        foreach (var handler in updateDelegates)
        {
            if (handler is null)
            {
                continue;
            }

            try
            {
                handler(deltaTimeSeconds);
            }
            catch (Exception)
            {
                // One failing update handler must not cost the others their frame.
            }
        }
    }

    public void Pause(bool paused) => EventsUtil.SafeInvoke(Paused, Log<ApplicationLifecycle>.Instance, paused);

    public void Stop() => EventsUtil.SafeInvoke(Stopped, Log<ApplicationLifecycle>.Instance);

    public void AddUpdateHandler(Action<float>? action) => updateDelegates = [.. updateDelegates, action];

    public void RemoveUpdateHandler(Action<float>? action)
    {
        var index = Array.IndexOf(updateDelegates, action);
        if (index >= 0)
        {
            updateDelegates = [.. updateDelegates[..index], .. updateDelegates[(index + 1)..]];
        }
    }
}
