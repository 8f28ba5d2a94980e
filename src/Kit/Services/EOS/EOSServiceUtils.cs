using System.Globalization;
using System.Text;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.EOS;

/// <summary>Wire texts and error-code conversion of the experiment service.</summary>
public static class EOSServiceUtils
{
    internal const string ErrorCodeParseFailure = "Exception parsing error code.";

    /// <summary>"production", "staging", "development"; none for any other value.</summary>
    public static string? EnvironmentWireText(EOSEnvironment environment) => environment switch
    {
        EOSEnvironment.Production => "production",
        EOSEnvironment.Staging => "staging",
        EOSEnvironment.Development => "development",
        _ => null,
    };

    /// <summary>A member name in the service's form: an underscore before every capital but the first, all upper case.</summary>
    public static string ToWireText(string memberName)
    {
        ArgumentNullException.ThrowIfNull(memberName);
        var text = new StringBuilder(memberName.Length + 8);
        for (var i = 0; i < memberName.Length; i++)
        {
            var c = memberName[i];
            if (i > 0 && char.IsUpper(c))
            {
                text.Append('_');
            }

            text.Append(char.ToUpperInvariant(c));
        }

        return text.ToString();
    }

    /// <summary>
    /// The member name of a service code: underscores dropped, the first letter and each letter after an
    /// underscore upper case, every other letter lower case ("EXPERIMENT_DOES_NOT_EXIST" gives "ExperimentDoesNotExist").
    /// </summary>
    public static string ToMemberName(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        var name = new StringBuilder(code.Length);
        var upperNext = true;
        foreach (var c in code)
        {
            if (c == '_')
            {
                upperNext = true;
                continue;
            }

            if (char.IsLetter(c))
            {
                name.Append(upperNext ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c));
                upperNext = false;
            }
            else
            {
                name.Append(c);
            }
        }

        return name.ToString();
    }

    /// <summary>
    /// The error of a service code with the reply's message: the member of that name (case-sensitive; a signed
    /// decimal number is taken as that value), else <paramref name="unknown"/> with "Exception parsing error code.".
    /// </summary>
    public static ErrorInfo<TError> GetError<TError>(string code, string? message, TError unknown)
        where TError : struct, Enum
    {
        ArgumentNullException.ThrowIfNull(code);
        var name = ToMemberName(code);
        if (TryParseMember(name, out TError error))
        {
            return new ErrorInfo<TError>(error, message);
        }

        return new ErrorInfo<TError>(
            unknown,
            ErrorCodeParseFailure,
            null,
            new ArgumentException($"Requested value '{name}' was not found in {typeof(TError).Name}.", nameof(code)));
    }

    /// <summary>A reply value as the invariant text callers read: decimal numbers, "True"/"False", nested values as JSON.</summary>
    internal static string InvariantText(object value) => value switch
    {
        string text => text,
        bool flag => flag ? "True" : "False",
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => Json.Serialize(value) ?? string.Empty,
    };

    internal static string RequiredText(IDictionary<string, object?> dictionary, string key) =>
        dictionary.TryGetValue(key, out var value) && value is string text
            ? text
            : throw new FormatException($"The reply has no text \"{key}\".");

    private static bool TryParseMember<TError>(string name, out TError error)
        where TError : struct, Enum
    {
        if (long.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            error = (TError)Enum.ToObject(typeof(TError), number);
            return true;
        }

        foreach (var member in Enum.GetValues<TError>())
        {
            if (string.Equals(member.ToString(), name, StringComparison.Ordinal))
            {
                error = member;
                return true;
            }
        }

        error = default;
        return false;
    }
}
