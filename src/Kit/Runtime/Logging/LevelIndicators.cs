namespace Quorvel.Core.YelmLogger;

/// <summary>The level texts shown by the console formats.</summary>
internal static class LevelIndicators
{
    private static readonly string[] Texts = ["TRACE", "DEBUG", "INFO", "WARN", "ERROR"];

    /// <summary>The level's text; an undefined value shows as its number rather than failing a log line.</summary>
    public static string Of(LogLevel level) =>
        (uint)level < (uint)Texts.Length ? Texts[(int)level] : ((int)level).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
