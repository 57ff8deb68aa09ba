using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Missions;

/// <summary>
/// The reward screen's stars: the three of this win (for the win, for accuracy, for time), lit when earned, each
/// with what it asks and what the player did.
/// </summary>
public sealed class RewardStars : Component
{
    /// <summary>The mission's record, which knows what the win earned.</summary>
    public MissionRecord? Record { get; set; }

    /// <summary>The stars in order: win, accuracy, time.</summary>
    public List<UiImage> Stars { get; set; } = new();

    /// <summary>What each star asks.</summary>
    public List<UiText> Asks { get; set; } = new();

    /// <summary>What the player did for each.</summary>
    public List<UiText> Results { get; set; } = new();

    public Color Lit { get; set; }
    public Color Unlit { get; set; }

    protected override void OnEnabled()
    {
        if (Record?.Earned is not { } won) return;
        var roundsLine = won.Rounds == 0 ? "No round fired"
            : $"{won.Hits.ToString(CultureInfo.InvariantCulture)} of {won.Rounds.ToString(CultureInfo.InvariantCulture)} rounds hit · {(won.Hits * 100L / won.Rounds).ToString(CultureInfo.InvariantCulture)} %";
        (bool Earned, string Asks, string Did)[] lines =
        [
            (true, "Win the mission", "Won"),
            (won.Accurate, $"Hit with {MissionStars.AccuracyPercent.ToString(CultureInfo.InvariantCulture)} % of rounds", roundsLine),
            (won.InTime, $"Win within {Clock(won.Par)}", $"Won in {Clock(won.Seconds)}"),
        ];
        for (var i = 0; i < lines.Length; i++)
        {
            if (i < Stars.Count) Stars[i].Color = lines[i].Earned ? Lit : Unlit;
            if (i < Asks.Count) Asks[i].Text = lines[i].Asks;
            if (i < Results.Count) Results[i].Text = lines[i].Did;
        }
    }

    /// <summary>Minutes and seconds, a started second counting whole (a win 0.2 s past par reads past it).</summary>
    public static string Clock(double seconds)
    {
        var whole = (long)Math.Ceiling(Math.Max(0, seconds) - 1e-6);
        return (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
