/*
 * Reads one prepared document per shape in four ways: two token walks and two full parses. The
 * platform's readers take the UTF-8 bytes and the kit's take the string, so neither pays for a
 * conversion. Results are returned so the work cannot be dropped as unused.
 */
using BenchmarkDotNet.Attributes;
using Quorvel.Core.JsonUtil;

namespace Bench.Json;

/// <summary>Reading every token of a tracking batch body and a 100 kB reply: the kit's pull reader against Utf8JsonReader.</summary>
[MemoryDiagnoser]
public class JsonReadBenchmarks
{
    private JsonBenchData data = null!;

    [Params("batch", "reply")]
    public string Shape { get; set; } = "batch";

    [GlobalSetup]
    public void Setup() => data = JsonBenchData.Create(Shape);

    [Benchmark(Baseline = true)]
    public double Stj_Utf8JsonReader() => JsonBenchData.WalkStj(data.Utf8);

    [Benchmark]
    public double Kit_JsonReader() => JsonBenchData.WalkKit(new JsonReader(data.Text));

    /// <summary>
    /// Parse reads the whole document up front; the property count only touches the result.
    /// </summary>
    [Benchmark]
    public int Stj_JsonDocument_Parse()
    {
        using var document = System.Text.Json.JsonDocument.Parse(data.Utf8);
        return document.RootElement.GetPropertyCount();
    }

    [Benchmark]
    public object? Kit_Json_Deserialize() => Quorvel.Core.JsonUtil.Json.Deserialize(data.Text);
}
