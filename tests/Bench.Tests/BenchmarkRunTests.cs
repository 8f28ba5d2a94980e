using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.NoEmit;

namespace Bench.Tests;

/// <summary>
/// Every benchmark under bench/ runs once, in this process, with the smallest job: a benchmark whose
/// set-up, body or clean-up throws, or whose attributes are invalid, fails here rather than in the
/// next measuring session. It measures nothing.
/// </summary>
public sealed class BenchmarkRunTests
{
    private static readonly Assembly Benchmarks = typeof(Bench.Game.DealBenchmarks).Assembly;

    public static TheoryData<string> BenchmarkClasses()
    {
        var classes = new TheoryData<string>();
        foreach (var type in Benchmarks.GetTypes().Where(IsBenchmarkClass).OrderBy(t => t.FullName, StringComparer.Ordinal))
            classes.Add(type.FullName!);
        return classes;
    }

    [Fact]
    public void The_benchmarks_are_found()
    {
        Assert.True(BenchmarkClasses().Count >= 10, $"only {BenchmarkClasses().Count} benchmark classes were found");
    }

    [Theory]
    [MemberData(nameof(BenchmarkClasses))]
    public void Each_benchmark_runs_once_without_an_error(string className)
    {
        var logger = new AccumulationLogger();
        var config = ManualConfig.CreateEmpty()
            .AddJob(Job.Dry.WithToolchain(InProcessNoEmitToolchain.Instance))
            .AddLogger(logger)
            .AddColumnProvider(DefaultColumnProviders.Instance)
            .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "tavrin-bench-tests-" + Environment.ProcessId))
            // The assemblies under test are the test run's own (a debug build): nothing is measured here.
            .WithOptions(ConfigOptions.DisableOptimizationsValidator | ConfigOptions.DisableLogFile);

        Summary summary;
        try
        {
            summary = BenchmarkRunner.Run(Benchmarks.GetType(className, throwOnError: true)!, config);
        }
        catch (Exception e)
        {
            // A benchmark that throws can take the runner's own reporting down with it: show what it logged.
            throw new InvalidOperationException($"{className} did not run: {e.Message}\n{logger.GetLog()}", e);
        }

        var problems = summary.ValidationErrors.Where(e => e.IsCritical).Select(e => e.Message)
            .Concat(summary.Reports.Where(r => !r.Success).Select(r => $"{r.BenchmarkCase.DisplayInfo} did not run"))
            .ToList();
        Assert.True(summary.Reports.Length > 0 && problems.Count == 0,
            $"{className}: {string.Join("; ", problems.DefaultIfEmpty("no benchmark ran"))}\n{logger.GetLog()}");
    }

    private static bool IsBenchmarkClass(Type type) =>
        type is { IsClass: true, IsAbstract: false, IsPublic: true }
        && type.GetMethods().Any(m => m.GetCustomAttribute<BenchmarkAttribute>() is not null);
}
