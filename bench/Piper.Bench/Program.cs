using BenchmarkDotNet.Running;

// Pick benchmarks on the command line, e.g. --filter '*Navigation*'.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
