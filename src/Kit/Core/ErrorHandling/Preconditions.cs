using System.Globalization;

namespace Quorvel.Core.ErrorHandling;

/// <summary>
/// Argument and state checks that never throw: a failed check returns its text
/// (and hands it to the fail callback when one is installed), the caller decides what to do.
/// </summary>
public static partial class Preconditions
{
    public const string TrueDefaultMessage = "Statement is not true.";
    public const string FalseDefaultMessage = "Statement is not false.";
    public const string NullObjectDefaultMessage = "Object is not null when it's supposed to be null.";
    public const string NotNullObjectDefaultMessage = "Object is null when it's supposed to be not null.";
    public const string NullStructDefaultMessage = "Nullable struct is not null when it's supposed to be null.";
    public const string NotNullStructDefaultMessage = "Nullable struct is null when it's supposed to be not null.";
    public const string NullOrEmptyDefaultMessage = "String is not null or empty when it's supposed to be null or empty.";
    public const string NotNullOrEmptyDefaultMessage = "String is null or empty when it's supposed to be not null or empty.";

    private const string FailedPrefix = "Precondition Failed! ";

    private static Action<string>? preconditionFailCallback;

    public static void EnablePreconditionFailCallback(Action<string> callback) =>
        Interlocked.Exchange(ref preconditionFailCallback, callback);

    public static void DisablePreconditionFailCallback() =>
        Interlocked.Exchange(ref preconditionFailCallback, null);

    // Kept for callers written against builds that could show a dialog; there is none here.
    public static void SetEnableModalDialog(bool enable)
    {
    }

    public static PreconditionsResult CheckForFailure(bool b, string defaultMessage, string? customMessage = null) =>
        b ? default : Fail(defaultMessage, customMessage, []);

    public static PreconditionsResult CheckForFailure(bool b, string defaultMessage, string? customMessage, object? arg1) =>
        b ? default : Fail(defaultMessage, customMessage, [arg1]);

    public static PreconditionsResult CheckForFailure(bool b, string defaultMessage, string? customMessage, object? arg1, object? arg2) =>
        b ? default : Fail(defaultMessage, customMessage, [arg1, arg2]);

    public static PreconditionsResult CheckForFailure(bool b, string defaultMessage, string? customMessage, params object?[]? args) =>
        b ? default : Fail(defaultMessage, customMessage, args ?? []);

    private static PreconditionsResult Fail(string defaultMessage, string? customMessage, object?[] args)
    {
        var text = FailureText(defaultMessage, customMessage, args);
        Volatile.Read(ref preconditionFailCallback)?.Invoke(text);
        return new PreconditionsResult(text);
    }

    // The custom message is itself a format text; the default text goes in as the argument after
    // the caller's, so "{n}" right after the prefix puts it first.
    private static string FailureText(string defaultMessage, string? customMessage, object?[] args)
    {
        if (string.IsNullOrEmpty(customMessage))
        {
            return FailedPrefix + defaultMessage;
        }

        var all = new object?[args.Length + 1];
        Array.Copy(args, all, args.Length);
        all[args.Length] = defaultMessage;
        var format = FailedPrefix + "{" + args.Length.ToString(CultureInfo.InvariantCulture) + "} " + customMessage;
        return string.Format(CultureInfo.InvariantCulture, format, all);
    }
}
