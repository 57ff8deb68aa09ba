using Tamsyrn.Game.Kit;
using Tamsyrn.Game.Missions;

namespace Tamsyrn.Tests.Missions;

/// <summary>A mission played on, once warm: nothing on the game's thread allocates from one frame to the next.</summary>
public sealed class SteadyPlayTests
{
    // the firing range, one mission of each area, and the last
    [Theory]
    [InlineData(0, false)]
    [InlineData(5, true)]
    [InlineData(12, false)]
    [InlineData(22, true)]
    [InlineData(30, false)]
    [InlineData(36, true)]
    public void a_mission_played_with_auto_fire_allocates_nothing_a_frame_once_warm(int mission, bool scoped)
    {
        using var f = GameFixture.Missions(("CLevel", mission), ("AutoFire", 1));
        f.Load(mission == 0 ? "FiringRange" : "Environment");
        if (mission != 0) f.Press(nameof(MissionScript), nameof(MissionScript.Objective_Continue));
        var look = f.Runtime.FindAll<CameraLook>().First(l => l.Owner.ActiveInHierarchy);
        // nobody falls: a death and its failure panel are events of their own, not frames of play
        f.Runtime.FindAll<FpsPlayer>().First(p => p.IsActiveAndEnabled).Invulnerable = true;
        if (f.Runtime.FindAll<Soldier>().FirstOrDefault(s => s.Owner.ActiveInHierarchy && s.IsLiving) is { } enemy) look.LookAt(enemy.CenterOfMass);
        if (scoped) look.Weapons?.ScopeInstantly();
        void Frame()
        {
            f.Runtime.Tick();
            f.Runtime.RunRenderHooks();
        }
        for (var i = 0; i < 240; i++) Frame();
        // the test's own sound recorder keeps every shot heard: room for them, so only the game is measured
        f.Audio.Played.EnsureCapacity(f.Audio.Played.Count + 4096);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
