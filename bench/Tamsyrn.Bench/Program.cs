/*
 * Runs PromoBench when the first argument is promo, otherwise BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;

if (args is ["promo", ..]) return Tamsyrn.Bench.PromoBench.Run();
BenchmarkSwitcher.FromAssembly(typeof(Tamsyrn.Bench.BenchmarkFrame).Assembly).Run(args);
return 0;
