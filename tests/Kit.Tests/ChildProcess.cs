using Kit.Tests.Identity.SignIn;
using Kit.Tests.Net.Device;
using Kit.Tests.Net.JobStorage;
using Kit.Tests.Services.Log;

namespace Kit.Tests;

/// <summary>
/// The entry point of this assembly when a test starts it as a child process ("dotnet Kit.Tests.dll probe ..."),
/// so a test can see what one run leaves for the next. The test runner never calls it.
/// </summary>
public static class ChildProcess
{
    public static int Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == DeviceIdProbe.Name)
        {
            return DeviceIdProbe.Run();
        }

        if (args.Length >= 5 && args[0] == Track.EndToEnd.TrackProbe.Name)
        {
            return Track.EndToEnd.TrackProbe.Run(args);
        }

        if (args.Length >= 1 && args[0] == JobStoreKillProbe.Name)
        {
            return JobStoreKillProbe.Run(args[1..]);
        }

        if (args.Length >= 1 && args[0] == RemoteLogKillProbe.Name)
        {
            return RemoteLogKillProbe.Run(args[1..]);
        }

        if (args.Length >= 1 && args[0] == RemoteLogCrashLoopProbe.Name)
        {
            return RemoteLogCrashLoopProbe.Run(args[1..]);
        }

        if (args.Length >= 1 && args[0] == RemoteLogRestartProbe.Name)
        {
            return RemoteLogRestartProbe.Run(args[1..]);
        }

        if (args.Length >= 2 && args[0] == SignInProbe.Name)
        {
            return SignInProbe.Run(args[1..]);
        }

        Console.Error.WriteLine("unknown probe: " + string.Join(' ', args));
        return 2;
    }
}
