/*
 * Lets one operation run a series of checks and collect the failures in a single struct. Each
 * method passes its arguments to the Preconditions method of the same name, then hands the result
 * to CheckForFailure, which counts a failure, adds its text to the joined message and returns that
 * same result. A caller can therefore act on one check at once, or run them all and read
 * IsSuccessful or AsPreconditionsResult at the end. The count and message live in the struct's own
 * fields, so a check made on a copy leaves the first variable's failure count unchanged.
 */
namespace Quorvel.Core.ErrorHandling;

public partial struct MultiPreconditions
{
    public PreconditionsResult True(bool b, string? msg = null) =>
        CheckForFailure(Preconditions.True(b, msg));

    /// <summary>
    /// With one value after the message the compiler picks this overload over the params one, so no
    /// argument array is built for the call.
    /// </summary>
    public PreconditionsResult True(bool b, string? msg, object? arg1) =>
        CheckForFailure(Preconditions.True(b, msg, arg1));

    public PreconditionsResult True(bool b, string? msg, object? arg1, object? arg2) =>
        CheckForFailure(Preconditions.True(b, msg, arg1, arg2));

    /// <summary>
    /// Takes three or more values, or a ready-made object array as the whole list. A bare null
    /// after the message also binds here, because object[] is more specific than object, so args
    /// itself is then null.
    /// </summary>
    public PreconditionsResult True(bool b, string? msg, params object?[]? args) =>
        CheckForFailure(Preconditions.True(b, msg, args));

    public PreconditionsResult False(bool b, string? msg = null) =>
        CheckForFailure(Preconditions.False(b, msg));

    public PreconditionsResult False(bool b, string? msg, object? arg1) =>
        CheckForFailure(Preconditions.False(b, msg, arg1));

    public PreconditionsResult False(bool b, string? msg, object? arg1, object? arg2) =>
        CheckForFailure(Preconditions.False(b, msg, arg1, arg2));

    public PreconditionsResult False(bool b, string? msg, params object?[]? args) =>
        CheckForFailure(Preconditions.False(b, msg, args));

    /// <summary>
    /// T has no constraint, so an int? argument is accepted too, with T being int? itself.
    /// </summary>
    public PreconditionsResult Null<T>(T o, string? msg = null) =>
        CheckForFailure(Preconditions.Null(o, msg));

    public PreconditionsResult Null<T>(T o, string? msg, object? arg1) =>
        CheckForFailure(Preconditions.Null(o, msg, arg1));

    public PreconditionsResult Null<T>(T o, string? msg, object? arg1, object? arg2) =>
        CheckForFailure(Preconditions.Null(o, msg, arg1, arg2));

    public PreconditionsResult Null<T>(T o, string? msg, params object?[]? args) =>
        CheckForFailure(Preconditions.Null(o, msg, args));

    /// <summary>
    /// A recorded failure does not end the caller's sequence. After NotNull(s), a call such as
    /// True(s.Length &gt; 0) still evaluates s.Length and throws when s is null, so test the
    /// returned result first.
    /// </summary>
    public PreconditionsResult NotNull<T>(T o, string? msg = null) =>
        CheckForFailure(Preconditions.NotNull(o, msg));

    public PreconditionsResult NotNull<T>(T o, string? msg, object? arg1) =>
        CheckForFailure(Preconditions.NotNull(o, msg, arg1));

    public PreconditionsResult NotNull<T>(T o, string? msg, object? arg1, object? arg2) =>
        CheckForFailure(Preconditions.NotNull(o, msg, arg1, arg2));

    public PreconditionsResult NotNull<T>(T o, string? msg, params object?[]? args) =>
        CheckForFailure(Preconditions.NotNull(o, msg, args));

    /// <summary>
    /// T is the underlying type: an int? argument gives T as int. A bare null gives the compiler
    /// nothing to infer T from, so name T explicitly there.
    /// </summary>
    public PreconditionsResult NullStruct<T>(T? o, string? msg = null) where T : struct =>
        CheckForFailure(Preconditions.NullStruct(o, msg));

    public PreconditionsResult NullStruct<T>(T? o, string? msg, object? arg1) where T : struct =>
        CheckForFailure(Preconditions.NullStruct(o, msg, arg1));

    public PreconditionsResult NullStruct<T>(T? o, string? msg, object? arg1, object? arg2) where T : struct =>
        CheckForFailure(Preconditions.NullStruct(o, msg, arg1, arg2));

    public PreconditionsResult NullStruct<T>(T? o, string? msg, params object?[]? args) where T : struct =>
        CheckForFailure(Preconditions.NullStruct(o, msg, args));

    public PreconditionsResult NotNullStruct<T>(T? o, string? msg = null) where T : struct =>
        CheckForFailure(Preconditions.NotNullStruct(o, msg));

    public PreconditionsResult NotNullStruct<T>(T? o, string? msg, object? arg1) where T : struct =>
        CheckForFailure(Preconditions.NotNullStruct(o, msg, arg1));

    public PreconditionsResult NotNullStruct<T>(T? o, string? msg, object? arg1, object? arg2) where T : struct =>
        CheckForFailure(Preconditions.NotNullStruct(o, msg, arg1, arg2));

    public PreconditionsResult NotNullStruct<T>(T? o, string? msg, params object?[]? args) where T : struct =>
        CheckForFailure(Preconditions.NotNullStruct(o, msg, args));

    /// <summary>
    /// The tested value and the message are both strings, so swapping them compiles and checks the
    /// message instead.
    /// </summary>
    public PreconditionsResult NullOrEmpty(string? str, string? msg = null) =>
        CheckForFailure(Preconditions.NullOrEmpty(str, msg));

    public PreconditionsResult NullOrEmpty(string? str, string? msg, object? arg1) =>
        CheckForFailure(Preconditions.NullOrEmpty(str, msg, arg1));

    public PreconditionsResult NullOrEmpty(string? str, string? msg, object? arg1, object? arg2) =>
        CheckForFailure(Preconditions.NullOrEmpty(str, msg, arg1, arg2));

    public PreconditionsResult NullOrEmpty(string? str, string? msg, params object?[]? args) =>
        CheckForFailure(Preconditions.NullOrEmpty(str, msg, args));

    /// <summary>
    /// Two failures with texts "a" and "b" join as "a;\nb"; with 18 failures, the first 16 texts
    /// are followed by a line counting 2 more.
    /// </summary>
    public PreconditionsResult NotNullOrEmpty(string? str, string? msg = null) =>
        CheckForFailure(Preconditions.NotNullOrEmpty(str, msg));

    public PreconditionsResult NotNullOrEmpty(string? str, string? msg, object? arg1) =>
        CheckForFailure(Preconditions.NotNullOrEmpty(str, msg, arg1));

    public PreconditionsResult NotNullOrEmpty(string? str, string? msg, object? arg1, object? arg2) =>
        CheckForFailure(Preconditions.NotNullOrEmpty(str, msg, arg1, arg2));

    public PreconditionsResult NotNullOrEmpty(string? str, string? msg, params object?[]? args) =>
        CheckForFailure(Preconditions.NotNullOrEmpty(str, msg, args));
}
