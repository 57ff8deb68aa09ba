using BenchmarkDotNet.Running;

namespace Tamsyrn.Bench;

static class Program
{
    // every Benchmark* class in this assembly is offered; pick with --filter
    static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
