namespace Tamsyrn.Game.Kit;

/// <summary>What the kit counted in one scene (each scene's kit context has its own).</summary>
public sealed class KitStats
{
    /// <summary>Shots the player fired (a shotgun blast is one shot).</summary>
    public int Shots { get; internal set; }

    /// <summary>
    /// Shots that struck a living target, counted before the hit lands (so the shot that completes a mission is
    /// counted when the completion is); a blast of pellets counts once.
    /// </summary>
    public int Hits { get; internal set; }

    /// <summary>Enemy deaths.</summary>
    public int Kills { get; internal set; }

    /// <summary>Deaths by a hit on the head.</summary>
    public int Headshots { get; internal set; }

    /// <summary>Grenades thrown, from the hand or the off-hand.</summary>
    public int GrenadesThrown { get; internal set; }

    /// <summary>Longest killing shot in metres.</summary>
    public float LongestKill { get; internal set; }
}
