using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Tamsyrn.Storage;

namespace Tamsyrn.Bench;

/// <summary>
/// The saved-state store as the game uses it: reads served from memory, and writes committed before they return,
/// against a store that rewrites and flushes a JSON file on every write. Both start with a game's worth of keys.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class BenchmarkPreferenceStore
{
    private string _root = "";
    private SqlitePreferenceStore _store = null!;
    private NaiveJsonPreferenceStore _naive = null!;
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        // under the working folder, on the same disk as the game's data, never a memory-backed temp folder
        _root = Path.Combine(Directory.GetCurrentDirectory(), "bench-data", Guid.NewGuid().ToString("N"));
        string ours = Path.Combine(_root, "sqlite");
        string naive = Path.Combine(_root, "json");
        Directory.CreateDirectory(ours);
        Directory.CreateDirectory(naive);

        _store = SqlitePreferenceStore.Open(ours, Console.Error.WriteLine);
        _naive = new NaiveJsonPreferenceStore(naive);
        foreach (var (key, value) in GameKeys())
        {
            _store.SetInt(key, value);
            _naive.SetInt(key, value);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("read")]
    public int CachedRead() => _store.GetInt("Lock12");

    [Benchmark, BenchmarkCategory("read")]
    public int CachedReadOfAbsentKey() => _store.GetInt("Lock51");

    [Benchmark(Baseline = true), BenchmarkCategory("write")]
    public void DurableWrite() => _store.SetInt("SP", ++_counter);

    [Benchmark, BenchmarkCategory("write")]
    public void NaiveJsonWrite() => _naive.SetInt("SP", ++_counter);

    private static IEnumerable<KeyValuePair<string, int>> GameKeys()
    {
        for (int mission = 2; mission <= 50; mission++)
            yield return new($"Lock{mission}", mission <= 20 ? 1 : 0);
        for (int rifle = 1; rifle <= 10; rifle++)
            yield return new($"Sniper{rifle}", rifle <= 3 ? 1 : 0);
        for (int weapon = 2; weapon <= 6; weapon++)
            yield return new($"UnlockCar{weapon}", 0);
        foreach (string key in (string[])["CLevel", "Progress", "SP", "GOLD", "Money", "Health", "Grenade", "Select_Gun", "Select", "AutoFire", "Game Type", "CheckAD", "Currency", "FirstTime", "UTM"])
            yield return new(key, 7);
    }
}
