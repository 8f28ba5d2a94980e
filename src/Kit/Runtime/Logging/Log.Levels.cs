/*
 * Gives the logged class static logging calls that need no logger in hand: for each level a
 * message with zero to three typed values or an open-ended list, each also with an exception in
 * front. Every body is empty, so no call reaches the Instance logger, the configuration or an
 * appender. The caller still evaluates the arguments, so side effects and costly expressions in
 * them run. The per-level methods of LoggerBase have the same names and parameters, so a call
 * moves to Instance without changing its arguments.
 */
namespace Quorvel.Core.YelmLogger;

// The static output calls have no effect in this build; callers keep them for when routing is turned on.
public static partial class Log<T>
{
    public static void Trace(string? message) { }
    /// <summary>
    /// The type parameters take values as they are, so a struct argument is neither boxed nor put
    /// in an array here.
    /// </summary>
    public static void Trace<T1>(string? message, T1 arg1) { }
    public static void Trace<T1, T2>(string? message, T1 arg1, T2 arg2) { }
    public static void Trace<T1, T2, T3>(string? message, T1 arg1, T2 arg2, T3 arg3) { }
    /// <summary>
    /// Unlike the typed forms, a call with listed values makes the compiler build an object array
    /// first, and structs are boxed into it, although the body is empty.
    /// </summary>
    public static void TraceParams(string? message, params object?[]? substitutions) { }
    /// <summary>
    /// The static type of the first argument picks this form. A bare null there with a string
    /// second fits both this and the one-value form, and does not compile.
    /// </summary>
    public static void Trace(Exception? e, string? message) { }
    public static void Trace<T1>(Exception? e, string? message, T1 arg1) { }
    public static void Trace<T1, T2>(Exception? e, string? message, T1 arg1, T2 arg2) { }
    public static void Trace<T1, T2, T3>(Exception? e, string? message, T1 arg1, T2 arg2, T3 arg3) { }
    public static void TraceParams(Exception? e, string? message, params object?[]? substitutions) { }

    public static void Debug(string? message) { }
    public static void Debug<T1>(string? message, T1 arg1) { }
    public static void Debug<T1, T2>(string? message, T1 arg1, T2 arg2) { }
    public static void Debug<T1, T2, T3>(string? message, T1 arg1, T2 arg2, T3 arg3) { }
    public static void DebugParams(string? message, params object?[]? substitutions) { }
    public static void Debug(Exception? e, string? message) { }
    public static void Debug<T1>(Exception? e, string? message, T1 arg1) { }
    public static void Debug<T1, T2>(Exception? e, string? message, T1 arg1, T2 arg2) { }
    public static void Debug<T1, T2, T3>(Exception? e, string? message, T1 arg1, T2 arg2, T3 arg3) { }
    public static void DebugParams(Exception? e, string? message, params object?[]? substitutions) { }

    public static void Info(string? message) { }
    public static void Info<T1>(string? message, T1 arg1) { }
    public static void Info<T1, T2>(string? message, T1 arg1, T2 arg2) { }
    public static void Info<T1, T2, T3>(string? message, T1 arg1, T2 arg2, T3 arg3) { }
    public static void InfoParams(string? message, params object?[]? substitutions) { }
    public static void Info(Exception? e, string? message) { }
    public static void Info<T1>(Exception? e, string? message, T1 arg1) { }
    public static void Info<T1, T2>(Exception? e, string? message, T1 arg1, T2 arg2) { }
    public static void Info<T1, T2, T3>(Exception? e, string? message, T1 arg1, T2 arg2, T3 arg3) { }
    public static void InfoParams(Exception? e, string? message, params object?[]? substitutions) { }

    public static void Warn(string? message) { }
    public static void Warn<T1>(string? message, T1 arg1) { }
    public static void Warn<T1, T2>(string? message, T1 arg1, T2 arg2) { }
    public static void Warn<T1, T2, T3>(string? message, T1 arg1, T2 arg2, T3 arg3) { }
    public static void WarnParams(string? message, params object?[]? substitutions) { }
    public static void Warn(Exception? e, string? message) { }
    public static void Warn<T1>(Exception? e, string? message, T1 arg1) { }
    public static void Warn<T1, T2>(Exception? e, string? message, T1 arg1, T2 arg2) { }
    public static void Warn<T1, T2, T3>(Exception? e, string? message, T1 arg1, T2 arg2, T3 arg3) { }
    public static void WarnParams(Exception? e, string? message, params object?[]? substitutions) { }

    public static void Error(string? message) { }
    /// <summary>
    /// An exception placed after the message binds here as an ordinary value, not as the exception
    /// of the call.
    /// </summary>
    public static void Error<T1>(string? message, T1 arg1) { }
    public static void Error<T1, T2>(string? message, T1 arg1, T2 arg2) { }
    public static void Error<T1, T2, T3>(string? message, T1 arg1, T2 arg2, T3 arg3) { }
    public static void ErrorParams(string? message, params object?[]? substitutions) { }
    public static void Error(Exception? e, string? message) { }
    public static void Error<T1>(Exception? e, string? message, T1 arg1) { }
    public static void Error<T1, T2>(Exception? e, string? message, T1 arg1, T2 arg2) { }
    public static void Error<T1, T2, T3>(Exception? e, string? message, T1 arg1, T2 arg2, T3 arg3) { }
    public static void ErrorParams(Exception? e, string? message, params object?[]? substitutions) { }

    /// <summary>
    /// The level is chosen at run time. Within this class the simple name LogLevel in an expression
    /// means these methods, so code added here must qualify the enum to name one of its values.
    /// </summary>
    public static void LogLevel(LogLevel level, string? message, params object?[]? substitutions) { }
    public static void LogLevel(LogLevel level, Exception? e, string? message, params object?[]? substitutions) { }
}
