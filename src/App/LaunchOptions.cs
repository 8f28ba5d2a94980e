namespace Tavrin.App;

/// <summary>
/// What the command line and the environment may tell the app: another base address of the maker's
/// services ("--service-url URL", "--service-url=URL" or TAVRIN_SERVICE_URL; the option wins). Only
/// builds other than production use it; the shipped build ignores it.
/// </summary>
public sealed record LaunchOptions(string? ServiceAddress)
{
    public const string ServiceUrlOption = "--service-url";
    public const string ServiceUrlVariable = "TAVRIN_SERVICE_URL";

    public static LaunchOptions Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);
        string? address = null;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == ServiceUrlOption && i + 1 < args.Count) address = args[++i];
            else if (args[i].StartsWith(ServiceUrlOption + "=", StringComparison.Ordinal)) address = args[i][(ServiceUrlOption.Length + 1)..];
        }

        address ??= environment(ServiceUrlVariable);
        return new LaunchOptions(string.IsNullOrWhiteSpace(address) ? null : address.Trim());
    }
}
