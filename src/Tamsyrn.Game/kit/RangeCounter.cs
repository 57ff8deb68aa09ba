/*
 * Keeps the practice range's score line up to date. Each plate that falls calls in through
 * TargetHit, which keeps a tally and the longest plate distance here, while kills, head shots and
 * shots are read from the kit's stats. The late frame step merges both sources and rewrites the
 * text when one of the shown numbers has changed.
 */
using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Kit;

/// <summary>The range's counter: enemy kills, head shots, plates knocked down and the longest killing shot.</summary>
public sealed class RangeCounter : Component
{
    /// <summary>
    /// The values last written. The plate count starts at 0 and so differs from -1, which makes the
    /// first pass write the line.
    /// </summary>
    private int _shownKills = -1;
    private int _shownHeads = -1;
    private int _shownPlates = -1;
    private int _shownLongest = -1;
    private int _shownShots = -1;
    private int _plates;
    private float _longestPlate;

    public UiText? Text { get; set; }

    /// <summary>The kit whose kills and shots the line counts.</summary>
    public KitContext? Kit { get; set; }

    /// <summary>The steel targets, nearest first.</summary>
    public List<RangeTarget> Targets { get; set; } = new();

    public int Plates => _plates;

    internal void TargetHit(RangeTarget target, in HitInfo hit)
    {
        _plates++;
        if (hit.Distance > _longestPlate) _longestPlate = hit.Distance;
    }

    protected override void OnLateFrame()
    {
        if (Text is null) return;
        if (Kit?.Stats is not { } stats) return;
        // Rounded before comparing, so a rise from 41.2 to 41.4 leaves the text alone.
        var longest = (int)MathF.Round(MathF.Max(stats.LongestKill, _longestPlate));
        if (stats.Kills == _shownKills && stats.Headshots == _shownHeads && _plates == _shownPlates && longest == _shownLongest && stats.Shots == _shownShots) return;
        _shownKills = stats.Kills;
        _shownHeads = stats.Headshots;
        _shownPlates = _plates;
        _shownLongest = longest;
        _shownShots = stats.Shots;
        Text.Text = string.Create(CultureInfo.InvariantCulture,
            $"Kills {stats.Kills}   Head shots {stats.Headshots}   Plates {_plates}   Shots {stats.Shots}   Longest {longest} m");
    }
}
