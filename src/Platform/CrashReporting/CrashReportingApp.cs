namespace Platform.CrashReporting;

/// <summary>The library's default app object, handed out once its dependencies are available.</summary>
public sealed class CrashReportingApp
{
    public CrashReportingApp(string name)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
    }

    public string Name { get; }
}
