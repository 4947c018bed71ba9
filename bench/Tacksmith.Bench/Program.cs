using BenchmarkDotNet.Running;

// Run one suite with: dotnet run -c Release --project bench/Tacksmith.Bench -- --filter '*Tween*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program { }
