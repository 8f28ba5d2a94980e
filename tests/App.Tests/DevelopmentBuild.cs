using System.Diagnostics;

namespace App.Tests;

/// <summary>
/// The game built once per test run as a developer builds it (`-p:TavrinBuildType=DEBUG`), into a folder of
/// its own, so the build never touches the folders the running tests were built into.
/// </summary>
public sealed class DevelopmentBuild : IDisposable
{
    /// <summary>A cold build on a loaded machine may take minutes; a stuck one is killed.</summary>
    public static readonly TimeSpan BuildLimit = TimeSpan.FromMinutes(8);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tavrin-devbuild-" + Guid.NewGuid().ToString("N"));

    public DevelopmentBuild()
    {
        var project = Path.Combine(RepositoryRoot, "src", "App", "App.csproj");
        var (code, output) = Dotnet(
            "build", project, "-p:TavrinBuildType=DEBUG",
            // Generated sources are written beside the repository's own build; this one keeps them to itself.
            "-p:EmitCompilerGeneratedFiles=false",
            "--artifacts-path", folder, "-nodeReuse:false", "-v:minimal");
        if (code != 0) throw new InvalidOperationException("The development build failed:\n" + output);
        Program = Directory.GetFiles(Path.Combine(folder, "bin"), "Tavrin.dll", SearchOption.AllDirectories).Single();
    }

    /// <summary>The built game, run as `dotnet Tavrin.dll`.</summary>
    public string Program { get; }

    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Tavrin.slnx"))) return dir.FullName;
            throw new InvalidOperationException("The repository root (Tavrin.slnx) was not found above " + AppContext.BaseDirectory);
        }
    }

    public static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>Runs the SDK with a hard limit; what the test host's own build left in the environment stays out.</summary>
    public static (int Code, string Output) Dotnet(params string[] arguments)
    {
        var start = new ProcessStartInfo(DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = RepositoryRoot,
        };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        foreach (var name in start.Environment.Keys.Where(static k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
            start.Environment.Remove(name);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(BuildLimit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, $"dotnet {string.Join(' ', arguments)} ran longer than {BuildLimit}");
        }

        process.WaitForExit();
        return (process.ExitCode, output.Result + errors.Result);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
