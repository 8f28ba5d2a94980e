using System.Diagnostics;
using Platform.Hosting;

namespace Kit.Tests.Identity.SignIn;

/// <summary>Steps the host's frames until a sign-in's task ends, as the game's frames would.</summary>
internal static class HostPump
{
    public static T Until<T>(HeadlessHost host, Task<T> task, TimeSpan limit, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!task.IsCompleted)
        {
            if (clock.Elapsed > limit)
            {
                throw new TimeoutException($"the {what} did not end");
            }

            host.Step(1 / 60.0);
            Thread.Sleep(1);
        }

        return task.GetAwaiter().GetResult();
    }
}
