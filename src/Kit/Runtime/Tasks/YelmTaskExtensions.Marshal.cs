namespace Quorvel.Core.Tasks;

public static partial class YelmTaskExtensions
{
    /// <summary>
    /// Copies a finished task's outcome into <paramref name="targetCompletionSource"/>: its result when it is a
    /// task of the target's type (else the type's default), its cancel, or its first inner exception.
    /// </summary>
    /// <exception cref="InvalidOperationException">The source task has not finished.</exception>
    public static void MarshalResults<T>(this TaskCompletionSource<T> targetCompletionSource, Task srcTask) =>
        Marshal(targetCompletionSource, srcTask, takeResult: true);

    internal static void Marshal<T>(TaskCompletionSource<T> target, Task source, bool takeResult)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(source);
        switch (source.Status)
        {
            case TaskStatus.RanToCompletion:
                target.SetResult(takeResult && source is Task<T> typed ? typed.Result : default!);
                break;
            case TaskStatus.Canceled:
                target.SetCanceled();
                break;
            case TaskStatus.Faulted:
                target.SetException(FirstInner(source));
                break;
            default:
                throw new InvalidOperationException("The source task was not completed");
        }
    }

    /// <summary>Copies the outcome of <paramref name="source"/> unless the target already finished.</summary>
    internal static Task<T> MarshalInto<T>(Task source, TaskCompletionSource<T> target, bool takeResult)
    {
        ArgumentNullException.ThrowIfNull(target);
        Attach(source, finished =>
        {
            if (!target.Task.IsCompleted)
                Marshal(target, finished, takeResult);
        });
        return target.Task;
    }
}
