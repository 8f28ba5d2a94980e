using System.Diagnostics;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Storage;
using Quorvel.Authentication;
using Quorvel.Core;
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;
using Quorvel.Drak.Services.Common;

namespace Kit.Tests.Identity.SignIn;

/// <summary>
/// One start of the kit as the game starts it: the file-backed preferences in the data folder, the container,
/// then <c>Login(false)</c> against the fake, the frames stepped until it ends. Prints the outcome's text form.
/// </summary>
internal static class SignInProbe
{
    public const string Name = "sign-in";

    public static int Run(string[] args)
    {
        using var preferences = FilePreferenceStore.OpenDefault();
        StoredPreferences.Current = preferences;
        // Everything the kit would log, at every level, goes to the output the test reads.
        EngineLog.Sink = entry => Console.WriteLine("engine " + entry.Message);
        Config.RegisterAppender("probe", new ConsoleLines());
        Config.Current = new Config(["|enable|Trace|.*|probe"]);
        var host = new HeadlessHost();
        using var drak = SignInContainer.Build(args[0], disableSso: false);
        var login = drak.Get<AuthenticationFlowBase>().Login(false);
        var clock = Stopwatch.StartNew();
        while (!login.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(40))
        {
            host.Step(1 / 60.0);
            Thread.Sleep(1);
        }

        if (!login.IsCompletedSuccessfully)
        {
            Console.WriteLine("not done: " + login.Status);
            return 4;
        }

        var result = login.Result;
        Console.WriteLine(result.IsSuccessful ? "player " + result.SuccessValue.GameAccount!.PlayerId : "failed " + result.ErrorValue.LoginError);
        Console.WriteLine("ready " + drak.Get<ServiceClientBase>().HasUserAuth);
        Console.WriteLine(result);
        host.Quit();
        return 0;
    }

    /// <summary>Starts the probe with its data folder under <paramref name="dataHome"/>; its output lines, standard error included.</summary>
    public static string[] Start(string dataHome, string serviceUrl)
    {
        using var process = Launch(dataHome, serviceUrl);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(90_000))
        {
            process.Kill();
            throw new TimeoutException("the sign-in probe did not finish");
        }

        process.WaitForExit();
        Assert.True(process.ExitCode == 0, "probe failed (" + process.ExitCode + "): " + output.Result + error.Result);
        return (output.Result + error.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>The probe started and left running, its output redirected; the caller ends it.</summary>
    public static Process Launch(string dataHome, string serviceUrl)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(SignInProbe).Assembly.Location);
        start.ArgumentList.Add(Name);
        start.ArgumentList.Add(serviceUrl);
        start.Environment["XDG_DATA_HOME"] = dataHome;
        return Process.Start(start)!;
    }

    private sealed class ConsoleLines : IAppender
    {
        public void WriteMessage(LogLevel level, string name, string message, Exception? e) =>
            Console.WriteLine("kit " + level + " " + name + " " + message + (e is null ? string.Empty : " " + e));
    }
}
