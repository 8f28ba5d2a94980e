using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Core.Tasks;

public static partial class YelmTaskExtensions
{
    // The callback runs only after a successful Result; an unsuccessful one completes the returned
    // task with false and no call. Faults are forwarded and marked observed.

    public static Task CallbackOrLogIfUnsuccessful<T>(this Task<T> task, LoggerBase logger, string loggedIfErrors, Action<Task<T>> successfulAction)
        where T : Result =>
        ActionShape(task, WhenSuccessful(successfulAction), ErrorMode.ForwardObserved);

    public static Task CallbackOrLogIfUnsuccessful<T>(this Task<T> task, LoggerBase logger, string loggedIfErrors, Func<Task<T>, Task> successfulFunction)
        where T : Result =>
        TaskShape(task, WhenSuccessful(successfulFunction), ErrorMode.ForwardObserved);

    public static Task CallbackOrLogIfUnsuccessful<T>(
        this Task<T> task, LoggerBase logger, string loggedIfErrors, TaskCompletionSource<bool> targetCompletionSource, Action<Task<T>> successfulAction)
        where T : Result =>
        ActionShape(task, targetCompletionSource, WhenSuccessful(successfulAction), ErrorMode.ForwardObserved);

    public static Task CallbackOrLogIfUnsuccessful<T>(
        this Task<T> task, LoggerBase logger, string loggedIfErrors, TaskCompletionSource<bool> targetCompletionSource, Func<Task<T>, Task> successfulFunction)
        where T : Result =>
        TaskShape(task, targetCompletionSource, WhenSuccessful(successfulFunction), ErrorMode.ForwardObserved);

    /// <summary>Passes the task's cancel or fault on, marked observed; otherwise completes.</summary>
    public static Task LogIfAnyErrors(this Task task, LoggerBase logger, string loggedIfErrors) =>
        ActionShape(task, static _ => { }, ErrorMode.ForwardObserved);

    /// <summary>Mirrors the task, and marks a <see cref="Result"/> it carries as checked.</summary>
    public static Task<T> LogIfAnyErrors<T>(this Task<T> task, LoggerBase logger, string loggedIfErrors) =>
        TaskOfShape(task, static finished =>
        {
            (finished.Result as Result)?.PreventUncheckedError();
            return finished;
        }, ErrorMode.ForwardObserved);

    private static Action<Task<T>> WhenSuccessful<T>(Action<Task<T>> action) where T : Result
    {
        ArgumentNullException.ThrowIfNull(action);
        return finished =>
        {
            if (IsSuccessful(finished))
                action(finished);
        };
    }

    private static Func<Task<T>, Task> WhenSuccessful<T>(Func<Task<T>, Task> function) where T : Result
    {
        ArgumentNullException.ThrowIfNull(function);
        return finished => IsSuccessful(finished) ? function(finished) : Task.FromResult(false);
    }

    // Reading IsSuccessful marks the result's error as checked.
    private static bool IsSuccessful<T>(Task<T> finished) where T : Result =>
        finished.Result is { } result ? result.IsSuccessful : throw new InvalidOperationException("The task's result is not a Result");
}
