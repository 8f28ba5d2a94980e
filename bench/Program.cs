using BenchmarkDotNet.Running;

// "startup" times one start of the game in this process (see bench/startup.sh); anything else runs
// the benchmarks: every benchmark class in this assembly is found; pick with --filter.
if (args is ["startup"]) return Bench.Startup.StartupProbe.Run();
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
