using Quorvel.Core.Tasks;
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Common;

public static partial class ServiceUtils
{
    /// <summary>Passes the result on; a successful one's request is disposed, a failed one keeps it for the caller.</summary>
    public static Task<ServiceClientResult<T>> CallbackDisposeRequestOnSuccess<T>(Task<ServiceClientResult<T>> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        return task.CallbackOrForwardErrors(finished =>
        {
            var result = finished.Result;
            if (result.PeekSuccessful())
            {
                result.Request?.Dispose();
            }

            return result;
        });
    }

    /// <summary>Marks the result of a completed task as checked; the task itself passes on unchanged.</summary>
    public static Task<TResult> IgnoreErrors<TResult>(Task<TResult> task)
        where TResult : Result
    {
        ArgumentNullException.ThrowIfNull(task);
        return task.CallbackOrForwardErrors(finished =>
        {
            finished.Result?.PreventUncheckedError();
            return finished.Result!;
        });
    }
}
