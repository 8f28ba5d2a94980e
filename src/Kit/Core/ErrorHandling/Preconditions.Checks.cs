/*
 * Gives each kind of check a named method that reduces it to one boolean, true when the check
 * holds, and passes that to CheckForFailure with the matching default text. A check that holds
 * returns the default PreconditionsResult, which has no message and converts to true; a failed one
 * returns the text and also hands it to the callback if one is installed. Each kind has four
 * overloads, for no, one, two or an array of format arguments.
 */
namespace Quorvel.Core.ErrorHandling;

public static partial class Preconditions
{
    /// <summary>
    /// A null or empty msg leaves just the default text. Any other msg is a format text even
    /// without arguments, so literal braces in it must be doubled.
    /// </summary>
    public static PreconditionsResult True(bool b, string? msg = null) =>
        CheckForFailure(b, TrueDefaultMessage, msg);

    /// <summary>
    /// True(false, "x={0}", 5) builds the format "Precondition Failed! {1} x={0}" and returns
    /// "Precondition Failed! Statement is not true. x=5".
    /// </summary>
    public static PreconditionsResult True(bool b, string? msg, object? arg1) =>
        CheckForFailure(b, TrueDefaultMessage, msg, arg1);

    /// <summary>
    /// The fixed one- and two-argument overloads need no array while the check holds, because
    /// CheckForFailure creates it only on failure. Value-type arguments are boxed either way.
    /// </summary>
    public static PreconditionsResult True(bool b, string? msg, object? arg1, object? arg2) =>
        CheckForFailure(b, TrueDefaultMessage, msg, arg1, arg2);

    /// <summary>
    /// An object array passed as the third argument binds here and is spread over the placeholders.
    /// A bare null binds here too and counts as no arguments, so "{0}" then shows the default text.
    /// </summary>
    public static PreconditionsResult True(bool b, string? msg, params object?[]? args) =>
        CheckForFailure(b, TrueDefaultMessage, msg, args);

    /// <summary>
    /// The condition is negated because CheckForFailure expects true for a check that holds:
    /// False(true, "busy") fails with "Precondition Failed! Statement is not false. busy".
    /// </summary>
    public static PreconditionsResult False(bool b, string? msg = null) =>
        CheckForFailure(!b, FalseDefaultMessage, msg);

    public static PreconditionsResult False(bool b, string? msg, object? arg1) =>
        CheckForFailure(!b, FalseDefaultMessage, msg, arg1);

    public static PreconditionsResult False(bool b, string? msg, object? arg1, object? arg2) =>
        CheckForFailure(!b, FalseDefaultMessage, msg, arg1, arg2);

    public static PreconditionsResult False(bool b, string? msg, params object?[]? args) =>
        CheckForFailure(!b, FalseDefaultMessage, msg, args);

    /// <summary>
    /// T is unconstrained, so a non-nullable value compiles but can't be null: Null(5) fails
    /// whatever the number.
    /// </summary>
    public static PreconditionsResult Null<T>(T o, string? msg = null) =>
        CheckForFailure(o is null, NullObjectDefaultMessage, msg);

    public static PreconditionsResult Null<T>(T o, string? msg, object? arg1) =>
        CheckForFailure(o is null, NullObjectDefaultMessage, msg, arg1);

    public static PreconditionsResult Null<T>(T o, string? msg, object? arg1, object? arg2) =>
        CheckForFailure(o is null, NullObjectDefaultMessage, msg, arg1, arg2);

    public static PreconditionsResult Null<T>(T o, string? msg, params object?[]? args) =>
        CheckForFailure(o is null, NullObjectDefaultMessage, msg, args);

    /// <summary>
    /// The pattern test ignores any equality operator that T overloads, so only a real null
    /// reference or an empty nullable fails.
    /// </summary>
    public static PreconditionsResult NotNull<T>(T o, string? msg = null) =>
        CheckForFailure(o is not null, NotNullObjectDefaultMessage, msg);

    public static PreconditionsResult NotNull<T>(T o, string? msg, object? arg1) =>
        CheckForFailure(o is not null, NotNullObjectDefaultMessage, msg, arg1);

    public static PreconditionsResult NotNull<T>(T o, string? msg, object? arg1, object? arg2) =>
        CheckForFailure(o is not null, NotNullObjectDefaultMessage, msg, arg1, arg2);

    public static PreconditionsResult NotNull<T>(T o, string? msg, params object?[]? args) =>
        CheckForFailure(o is not null, NotNullObjectDefaultMessage, msg, args);

    /// <summary>
    /// Looks at whether a value is present, not at what it is: an int? holding 0 fails this check.
    /// </summary>
    public static PreconditionsResult NullStruct<T>(T? o, string? msg = null) where T : struct =>
        CheckForFailure(!o.HasValue, NullStructDefaultMessage, msg);

    public static PreconditionsResult NullStruct<T>(T? o, string? msg, object? arg1) where T : struct =>
        CheckForFailure(!o.HasValue, NullStructDefaultMessage, msg, arg1);

    public static PreconditionsResult NullStruct<T>(T? o, string? msg, object? arg1, object? arg2) where T : struct =>
        CheckForFailure(!o.HasValue, NullStructDefaultMessage, msg, arg1, arg2);

    public static PreconditionsResult NullStruct<T>(T? o, string? msg, params object?[]? args) where T : struct =>
        CheckForFailure(!o.HasValue, NullStructDefaultMessage, msg, args);

    /// <summary>
    /// Returns only the outcome, not the unwrapped value, so the caller still reads o.Value after a
    /// check that held.
    /// </summary>
    public static PreconditionsResult NotNullStruct<T>(T? o, string? msg = null) where T : struct =>
        CheckForFailure(o.HasValue, NotNullStructDefaultMessage, msg);

    public static PreconditionsResult NotNullStruct<T>(T? o, string? msg, object? arg1) where T : struct =>
        CheckForFailure(o.HasValue, NotNullStructDefaultMessage, msg, arg1);

    public static PreconditionsResult NotNullStruct<T>(T? o, string? msg, object? arg1, object? arg2) where T : struct =>
        CheckForFailure(o.HasValue, NotNullStructDefaultMessage, msg, arg1, arg2);

    public static PreconditionsResult NotNullStruct<T>(T? o, string? msg, params object?[]? args) where T : struct =>
        CheckForFailure(o.HasValue, NotNullStructDefaultMessage, msg, args);

    /// <summary>
    /// White space counts as content, so a string of one blank fails here and passes
    /// NotNullOrEmpty.
    /// </summary>
    public static PreconditionsResult NullOrEmpty(string? str, string? msg = null) =>
        CheckForFailure(string.IsNullOrEmpty(str), NullOrEmptyDefaultMessage, msg);

    public static PreconditionsResult NullOrEmpty(string? str, string? msg, object? arg1) =>
        CheckForFailure(string.IsNullOrEmpty(str), NullOrEmptyDefaultMessage, msg, arg1);

    public static PreconditionsResult NullOrEmpty(string? str, string? msg, object? arg1, object? arg2) =>
        CheckForFailure(string.IsNullOrEmpty(str), NullOrEmptyDefaultMessage, msg, arg1, arg2);

    public static PreconditionsResult NullOrEmpty(string? str, string? msg, params object?[]? args) =>
        CheckForFailure(string.IsNullOrEmpty(str), NullOrEmptyDefaultMessage, msg, args);

    /// <summary>
    /// Null and the empty string share one default text, so the result does not tell which of the
    /// two was passed.
    /// </summary>
    public static PreconditionsResult NotNullOrEmpty(string? str, string? msg = null) =>
        CheckForFailure(!string.IsNullOrEmpty(str), NotNullOrEmptyDefaultMessage, msg);

    public static PreconditionsResult NotNullOrEmpty(string? str, string? msg, object? arg1) =>
        CheckForFailure(!string.IsNullOrEmpty(str), NotNullOrEmptyDefaultMessage, msg, arg1);

    public static PreconditionsResult NotNullOrEmpty(string? str, string? msg, object? arg1, object? arg2) =>
        CheckForFailure(!string.IsNullOrEmpty(str), NotNullOrEmptyDefaultMessage, msg, arg1, arg2);

    public static PreconditionsResult NotNullOrEmpty(string? str, string? msg, params object?[]? args) =>
        CheckForFailure(!string.IsNullOrEmpty(str), NotNullOrEmptyDefaultMessage, msg, args);
}
