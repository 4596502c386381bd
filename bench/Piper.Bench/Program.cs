using BenchmarkDotNet.Running;
using Piper.Bench;

// Pick benchmarks on the command line, e.g. --filter '*Navigation*'; "frames" times whole matches frame by frame.
if (args.Length > 0 && args[0] == "frames") return FrameCostRun.Run(args[1..], Console.Out);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
