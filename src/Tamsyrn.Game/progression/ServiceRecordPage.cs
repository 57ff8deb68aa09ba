using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;
using Tamsyrn.Game.Missions;

namespace Tamsyrn.Game.Progression;

/// <summary>
/// The service record, drawn from saved state each time it opens: rounds fired, hits and accuracy, head shots,
/// the longest kill, missions won and stars, and the kills of each weapon that has made any (most first).
/// </summary>
public sealed class ServiceRecordPage : Component
{
    /// <summary>Weapons listed at most; the rest are left out.</summary>
    public const int MostWeapons = 8;

    public UiText? Rounds { get; set; }
    public UiText? Hits { get; set; }
    public UiText? Accuracy { get; set; }
    public UiText? HeadShots { get; set; }
    public UiText? LongestKill { get; set; }
    public UiText? MissionsWon { get; set; }
    public UiText? Stars { get; set; }

    /// <summary>The lines of the weapons' kills: each weapon's name, and its kills beside it in <see cref="WeaponKills"/>.</summary>
    public List<UiText> WeaponNames { get; set; } = new();
    public List<UiText> WeaponKills { get; set; } = new();

    /// <summary>Opens the record (on its dialog's object).</summary>
    public void Open() => Owner.SetActive(true);

    public void Close() => Owner.SetActive(false);

    protected override void OnEnabled()
    {
        var (rounds, hits) = (Prefs.GetInt(Keys.StatRounds), Prefs.GetInt(Keys.StatHits));
        Show(Rounds, Number(rounds));
        Show(Hits, Number(hits));
        Show(Accuracy, rounds > 0 ? (Math.Clamp(hits, 0, rounds) * 100L / rounds).ToString(CultureInfo.InvariantCulture) + " %" : "—");
        Show(HeadShots, Number(Prefs.GetInt(Keys.StatHeadShots)));
        var longest = Prefs.GetInt(Keys.StatLongestKill);
        Show(LongestKill, longest > 0 ? Number(longest) + " m" : "—");
        Show(MissionsWon, Number(Prefs.GetInt(Keys.StatMissionsWon)));
        Show(Stars, Number(MissionStars.Total(Prefs)) + " / " + Number(MissionStars.MostInCampaign));

        var kills = WeaponTable.Default.Weapons
            .Select((w, order) => (w.Name, Kills: Prefs.GetInt(Keys.StatKills(w.Id)), order))
            .Where(w => w.Kills > 0)
            .OrderByDescending(w => w.Kills).ThenBy(w => w.order)
            .Take(Math.Min(MostWeapons, WeaponNames.Count))
            .ToList();
        for (var i = 0; i < WeaponNames.Count; i++)
        {
            Show(WeaponNames[i], i < kills.Count ? kills[i].Name : i == 0 ? "No kills yet." : "");
            if (i < WeaponKills.Count) Show(WeaponKills[i], i < kills.Count ? Number(kills[i].Kills) : "");
        }
    }

    private static string Number(int n) => n.ToString("#,0", CultureInfo.InvariantCulture);

    private static void Show(UiText? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
