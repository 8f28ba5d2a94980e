namespace Tavrin.UI.Settings;

/// <summary>The feedback post's eight fields, in the order the service reads them.</summary>
public static class FeedbackForm
{
    public static readonly string[] FieldNames = ["yelmid", "email", "feedback", "logs", "device_type", "game_id", "version", "locale"];

    /// <summary>The running system's own name: "linux", "windows" or "macos".</summary>
    public static string DeviceType() =>
        OperatingSystem.IsWindows() ? "windows"
        : OperatingSystem.IsMacOS() ? "macos"
        : OperatingSystem.IsLinux() ? "linux"
        : Environment.OSVersion.Platform.ToString().ToLowerInvariant();

    public static OrderedDictionary<string, string> Fields(
        string playerId, string email, string feedback, string? logs, string deviceType, string gameId, string version, string locale) => new()
        {
            ["yelmid"] = playerId,
            ["email"] = email,
            ["feedback"] = feedback,
            ["logs"] = logs ?? string.Empty,
            ["device_type"] = deviceType,
            ["game_id"] = gameId,
            ["version"] = version,
            ["locale"] = locale,
        };
}
