using Quorvel.Core.JsonUtil;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;

namespace Quorvel.Metrics.UserAcquisition;

public sealed partial class UATracker
{
    private const string RequestName = "UATracker.RequestMMPToggleConfigAsync";

    // The toggle request in flight, shared by every tracker of the process; engine thread only.
    private static Task<MMPToggleConfigResult>? mmpToggleConfigRequestTask;

    // The trackers that joined the request in flight: while one of them lives, the request goes on with its
    // retries even after the tracker that asked was disposed.
    private static List<UATracker>? mmpToggleConfigWaiters;

    /// <summary>Where the waits between toggle requests end; none is the installed dispatcher (the container's).</summary>
    internal ThreadDispatcherBase? DelayDispatcher { get; set; }

    /// <summary>The answer the last toggle request of this tracker ended with.</summary>
    internal MMPToggleConfigResult? LastToggleResult { get; private set; }

    /// <summary>Whether a toggle request of some tracker is still running.</summary>
    public static bool IsMMPToggleConfigRequestInFlight => mmpToggleConfigRequestTask is not null;

    // Runs on each of the three start conditions; the one that completes them starts the strategies, once.
    private void Start()
    {
        if (disposed || !isSessionStarted || enabled != true || started)
        {
            return;
        }

        started = true;
        if (mmpToggleConfigAdapter is null)
        {
            ProcessStartTrackingSession();
            return;
        }

        if (mmpToggleConfigRequestTask is { } inFlight)
        {
            // Another tracker is asking already: its answer serves this one too.
            mmpToggleConfigWaiters?.Add(this);
            inFlight.Callback(task => HandleSharedResult(task));
            return;
        }

        var waiters = new List<UATracker>();
        Task<MMPToggleConfigResult>? shared = null;
        shared = RequestMMPToggleConfigAsync(waiters).Callback(task =>
        {
            if (ReferenceEquals(mmpToggleConfigRequestTask, shared))
            {
                mmpToggleConfigRequestTask = null;
                mmpToggleConfigWaiters = null;
            }

            return task.IsCompletedSuccessfully ? task.Result : Failed(task.Exception?.InnerException);
        });

        // An answer that came at once leaves nothing in flight.
        if (!shared.IsCompleted)
        {
            mmpToggleConfigRequestTask = shared;
            mmpToggleConfigWaiters = waiters;
        }
    }

    // Nobody is left to use an answer: the asker is disposed and so is every tracker that joined its request.
    private bool Abandoned(List<UATracker> waiters) => disposed && !waiters.Exists(waiter => !waiter.disposed);

    private async Task<MMPToggleConfigResult> RequestMMPToggleConfigAsync(List<UATracker> waiters)
    {
        var delay = uaTrackerSettings.MMPToggleConfigRetryInitialDelay;
        var maxRetries = uaTrackerSettings.MMPToggleConfigMaxRetries;
        var multiplier = uaTrackerSettings.MMPToggleConfigRetryIntervalMultiplier;
        var cap = uaTrackerSettings.MMPToggleConfigMaxRetryDelay;
        var retries = 0;
        while (true)
        {
            MMPToggleConfigResult result;
            try
            {
                result = await mmpToggleConfigAdapter!.GetMMPToggleConfigAsync() ?? Failed(null);
            }
            catch (Exception e)
            {
                result = Failed(e);
            }

            if (Abandoned(waiters))
            {
                return result;
            }

            if (result.IsSuccessful || retries >= maxRetries)
            {
                // Once disposed, the answer only completes the shared request, for the trackers still waiting on it.
                if (!disposed)
                {
                    HandleToggleResult(result);
                }

                return result;
            }

            try
            {
                await TaskUtil.Delay(delay, DelayDispatcher);
            }
            catch (Exception)
            {
                // A wait that fails only shortens the pause before the next request.
            }

            if (Abandoned(waiters))
            {
                return result;
            }

            retries++;
            var next = delay.Ticks * multiplier;
            delay = double.IsNaN(next) || next > cap.Ticks ? cap : TimeSpan.FromTicks((long)Math.Max(0, next));
        }
    }

    private void HandleSharedResult(Task<MMPToggleConfigResult> task)
    {
        if (!disposed)
        {
            HandleToggleResult(task.IsCompletedSuccessfully ? task.Result : Failed(task.Exception?.InnerException));
        }
    }

    private void HandleToggleResult(MMPToggleConfigResult result)
    {
        LastToggleResult = result;
        if (result.IsSuccessful && result.Response is { } response)
        {
            HandleMMPToggleConfigResponse(response, success: true);
        }
        else
        {
            HandleMMPToggleConfigResponse(MMPToggleConfigResult.defaultMMPToggleConfig, success: false);
        }
    }

    private void HandleMMPToggleConfigResponse(IReadOnlyDictionary<string, string?> map, bool success)
    {
        // A copy: the defaults are shared by every tracker and must stay as they are.
        var toggle = new Dictionary<string, string?>(map, StringComparer.Ordinal);
        if (success)
        {
            preferences.SetString(MMPToggleConfigKey, Json.Serialize(toggle));
            preferences.Save();
        }
        else if (preferences.HasKey(MMPToggleConfigKey))
        {
            if (StoredToggle() is IDictionary<string, object?> stored)
            {
                foreach (var (key, value) in stored)
                {
                    toggle[key] = value as string;
                }
            }
            else
            {
                Logger.Warn("UATracker: the stored provider toggle is not a map; the defaults apply");
            }
        }

        PruneTrackerStrategies(toggle);
        ProcessStartTrackingSession();
    }

    // A stored toggle with a broken escape is as unreadable as any other damage.
    private object? StoredToggle()
    {
        try
        {
            return Json.Deserialize(preferences.GetString(MMPToggleConfigKey));
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private void PruneTrackerStrategies(IReadOnlyDictionary<string, string?> toggle)
    {
        var kept = new List<TrackerStrategyBase>(strategies.Length);
        foreach (var strategy in strategies)
        {
            if (strategy.IsEnabled(toggle))
            {
                kept.Add(strategy);
            }
            else
            {
                strategy.Disable();
            }
        }

        strategies = [.. kept];
    }

    private void ProcessStartTrackingSession()
    {
        foreach (var strategy in strategies)
        {
            strategy.OnTrackEventStarted += ForwardStarted;
            strategy.OnTrackEventEnded += ForwardEnded;
            if (sessionStartSettings is not null)
            {
                strategy.StartTrackingSession(sessionStartSettings);
            }
            else
            {
                strategy.StartTrackingSession();
            }
        }

        TrackAppOpen();
        if (checkGameUpdated)
        {
            CheckGameUpdated();
        }
    }

    // The first run only stores the version; a later run with another version reports the update once.
    private void CheckGameUpdated()
    {
        var bundleVersion = uaTrackerSettings.GameBundleVersion;
        if (string.IsNullOrEmpty(bundleVersion))
        {
            return;
        }

        var stored = preferences.HasKey(BundleVersionKey) ? preferences.GetString(BundleVersionKey, null) : null;
        if (string.Equals(stored, bundleVersion, StringComparison.Ordinal))
        {
            return;
        }

        if (!string.IsNullOrEmpty(stored))
        {
            OnGameUpdated();
        }

        preferences.SetString(BundleVersionKey, bundleVersion);
    }

    private static MMPToggleConfigResult Failed(Exception? exception) => new(new ErrorInfo(
        null,
        Invariant("{0} exception {1}", RequestName, exception?.Message ?? "no result"),
        null,
        exception));
}
