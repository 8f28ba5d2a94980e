/*
 * Writes the same records through both writers. The platform's writer and its buffer are made once
 * in Setup and reused, while the kit builds a new fragment on each call, which shows in the
 * allocation column.
 */
using System.Buffers;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Quorvel.Core.JsonUtil;

namespace Bench.Json;

/// <summary>Writing a tracking batch body and a 100 kB reply: the kit's fragment against Utf8JsonWriter.</summary>
[MemoryDiagnoser]
public class JsonWriteBenchmarks
{
    private JsonBenchData data = null!;
    private ArrayBufferWriter<byte> buffer = null!;
    private Utf8JsonWriter stj = null!;

    [Params("batch", "reply")]
    public string Shape { get; set; } = "batch";

    [GlobalSetup]
    public void Setup()
    {
        data = JsonBenchData.Create(Shape);
        buffer = JsonBenchData.NewBuffer();
        stj = new Utf8JsonWriter(buffer);
    }

    [Benchmark(Baseline = true)]
    public int Stj_Utf8JsonWriter()
    {
        // Both resets are needed: the first keeps the buffer from growing with each call, the
        // second lets the writer start a new root object.
        buffer.ResetWrittenCount();
        stj.Reset(buffer);
        JsonBenchData.WriteStj(stj, data.Records);
        return buffer.WrittenCount;
    }

    [Benchmark]
    public JsonFragment Kit_JsonFragment() => JsonBenchData.WriteKit(data.Records);

    [Benchmark]
    public int Kit_JsonFragment_ToString() => JsonBenchData.WriteKit(data.Records).ToString().Length;
}
