namespace Quorvel.Core.Util;

public static class ResultHelper
{
    /// <summary>Marks a result's error as deliberately ignored and hands the result back.</summary>
    public static T DropErrors<T>(T result)
        where T : Result?
    {
        result?.PreventUncheckedError();
        return result;
    }
}
