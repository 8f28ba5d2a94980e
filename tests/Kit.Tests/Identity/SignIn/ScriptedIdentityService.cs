using System.Reflection;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;

namespace Kit.Tests.Identity.SignIn;

/// <summary>
/// An identity client whose answers the test gives per operation: a result, or a task (a fault, a cancel, a
/// wait). Answers of one operation are used in order, the last one again. Every call is recorded with its
/// arguments; an operation without an answer fails with an unscripted service error.
/// </summary>
internal sealed partial class ScriptedIdentityService : IdentityServiceBase
{
    private readonly Dictionary<string, Queue<Func<object?[], object>>> answers = [];

    public List<(string Operation, object?[] Arguments)> Calls { get; } = [];

    public IEnumerable<string> Operations => Calls.Select(c => c.Operation);

    public static IdentityServiceError Error(IdentityServiceErrorCategory category, string? message = null, string? detail = null) =>
        new(400, category, message ?? category.ToString(), detail);

    public static Result<T, IdentityServiceError> Failure<T>(IdentityServiceErrorCategory category, string? message = null, string? detail = null) =>
        Result<T, IdentityServiceError>.Error(Error(category, message, detail));

    /// <summary>Answers <paramref name="operation"/> with a result (or a task of one) made from its arguments.</summary>
    public ScriptedIdentityService On(string operation, Func<object?[], object> answer)
    {
        if (!answers.TryGetValue(operation, out var queue))
        {
            answers[operation] = queue = new Queue<Func<object?[], object>>();
        }

        queue.Enqueue(answer);
        return this;
    }

    public ScriptedIdentityService On(string operation, params object[] replies)
    {
        foreach (var reply in replies)
        {
            On(operation, _ => reply);
        }

        return this;
    }

    public object?[] ArgumentsOf(string operation, int index = 0) => Calls.Where(c => c.Operation == operation).ElementAt(index).Arguments;

    private Task<T> Call<T>(string operation, params object?[] arguments)
    {
        Calls.Add((operation, arguments));
        if (!answers.TryGetValue(operation, out var queue))
        {
            return Task.FromResult(Unscripted<T>(operation));
        }

        var answer = queue.Count > 1 ? queue.Dequeue() : queue.Peek();
        return answer(arguments) switch
        {
            Task<T> task => task,
            T result => Task.FromResult(result),
            var other => throw new InvalidOperationException($"{operation} answered {other.GetType().Name}, not {typeof(T).Name}"),
        };
    }

    private static T Unscripted<T>(string operation)
    {
        var error = typeof(T).GetMethod("Error", BindingFlags.Public | BindingFlags.Static, [typeof(ErrorInfo<IdentityServiceError>)])!;
        var info = new ErrorInfo<IdentityServiceError>(Error(IdentityServiceErrorCategory.Unknown, operation + " was not scripted"));
        return (T)error.Invoke(null, [info])!;
    }
}
