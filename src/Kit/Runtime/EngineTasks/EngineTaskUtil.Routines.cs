using System.Collections;

namespace Quorvel.Core.Tasks;

public static partial class EngineTaskUtil
{
    // Steps the inner routine and passes its waits on to the engine. Nested routines are stepped here
    // too, so a failure inside one still reaches the task instead of leaving it pending for ever.
    private static IEnumerator EngineRoutineRunner(IEnumerator routine, CancellationToken token, Action<Exception?> complete)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0 && !token.IsCancellationRequested)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception failure)
            {
                complete(failure);
                yield break;
            }

            if (!moved)
            {
                stack.Pop();
            }
            else if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
            }
            else
            {
                yield return top.Current;
            }
        }

        complete(null);
    }

    private static IEnumerator ToEngineRoutineHelper(Task task, TimeSpan? timeout, Action done)
    {
        var start = Clock();
        var first = true;
        while (true)
        {
            if (!first && timeout is { } limit && Clock() - start > limit)
            {
                done();
                yield break;
            }

            first = false;
            if (task.IsCompleted)
            {
                done();
                yield break;
            }

            yield return null;
        }
    }
}
