using System.Collections.Concurrent;
using Tavrin.Utilities.Logging;

namespace Game.Tests.Logging;

/// <summary>
/// The lines the process-wide game logger writes to its files from now on, heard as they are written.
/// Tests running beside each other log into the same files, and past the logger's total size the
/// oldest files go: reading the files back, a test may no longer find a line it caused.
/// </summary>
internal sealed class WrittenLog : IDisposable
{
    private readonly ILoggingSystem system;
    private readonly ConcurrentQueue<string> lines = new();

    /// <summary>Listens to the logger a game scene started; one must have started already.</summary>
    public WrittenLog()
    {
        system = Logger.System ?? throw new InvalidOperationException("No game scene has started the file logger yet.");
        system.LogListener += lines.Enqueue;
    }

    /// <summary>Every line written since this was made, once what is buffered is written.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            Logger.Flush();
            return [.. lines];
        }
    }

    public void Dispose() => system.LogListener -= lines.Enqueue;
}
