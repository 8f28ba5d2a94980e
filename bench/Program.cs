using BenchmarkDotNet.Running;

// "startup" times one start of the game in this process (see bench/startup.sh), "idle-prepare" and
// "idle-needs" serve bench/idle.sh, "play-points" bench/play.sh; anything else runs
// the benchmarks: every benchmark class in this assembly is found; pick with --filter.
if (args is ["startup"]) return Bench.Startup.StartupProbe.Run();
if (args is ["idle-draws", var count]) return Bench.Idle.IdleProbe.Draws(int.Parse(count, System.Globalization.CultureInfo.InvariantCulture));
if (args is ["idle-textures"]) return Bench.Idle.IdleProbe.Textures();
if (args is ["idle-allocs", var allocSeconds]) return Bench.Idle.IdleProbe.Allocations(int.Parse(allocSeconds, System.Globalization.CultureInfo.InvariantCulture));
if (args is ["play-points"]) return Bench.Play.PlayProbe.Points();
if (args is ["idle-prepare"]) return Bench.Idle.IdleProbe.Prepare();
if (args is ["idle-needs", var seconds]) return Bench.Idle.IdleProbe.Needs(double.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture));
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
