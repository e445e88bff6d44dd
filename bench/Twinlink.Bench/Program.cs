using BenchmarkDotNet.Running;

// Run one group with: dotnet run -c Release --project bench/Twinlink.Bench -- --filter '*Board*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
