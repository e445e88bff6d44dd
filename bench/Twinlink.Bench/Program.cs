using BenchmarkDotNet.Running;
using Twinlink.Bench.Board;

// Run one group with: dotnet run -c Release --project bench/Twinlink.Bench -- --filter '*Board*'
// The solver's shares and percentiles: dotnet run -c Release --project bench/Twinlink.Bench -- solver-stats [deals] [budget]
if (args.Length > 0 && args[0] == SolverStats.Command)
    SolverStats.Run(args);
else
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
