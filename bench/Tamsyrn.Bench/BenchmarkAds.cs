using BenchmarkDotNet.Attributes;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Game;
using Tamsyrn.Game.Ads;

namespace Tamsyrn.Bench;

/// <summary>
/// The ad layer on a steady main menu: a frame with the banners loaded and nothing changing, a frame with a
/// full-window creative up (made once, its countdown ticking), and making the creatives the first time.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkAds
{
    private Runtime _runtime = null!;

    [Params("banners", "full-window")]
    public string State { get; set; } = "banners";

    [GlobalSetup]
    public void Setup()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("tutorial", 1);
        _runtime = new Runtime(prefs, GameApp.CreateRegistry(), new PlatformServices(), 1, new Log { ToStandardError = false });
        var env = AdsEnvironment.For(_runtime);
        env.Knobs.First.LatencyMs = [0, 0];
        env.Knobs.Second.LatencyMs = [0, 0];
        // a long-lived creative, so it stays up for the whole measurement
        env.Knobs.InterstitialCloseSeconds = 1e6;
        _runtime.Scenes.Load("Boot");
        _runtime.EndOfFrame(false);
        for (var i = 0; i < 240; i++) Frame();
        if (Zarvell.Instance is { } ads) ads.Small_Banner = true;
        Zarvell.Instance?.ShowSmallAdmobBanner();
        if (State == "full-window") env.FullWindow.Request(new FullWindowAd { Kind = "interstitial", Rewarded = false });
        for (var i = 0; i < 240; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>One frame as the host runs it: the tick and the UI's draw list.</summary>
    [Benchmark]
    public int Frame()
    {
        _runtime.Tick();
        return _runtime.Ui.DrawList().Count;
    }
}

/// <summary>Making the sample creatives (once per game): the banners and the full-window cover.</summary>
[MemoryDiagnoser]
public class BenchmarkAdCreatives
{
    [Benchmark]
    public void MakeCreatives()
    {
        using var runtime = new Runtime(new MemoryPreferenceStore(), GameApp.CreateRegistry(), new PlatformServices(), 1, new Log { ToStandardError = false });
        AdsEnvironment.For(runtime).FullWindow.Request(new FullWindowAd { Kind = "interstitial", Rewarded = false });
    }
}
