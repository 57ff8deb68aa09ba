using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Progression;

/// <summary>
/// The marks on one mission's tile of a mission grid, set each time the tile is shown: done once the next
/// mission's unlock key reads 1 (the last mission: once "Progress" has gone past it), next while "Progress" points
/// at it.
/// </summary>
public sealed class MissionTileMarks : Component
{
    public int Mission { get; set; }

    /// <summary>The done mark, or null.</summary>
    public SceneObject? Done { get; set; }

    /// <summary>The "next" mark, or null where the grid marks the next mission itself.</summary>
    public SceneObject? Next { get; set; }

    protected override void OnEnabled()
    {
        var done = Mission < MissionsCount ? Prefs.GetInt(Keys.Lock(Mission + 1)) == 1 : Prefs.GetInt(Keys.Progress) >= Mission;
        if (Done is { } d && d.ActiveSelf != done) d.SetActive(done);
        var next = Prefs.GetInt(Keys.Progress) == Mission - 1;
        if (Next is { } n && n.ActiveSelf != next) n.SetActive(next);
    }

    private static int MissionsCount => Missions.MissionTable.Count;
}
