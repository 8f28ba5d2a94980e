using System.Globalization;

namespace Quorvel.Drak.Services.Common;

/// <summary>What a stored job line must look like, shared by the stores' writers and readers.</summary>
internal static class JobLineRule
{
    private const int ControlCharWindow = 32;

    // Every character some reader takes as the end of a line; a job holding one would come back as two.
    private static readonly char[] LineBreaks = ['\r', '\n', '\u0085', '\u2028', '\u2029'];

    /// <summary>The line rule; the first failed check wins and its text is the error.</summary>
    public static bool Validate(string? serializedString, out string? error)
    {
        if (string.IsNullOrEmpty(serializedString))
        {
            error = "Serialized string is null or empty";
            return false;
        }

        if (serializedString.Length < 3)
        {
            error = "Serialized string is too short";
            return false;
        }

        for (var i = Math.Min(ControlCharWindow, serializedString.Length) - 1; i >= 0; i--)
        {
            var c = serializedString[i];
            if (char.IsControl(c) && !char.IsWhiteSpace(c))
            {
                error = "Serialized string contains wrong char with code " + ((int)c).ToString(CultureInfo.InvariantCulture)
                    + " at position " + i.ToString(CultureInfo.InvariantCulture);
                return false;
            }
        }

        var lastComma = serializedString.LastIndexOf(',');
        if (lastComma < 0)
        {
            error = "Serialized string does not contain 'comma' as separator";
            return false;
        }

        if (lastComma == serializedString.Length - 1)
        {
            error = "Serialized string ends with 'comma'";
            return false;
        }

        error = null;
        return true;
    }

    /// <summary>The error text for a line holding a line break, or null when it holds none.</summary>
    public static string? LineBreakError(string serializedString)
    {
        var at = serializedString.AsSpan().IndexOfAny(LineBreaks);
        return at < 0
            ? null
            : "Serialized string contains a line break with code " + ((int)serializedString[at]).ToString(CultureInfo.InvariantCulture)
                + " at position " + at.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Splits at the last comma, the form <see cref="IJobSerializer{TJob}.Deserialize"/> takes.</summary>
    public static (string Data, string Additional) Split(string line)
    {
        var lastComma = line.LastIndexOf(',');
        if (lastComma < 0)
        {
            throw new FormatException("Stored job line has no comma: '" + line + "'");
        }

        return (line[..lastComma], line[(lastComma + 1)..]);
    }
}
