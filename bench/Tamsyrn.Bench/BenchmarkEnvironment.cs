using BenchmarkDotNet.Attributes;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Game;
using Tamsyrn.Game.Kit;
using Tamsyrn.Game.Missions;

namespace Tamsyrn.Bench;

/// <summary>The mission scene: building it warm (a reload, meshes cached) and cold, and one mission played headless.</summary>
[MemoryDiagnoser]
public class BenchmarkEnvironment
{
    private Runtime _warm = null!;
    private Runtime _play = null!;
    private Runtime _frame = null!;

    private static Runtime NewRuntime(int cLevel)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("CLevel", cLevel);
        return GameApp.CreateRuntime(prefs, new PlatformServices(), 1, new Log { ToStandardError = false });
    }

    private static void LoadNow(Runtime runtime)
    {
        runtime.Scenes.Load("Environment");
        runtime.EndOfFrame(frameEnded: false);
    }

    [GlobalSetup]
    public void Setup()
    {
        _ = MissionTable.Data;
        _warm = NewRuntime(12);
        LoadNow(_warm);
        _play = NewRuntime(12);
        _frame = NewRuntime(36);
        _frame.Prefs.SetInt("AutoFire", 1);
        LoadNow(_frame);
        _frame.Tick();
        CheckLevel.Instance!.Continue_Button();
        for (var i = 0; i < 60; i++) _frame.Tick();
    }

    /// <summary>A reload of "Environment" with all 40 missions (what restart and next mission cost).</summary>
    [Benchmark]
    public void WarmBuild() => LoadNow(_warm);

    /// <summary>The first load in a fresh game: every area's scenery is generated.</summary>
    [Benchmark]
    public void ColdBuild()
    {
        using var runtime = NewRuntime(12);
        LoadNow(runtime);
    }

    /// <summary>
    /// Mission 12 headless from the objective panel to the reward screen: continue, then one enemy killed through the
    /// enemies' own kill path every 3 s of game time, then the 2 s until the reward screen: 20.3 s of game time.
    /// </summary>
    [Benchmark]
    public int MissionToRewardScreen()
    {
        LoadNow(_play);
        _play.Tick();
        CheckLevel.Instance!.Continue_Button();
        var frames = 0;
        var soldiers = _play.FindAll<Soldier>().Where(s => s.Owner.ActiveInHierarchy).ToList();
        var target = CheckLevel.Instance.Total_Kill_Value;
        for (var kill = 0; kill < target; kill++)
        {
            for (var i = 0; i < 180; i++, frames++) _play.Tick();
            soldiers[kill].Kill(head: kill % 2 == 0);
        }
        while (LevelComplete.Instance is null) { _play.Tick(); frames++; }
        return frames;
    }

    /// <summary>A steady frame of mission 36 headless while playing: patrols walking, the auto-fire ray, the HUD.</summary>
    [Benchmark]
    public void MissionFrame() => _frame.Tick();

    [GlobalCleanup]
    public void Cleanup()
    {
        _warm.Dispose();
        _play.Dispose();
        _frame.Dispose();
    }
}
