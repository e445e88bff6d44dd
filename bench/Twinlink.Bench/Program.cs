using BenchmarkDotNet.Running;
using Twinlink.Bench.Board;
using Twinlink.Bench.Engine;
using Twinlink.Bench.View;

// Run one group with: dotnet run -c Release --project bench/Twinlink.Bench -- --filter '*Board*'
// The solver's shares and percentiles: dotnet run -c Release --project bench/Twinlink.Bench -- solver-stats [deals] [budget]
// A script that clears the seeded time-mode board, for bench/window-bench.sh: ... -- play-script SEED [normal|hard]
// Frame work percentiles and allocation of play, headless: ... -- frame-stats [frames] [seed]
if (args.Length > 0 && args[0] == SolverStats.Command)
    SolverStats.Run(args);
else if (args.Length > 0 && args[0] == FrameStats.Command)
    FrameStats.Run(args);
else if (args.Length > 1 && args[0] == PlayScript.Command)
    PlayScript.Run(args);
else
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
