using Tamsyrn.Engine.Storage;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Missions;

/// <summary>
/// The stars a won mission earns: one for the win, one for accuracy (at least 60 % of the rounds fired hit; a win
/// without a round fired meets it), one for winning within the par time. The best of each mission is kept.
/// </summary>
public static class MissionStars
{
    public const int PerMission = 3;
    public const int AccuracyPercent = 60;

    /// <summary>The par time of a mission whose row names none: this many seconds a kill.</summary>
    public const float ParPerKill = 20f;

    public static float Par(MissionRow mission) => mission.ParSeconds ?? ParPerKill * mission.KillTarget;

    /// <summary>The stars of one win.</summary>
    public static StarsEarned Earn(int rounds, int hits, double seconds, float par) =>
        new(rounds == 0 || hits * 100L >= AccuracyPercent * (long)rounds, seconds <= par, rounds, hits, seconds, par);

    /// <summary>The most stars a win of the mission has earned (a value outside 0 to 3 in the store reads as the nearest).</summary>
    public static int Best(IPreferenceStore prefs, int mission) => Math.Clamp(prefs.GetInt(Keys.Stars(mission)), 0, PerMission);

    /// <summary>The best stars of every mission of the campaign, added up.</summary>
    public static int Total(IPreferenceStore prefs)
    {
        var total = 0;
        for (var n = 1; n <= MissionTable.Count; n++) total += Best(prefs, n);
        return total;
    }

    /// <summary>The most stars the campaign offers.</summary>
    public static int MostInCampaign => PerMission * MissionTable.Count;

    /// <summary>Keeps <paramref name="stars"/> for the mission when they beat its best.</summary>
    public static void Keep(IPreferenceStore prefs, int mission, int stars)
    {
        if (stars > Best(prefs, mission)) prefs.SetInt(Keys.Stars(mission), stars);
    }
}

/// <summary>One win's stars and what they were earned by.</summary>
/// <param name="Accurate">At least 60 % of the rounds hit, or none was fired.</param>
/// <param name="InTime">Won within <paramref name="Par"/> seconds of play.</param>
public readonly record struct StarsEarned(bool Accurate, bool InTime, int Rounds, int Hits, double Seconds, float Par)
{
    /// <summary>1 for the win, and one for each of accuracy and time.</summary>
    public int Count => 1 + (Accurate ? 1 : 0) + (InTime ? 1 : 0);
}
