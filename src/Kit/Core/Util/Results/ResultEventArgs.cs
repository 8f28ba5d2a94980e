namespace Quorvel.Core.Util;

/// <summary>Carries the failed result to handlers of <see cref="Result.AnyError"/>.</summary>
public class ResultEventArgs : EventArgs
{
    public ResultEventArgs(Result result)
    {
        Result = result;
    }

    public Result Result { get; }
}
