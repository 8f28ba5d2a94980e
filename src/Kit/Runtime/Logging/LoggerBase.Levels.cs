/*
 * Turns the convenient logging calls into the single Log method that a concrete logger overrides.
 * Each helper fixes the level, passes the exception or null, and packs its values into one object
 * array. Nothing here formats the message, checks IsEnabled or catches an exception; all of that
 * is left to Log. An override must therefore accept a null message, a null exception, and
 * substitutions that are null, empty or filled.
 */
namespace Quorvel.Core.YelmLogger;

// One helper per level, arity and exception form, each passing its level to Log.
public abstract partial class LoggerBase
{
    /// <summary>
    /// With no values the substitutions are null rather than an empty array, so Log can tell a
    /// plain message from one with arguments.
    /// </summary>
    public void Trace(string? message) => Log(LogLevel.Trace, null, message, null);
    /// <summary>
    /// The array is allocated, and a struct value boxed, before Log is entered, even when the level
    /// is disabled. A caller on a hot path can test IsEnabled first. For example, Trace("hp {0}",
    /// 5) becomes Log(LogLevel.Trace, null, "hp {0}", [5]).
    /// </summary>
    public void Trace<T1>(string? message, T1 arg1) => Log(LogLevel.Trace, null, message, [arg1]);
    public void Trace<T1, T2>(string? message, T1 arg1, T2 arg2) => Log(LogLevel.Trace, null, message, [arg1, arg2]);
    public void Trace<T1, T2, T3>(string? message, T1 arg1, T2 arg2, T3 arg3) => Log(LogLevel.Trace, null, message, [arg1, arg2, arg3]);
    /// <summary>
    /// Takes any number of values: four listed values arrive as an array of length 4, none as an
    /// empty array, and a bare null as a null array.
    /// </summary>
    public void TraceParams(string? message, params object?[]? substitutions) => Log(LogLevel.Trace, null, message, substitutions);
    /// <summary>
    /// Chosen when the first argument is typed as an exception. A bare null first with a string
    /// second also fits the one-value form, so the compiler rejects it as ambiguous.
    /// </summary>
    public void Trace(Exception? e, string? message) => Log(LogLevel.Trace, e, message, null);
    public void Trace<T1>(Exception? e, string? message, T1 arg1) => Log(LogLevel.Trace, e, message, [arg1]);
    public void Trace<T1, T2>(Exception? e, string? message, T1 arg1, T2 arg2) => Log(LogLevel.Trace, e, message, [arg1, arg2]);
    public void Trace<T1, T2, T3>(Exception? e, string? message, T1 arg1, T2 arg2, T3 arg3) => Log(LogLevel.Trace, e, message, [arg1, arg2, arg3]);
    public void TraceParams(Exception? e, string? message, params object?[]? substitutions) => Log(LogLevel.Trace, e, message, substitutions);

    public void Debug(string? message) => Log(LogLevel.Debug, null, message, null);
    /// <summary>
    /// An object array given as the single value stays one substitution, because it is wrapped in a
    /// new array of length 1.
    /// </summary>
    public void Debug<T1>(string? message, T1 arg1) => Log(LogLevel.Debug, null, message, [arg1]);
    public void Debug<T1, T2>(string? message, T1 arg1, T2 arg2) => Log(LogLevel.Debug, null, message, [arg1, arg2]);
    public void Debug<T1, T2, T3>(string? message, T1 arg1, T2 arg2, T3 arg3) => Log(LogLevel.Debug, null, message, [arg1, arg2, arg3]);
    /// <summary>
    /// An existing object array is passed on as it is, not copied, so its elements become the
    /// substitutions and Log sees the caller's own instance. A string array behaves the same way
    /// through array covariance, while an int array becomes one element.
    /// </summary>
    public void DebugParams(string? message, params object?[]? substitutions) => Log(LogLevel.Debug, null, message, substitutions);
    public void Debug(Exception? e, string? message) => Log(LogLevel.Debug, e, message, null);
    public void Debug<T1>(Exception? e, string? message, T1 arg1) => Log(LogLevel.Debug, e, message, [arg1]);
    public void Debug<T1, T2>(Exception? e, string? message, T1 arg1, T2 arg2) => Log(LogLevel.Debug, e, message, [arg1, arg2]);
    public void Debug<T1, T2, T3>(Exception? e, string? message, T1 arg1, T2 arg2, T3 arg3) => Log(LogLevel.Debug, e, message, [arg1, arg2, arg3]);
    public void DebugParams(Exception? e, string? message, params object?[]? substitutions) => Log(LogLevel.Debug, e, message, substitutions);

    public void Info(string? message) => Log(LogLevel.Info, null, message, null);
    public void Info<T1>(string? message, T1 arg1) => Log(LogLevel.Info, null, message, [arg1]);
    public void Info<T1, T2>(string? message, T1 arg1, T2 arg2) => Log(LogLevel.Info, null, message, [arg1, arg2]);
    /// <summary>
    /// Values keep their argument order, so arg1 is element 0 and arg3 is element 2.
    /// </summary>
    public void Info<T1, T2, T3>(string? message, T1 arg1, T2 arg2, T3 arg3) => Log(LogLevel.Info, null, message, [arg1, arg2, arg3]);
    public void InfoParams(string? message, params object?[]? substitutions) => Log(LogLevel.Info, null, message, substitutions);
    public void Info(Exception? e, string? message) => Log(LogLevel.Info, e, message, null);
    /// <summary>
    /// The exception travels apart from the values, so arg1 is still element 0 of the
    /// substitutions.
    /// </summary>
    public void Info<T1>(Exception? e, string? message, T1 arg1) => Log(LogLevel.Info, e, message, [arg1]);
    public void Info<T1, T2>(Exception? e, string? message, T1 arg1, T2 arg2) => Log(LogLevel.Info, e, message, [arg1, arg2]);
    public void Info<T1, T2, T3>(Exception? e, string? message, T1 arg1, T2 arg2, T3 arg3) => Log(LogLevel.Info, e, message, [arg1, arg2, arg3]);
    public void InfoParams(Exception? e, string? message, params object?[]? substitutions) => Log(LogLevel.Info, e, message, substitutions);

    public void Warn(string? message) => Log(LogLevel.Warn, null, message, null);
    public void Warn<T1>(string? message, T1 arg1) => Log(LogLevel.Warn, null, message, [arg1]);
    public void Warn<T1, T2>(string? message, T1 arg1, T2 arg2) => Log(LogLevel.Warn, null, message, [arg1, arg2]);
    public void Warn<T1, T2, T3>(string? message, T1 arg1, T2 arg2, T3 arg3) => Log(LogLevel.Warn, null, message, [arg1, arg2, arg3]);
    /// <summary>
    /// To pass one null value, cast it to object, which gives an array holding null; a bare null
    /// gives no array.
    /// </summary>
    public void WarnParams(string? message, params object?[]? substitutions) => Log(LogLevel.Warn, null, message, substitutions);
    public void Warn(Exception? e, string? message) => Log(LogLevel.Warn, e, message, null);
    public void Warn<T1>(Exception? e, string? message, T1 arg1) => Log(LogLevel.Warn, e, message, [arg1]);
    public void Warn<T1, T2>(Exception? e, string? message, T1 arg1, T2 arg2) => Log(LogLevel.Warn, e, message, [arg1, arg2]);
    public void Warn<T1, T2, T3>(Exception? e, string? message, T1 arg1, T2 arg2, T3 arg3) => Log(LogLevel.Warn, e, message, [arg1, arg2, arg3]);
    public void WarnParams(Exception? e, string? message, params object?[]? substitutions) => Log(LogLevel.Warn, e, message, substitutions);

    public void Error(string? message) => Log(LogLevel.Error, null, message, null);
    /// <summary>
    /// Error("failed", ex) binds here and makes the exception a substitution, leaving the exception
    /// parameter of Log null. Put the exception first to have it logged as one.
    /// </summary>
    public void Error<T1>(string? message, T1 arg1) => Log(LogLevel.Error, null, message, [arg1]);
    public void Error<T1, T2>(string? message, T1 arg1, T2 arg2) => Log(LogLevel.Error, null, message, [arg1, arg2]);
    public void Error<T1, T2, T3>(string? message, T1 arg1, T2 arg2, T3 arg3) => Log(LogLevel.Error, null, message, [arg1, arg2, arg3]);
    public void ErrorParams(string? message, params object?[]? substitutions) => Log(LogLevel.Error, null, message, substitutions);
    public void Error(Exception? e, string? message) => Log(LogLevel.Error, e, message, null);
    public void Error<T1>(Exception? e, string? message, T1 arg1) => Log(LogLevel.Error, e, message, [arg1]);
    public void Error<T1, T2>(Exception? e, string? message, T1 arg1, T2 arg2) => Log(LogLevel.Error, e, message, [arg1, arg2]);
    public void Error<T1, T2, T3>(Exception? e, string? message, T1 arg1, T2 arg2, T3 arg3) => Log(LogLevel.Error, e, message, [arg1, arg2, arg3]);
    /// <summary>
    /// The exception must come before the message here too; placed among the values, it would be
    /// only another element of the array.
    /// </summary>
    public void ErrorParams(Exception? e, string? message, params object?[]? substitutions) => Log(LogLevel.Error, e, message, substitutions);
}
