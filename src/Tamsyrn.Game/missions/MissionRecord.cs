using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Game.Missions;

/// <summary>
/// What one mission adds to the service record, and the stars its win earns. Rounds fired and hits go into the
/// record as they happen, each kill by one of the player's weapons too (its weapon, a head shot, the longest);
/// the completing kill earns the stars (the best of each mission is kept) and counts a mission won. The time of
/// play runs on the game's clock from the objective panel's close, and stands still while the pause panel is up
/// (the game's own time goes on behind it).
/// </summary>
public sealed class MissionRecord : Component
{
    /// <summary>The kit whose rounds and hits are counted.</summary>
    public KitContext? Kit { get; set; }

    /// <summary>The mission played; set by its level content as it switches on.</summary>
    public int Mission { get; set; }

    /// <summary>Seconds within which the win earns the time star.</summary>
    public float ParSeconds { get; set; } = MissionStars.ParPerKill;

    /// <summary>True while play is paused (the pause panel is up); that time is not played.</summary>
    public Func<bool>? IsPaused { get; set; }

    private bool _begun;
    private double _played;
    private int _roundsKept;
    private int _hitsKept;

    /// <summary>The stars of this mission's win, once it is won.</summary>
    public StarsEarned? Earned { get; private set; }

    /// <summary>Seconds played since the objective panel closed, pauses left out.</summary>
    public double PlaySeconds => _played;

    protected override void OnFrame()
    {
        if (_begun && Earned is null && IsPaused?.Invoke() != true) _played += Runtime.Clock.DeltaTime;
        KeepRounds();
    }

    protected override void OnDisabled() => KeepRounds();

    protected override void OnDestroyed() => KeepRounds();

    /// <summary>Play begins: the par time starts (a second call changes nothing).</summary>
    public void Begin() => _begun = true;

    /// <summary>An enemy died: a kill by one of the player's weapons goes into the record.</summary>
    public void Count(KillReport kill)
    {
        if (kill.Weapon is not { } weapon) return;
        Add(Keys.StatKills(weapon.Id), 1);
        if (kill.Head) Add(Keys.StatHeadShots, 1);
        var metres = (int)MathF.Round(kill.Distance);
        if (kill.Source == HitSource.Bullet && metres > Prefs.GetInt(Keys.StatLongestKill)) Prefs.SetInt(Keys.StatLongestKill, metres);
    }

    /// <summary>The completing kill: the win's stars, the best kept, and one more mission won (once).</summary>
    public void Complete()
    {
        if (Earned is not null || Mission <= 0) return;
        KeepRounds();
        var stats = Kit?.Stats;
        var earned = MissionStars.Earn(stats?.Shots ?? 0, stats?.Hits ?? 0, PlaySeconds, ParSeconds);
        Earned = earned;
        MissionStars.Keep(Prefs, Mission, earned.Count);
        Add(Keys.StatMissionsWon, 1);
    }

    /// <summary>Adds the rounds and hits fired since the last call to the record.</summary>
    private void KeepRounds()
    {
        if (Kit is not { } kit) return;
        var (rounds, hits) = (kit.Stats.Shots, kit.Stats.Hits);
        if (rounds != _roundsKept) Add(Keys.StatRounds, rounds - _roundsKept);
        if (hits != _hitsKept) Add(Keys.StatHits, hits - _hitsKept);
        (_roundsKept, _hitsKept) = (rounds, hits);
    }

    private void Add(string key, int by) => Prefs.SetInt(key, Prefs.GetInt(key) + by);
}
