namespace Kit.Tests.Net;

internal static class Ended
{
    /// <summary>The result of a task that must have ended by now.</summary>
    public static T Of<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted, "The task has not ended.");
        return task.GetAwaiter().GetResult();
    }
}
