using BenchmarkDotNet.Running;

// Every benchmark class in this assembly is found; pick with --filter.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
