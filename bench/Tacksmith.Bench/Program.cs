using BenchmarkDotNet.Running;

// Frame cost of whole played levels: dotnet run -c Release --project bench/Tacksmith.Bench -- levels [levels] [runs]
// Run one suite with: dotnet run -c Release --project bench/Tacksmith.Bench -- --filter '*Tween*'
if (args.Length > 0 && args[0] == "levels") return Tacksmith.Bench.PlayedLevels.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program { }
