using BenchmarkDotNet.Running;

// Run by hand, e.g.: dotnet run -c Release --project bench -- --filter '*' --job short
// Without arguments BenchmarkDotNet would stop at its interactive menu; this lists the benchmarks and says how to pick.
if (args.Length == 0)
{
    Console.WriteLine("Usage: dotnet run -c Release --project bench -- --filter PATTERN [BenchmarkDotNet options]");
    Console.WriteLine("  --filter '*' runs them all, --filter '*HostFrame*' one class; --job short is quicker, --list flat lists them:");
    args = ["--list", "flat"];
}
BenchmarkSwitcher.FromAssembly(typeof(ShootingRange.Bench.HostFrameBench).Assembly).Run(args);
