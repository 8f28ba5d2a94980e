namespace Kit.Tests.Runtime.Tasks;

/// <summary>Reads a task that must already have run to completion, without blocking on it.</summary>
internal static class Finished
{
    public static T Result<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully, $"task is {task.Status}");
        return task.Result;
    }
}
