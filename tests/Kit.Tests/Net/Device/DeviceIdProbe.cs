using System.Diagnostics;
using Platform.Storage;
using Quorvel.Core.Platform;

namespace Kit.Tests.Net.Device;

/// <summary>A run of the kit as the game starts it: the file-backed preferences, then the device information.</summary>
internal static class DeviceIdProbe
{
    public const string Name = "device-id";

    public static int Run()
    {
        StoredPreferences.Current = FilePreferenceStore.OpenDefault();
        Console.WriteLine(DeviceInfo.Instance.DeviceUniqueIdentifier);
        Console.WriteLine(DeviceInfo.Instance.PersistentDataPath);
        return 0;
    }

    /// <summary>Starts the probe with its data folder under <paramref name="dataHome"/>; its output lines.</summary>
    public static string[] Start(string dataHome)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(DeviceIdProbe).Assembly.Location);
        start.ArgumentList.Add(Name);
        start.Environment["XDG_DATA_HOME"] = dataHome;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill();
            throw new TimeoutException("the probe did not finish");
        }

        Assert.True(process.ExitCode == 0, "probe failed: " + error.Result);
        return output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
