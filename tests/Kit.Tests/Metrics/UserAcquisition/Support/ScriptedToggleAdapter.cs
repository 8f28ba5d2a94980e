/*
 * Plays the toggle source for tests, with scripted or held answers. A request is counted first,
 * then Hold is checked, so a held request uses up no scripted answer. Otherwise the next queued
 * delegate becomes the current answer and is run.
 */
using Quorvel.Core.Util;
using Quorvel.Metrics.UserAcquisition;

namespace Kit.Tests.Metrics.UserAcquisition.Support;

/// <summary>
/// A provider-toggle adapter answered by the test: each request takes the next scripted answer (the last
/// one repeats), or waits for <see cref="Answer"/> when <see cref="Hold"/> is set.
/// </summary>
internal sealed class ScriptedToggleAdapter : IMMPToggleConfigAdapterBase
{
    private readonly Queue<Func<Task<MMPToggleConfigResult>>> script = new();
    private Func<Task<MMPToggleConfigResult>> last = () => Task.FromResult(Success(("appsflyer_enabled", "True")));
    private TaskCompletionSource<MMPToggleConfigResult>? held;

    public int Requests { get; private set; }

    public bool Hold { get; set; }

    public bool IsWaiting => held is { Task.IsCompleted: false };

    public static MMPToggleConfigResult Success(params (string Key, string? Value)[] toggle) =>
        new(toggle.ToDictionary(pair => pair.Key, pair => pair.Value));

    public static MMPToggleConfigResult Failure(string message = "missing experiment") => new(new ErrorInfo(null, message));

    public ScriptedToggleAdapter Then(params Func<Task<MMPToggleConfigResult>>[] answers)
    {
        foreach (var answer in answers)
        {
            script.Enqueue(answer);
        }

        return this;
    }

    public ScriptedToggleAdapter Then(params MMPToggleConfigResult[] answers) =>
        Then(answers.Select(answer => (Func<Task<MMPToggleConfigResult>>)(() => Task.FromResult(answer))).ToArray());

    /// <summary>Completes the waiting request.</summary>
    public void Answer(MMPToggleConfigResult result) => held!.SetResult(result);

    public Task<MMPToggleConfigResult> GetMMPToggleConfigAsync()
    {
        Requests++;
        if (Hold)
        {
            // Only the newest held request can be completed through Answer, as a second one
            // replaces this field. Code awaiting the task may continue inside the Answer call.
            held = new TaskCompletionSource<MMPToggleConfigResult>();
            return held.Task;
        }

        // Once the queue is empty the last delegate runs again: Then(a, b) gives a, b, b for three
        // requests.
        if (script.TryDequeue(out var next))
        {
            last = next;
        }

        return last();
    }
}
