/*
 * Truth, null, equality and identity checks share one path: they test their condition and, if it
 * does not hold, call Failed with a default text, the caller's message and its arguments. Failed
 * builds the exception and looks under Gate for an installed callback. That callback is static, so
 * installing it changes the outcome for all threads and callers. While it is in place a failed
 * check returns normally, so the code after a check must cope with the condition being false.
 */
using System.Collections;
using System.Globalization;

namespace Quorvel.Core.Util;

/// <summary>
/// The throwing form of the checks: a failure throws an <see cref="AssertionException"/>, or, when a
/// callback is installed, hands it to the callback and returns.
/// </summary>
public static class Assert
{
    private const string FailedFormat = "Assertion Failed! {0}";
    private static readonly object Gate = new();
    /// <summary>
    /// Read and written under Gate; null means failures are thrown. There is one slot, so a second
    /// install replaces the first.
    /// </summary>
    private static Action<AssertionException>? assertCallback;

    public static void EnableAssertCallback(Action<AssertionException> callback)
    {
        lock (Gate) assertCallback = callback;
    }

    public static void DisableAssertCallback()
    {
        lock (Gate) assertCallback = null;
    }

    public static void True(bool b, string? msg = null, params object?[]? args)
    {
        if (!b) Failed("Statement not true.", msg, args);
    }

    public static void False(bool b, string? msg = null, params object?[]? args)
    {
        if (b) Failed("Statement not false.", msg, args);
    }

    public static void Null(object? o, string? msg = null, params object?[]? args)
    {
        if (o is not null) Failed("Object is not null, when it's supposed to be null.", msg, args);
    }

    public static void NotNull(object? o, string? msg = null, params object?[]? args)
    {
        if (o is null) Failed("Object is null, when it's suppose to be not null.", msg, args);
    }

    /// <summary>
    /// Uses object.Equals on boxed values, so the runtime types must match too: Equal(1, 1L) fails
    /// and reads "1 expected, but 1 actual."
    /// </summary>
    public static void Equal(object? expected, object? actual, string? msg = null, params object?[]? args)
    {
        if (!object.Equals(expected, actual))
        {
            Failed(Format("{0} expected, but {1} actual.", Show(expected), Show(actual)), msg, args);
        }
    }

    public static void NotEqual(object? notExpected, object? actual, string? msg = null, params object?[]? args)
    {
        if (object.Equals(notExpected, actual)) Failed(Format("{0} is equal to expected.", Show(actual)), msg, args);
    }

    /// <summary>
    /// Compares references, so value types do not belong here: Same(5, 5) fails because each
    /// argument is boxed into its own object.
    /// </summary>
    public static void Same(object? expected, object? actual, string? msg = null, params object?[]? args)
    {
        if (!ReferenceEquals(expected, actual))
        {
            Failed(Format("{0} expected, but is not same as {1} actual.", Show(expected), Show(actual)), msg, args);
        }
    }

    public static void NotSame(object? expected, object? actual, string? msg = null, params object?[]? args)
    {
        if (ReferenceEquals(expected, actual))
        {
            Failed(Format("{0} expected, but is same as {1} actual.", Show(expected), Show(actual)), msg, args);
        }
    }

    public static void Fail(string? msg, params object?[]? args) => Failed("Should not reach this point.", msg, args);

    public static void Fail() => Failed("Should not reach this point.", string.Empty, null);

    /// <summary>Declared for callers that wait for a value to settle; the routine ends at once without checking.</summary>
    public static IEnumerator Becomes(object? expected, Func<object?> check, float time, string? msg = null, params object?[]? args)
    {
        yield break;
    }

    /// <inheritdoc cref="Becomes(object?, Func{object?}, float, string?, object?[])"/>
    public static IEnumerator Becomes(object? expected, Func<object?> check, TimeSpan time, string? msg = null, params object?[]? args)
    {
        yield break;
    }

    /// <summary>Declared beside <see cref="Equal"/>; it checks nothing.</summary>
    public static void Equals(object? expected, object? actual, string? msg, params object?[]? args)
    {
    }

    private static void Failed(string defaultText, string? msg, object?[]? args)
    {
        // A caller's message replaces the default text, so the expected and actual values are lost
        // unless the message includes them. It goes through composite formatting even without
        // arguments, so literal braces must be doubled.
        var message = msg is null ? defaultText : string.Format(CultureInfo.InvariantCulture, msg, args ?? []);
        var exception = new AssertionException(Format(FailedFormat, message));
        // The callback runs on the failing thread while Gate is held, so failures on other threads
        // wait for it; an exception it throws reaches the caller of the check.
        lock (Gate)
        {
            if (assertCallback is { } callback)
            {
                callback(exception);
                return;
            }
        }

        throw exception;
    }

    /// <summary>
    /// Formatting null would give an empty text, so it is spelled out to keep the message readable.
    /// </summary>
    private static string Show(object? value) => value is null ? "null" : Format("{0}", value);

    private static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
