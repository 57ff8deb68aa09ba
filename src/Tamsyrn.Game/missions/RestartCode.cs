using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Missions;

/// <summary>When the mission scene is created, switches on the level content of mission "CLevel" and off the others.</summary>
public sealed class RestartCode : Component
{
    public const int Missions = 40;

    /// <summary>Level content of missions 1 to 40: entry i belongs to mission i + 1.</summary>
    public List<SceneObject?> Levels = new();

    protected override void OnCreated()
    {
        var n = Prefs.GetInt(Keys.CLevel);
        if (n is < 1 or > Missions) return;
        if (Levels.Count < Missions) Runtime.Log.Engine($"{this}: {Levels.Count} level entries, {Missions} expected");
        // mission 3 starts its pass at entry 2, leaving the first two entries as the scene built them
        var first = n == 3 ? 2 : 0;
        var last = Math.Min(Missions, Levels.Count);
        for (var i = first; i < last; i++) Levels[i]?.SetActive(i == n - 1);
    }
}
