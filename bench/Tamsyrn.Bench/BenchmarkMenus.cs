using BenchmarkDotNet.Attributes;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Game;

namespace Tamsyrn.Bench;

/// <summary>A warm load of each menu scene: build, swap in, and run its first frame.</summary>
[MemoryDiagnoser]
public class BenchmarkMenus
{
    private Runtime _runtime = null!;

    [Params("Boot", "MainMenu", "Weapon", "LevelSelection", "Plane")]
    public string Scene { get; set; } = "MainMenu";

    [GlobalSetup]
    public void Setup()
    {
        var prefs = new MemoryPreferenceStore();
        // a returning player, so the boot screen stays put while it is measured
        prefs.SetInt("FirstTime", 1);
        _runtime = new Runtime(prefs, GameApp.CreateRegistry(), new PlatformServices(), 1, new Log { ToStandardError = false });
        for (var i = 0; i < 3; i++) LoadScene();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void LoadScene()
    {
        _runtime.Scenes.Load(Scene);
        _runtime.EndOfFrame(false);
        _runtime.Tick();
    }
}
