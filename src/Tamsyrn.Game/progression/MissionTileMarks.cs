using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Missions;

namespace Tamsyrn.Game.Progression;

/// <summary>
/// The marks on one mission's tile of a mission grid, set each time the tile is shown: done once the next
/// mission's unlock key reads 1 (the last mission: once "Progress" has gone past it), next while "Progress" points
/// at it, and the mission's best stars once a win has earned any.
/// </summary>
public sealed class MissionTileMarks : Component
{
    public int Mission { get; set; }

    /// <summary>The done mark, or null.</summary>
    public SceneObject? Done { get; set; }

    /// <summary>The "next" mark, or null where the grid marks the next mission itself.</summary>
    public SceneObject? Next { get; set; }

    /// <summary>The stars' row, shown once the mission has stars.</summary>
    public SceneObject? StarRow { get; set; }

    /// <summary>The three stars, lit up to the mission's best.</summary>
    public List<UiImage> Stars { get; set; } = new();

    public Color Lit { get; set; }
    public Color Unlit { get; set; }

    protected override void OnEnabled()
    {
        var done = Mission < MissionsCount ? Prefs.GetInt(Keys.Lock(Mission + 1)) == 1 : Prefs.GetInt(Keys.Progress) >= Mission;
        if (Done is { } d && d.ActiveSelf != done) d.SetActive(done);
        var next = Prefs.GetInt(Keys.Progress) == Mission - 1;
        if (Next is { } n && n.ActiveSelf != next) n.SetActive(next);
        var best = MissionStars.Best(Prefs, Mission);
        if (StarRow is { } row && row.ActiveSelf != best > 0) row.SetActive(best > 0);
        for (var i = 0; i < Stars.Count; i++) Stars[i].Color = i < best ? Lit : Unlit;
    }

    private static int MissionsCount => MissionTable.Count;
}
