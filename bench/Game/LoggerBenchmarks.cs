using BenchmarkDotNet.Attributes;
using Tavrin.Utilities.Logging;

namespace Bench.Game;

/// <summary>
/// The main thread's cost of logging: nine appends to the buffer and, with the tenth, the flush of
/// all ten lines to the current log file. The background flush is kept out of the way.
/// </summary>
[MemoryDiagnoser]
public class LoggerBenchmarks
{
    private const int Messages = 10;
    private readonly string[] texts = Enumerable.Range(0, Messages).Select(i => "Card moved to column " + (100 + i)).ToArray();
    private string folder = "";
    private LoggingSystem system = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "tavrin-log-bench-" + Guid.NewGuid().ToString("N"));
        system = new LoggingSystem();
        system.Initialize(new LoggerConfig(folder + "/", "tavrin-", 7, Messages, TimeSpan.FromHours(1), 5, 131072, 1572864,
            false, new DefaultTimeProvider(), false, false));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        system.Terminate();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public void LogTenMessages()
    {
        foreach (var text in texts) system.Log(text, LogLevel.Info);
    }
}
