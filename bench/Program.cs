using BenchmarkDotNet.Running;

// Run by hand, e.g.: dotnet run -c Release --project bench -- --filter '*' --job short
BenchmarkSwitcher.FromAssembly(typeof(ShootingRange.Bench.HostFrameBench).Assembly).Run(args);
