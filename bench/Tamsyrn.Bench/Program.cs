using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Tamsyrn.Bench.BenchmarkFrame).Assembly).Run(args);
