using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Missions;

/// <summary>When the mission scene is created, switches on the level content of mission "CLevel" and off the others.</summary>
public sealed class RestartCode : Component
{
    /// <summary>Level content of every mission of the table: entry i belongs to mission i + 1.</summary>
    public List<SceneObject?> Levels = new();

    protected override void OnCreated()
    {
        var n = Prefs.GetInt(Keys.CLevel);
        var missions = MissionTable.Count;
        if (n < 1 || n > missions) return;
        if (Levels.Count < missions) Runtime.Log.Engine($"{this}: {Levels.Count} level entries, {missions} expected");
        // mission 3 starts its pass at entry 2, leaving the first two entries as the scene built them
        var first = n == 3 ? 2 : 0;
        var last = Math.Min(missions, Levels.Count);
        for (var i = first; i < last; i++) Levels[i]?.SetActive(i == n - 1);
    }
}
