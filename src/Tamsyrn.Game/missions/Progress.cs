using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Missions;

/// <summary>Shows how far the campaign has come: a bar and the mission number or the percentage of all missions.</summary>
public sealed class Progress : Component
{
    public UiText? MissionsCompleted;

    /// <summary>The bar; its fill is the fraction of the campaign begun.</summary>
    public UiImage? Progress_;

    /// <summary>Show the mission number in the label.</summary>
    public bool Profile;

    /// <summary>Show the percentage in the label (wins over the number).</summary>
    public bool Percentage;

    protected override void OnFirstFrame()
    {
        var p = Prefs.GetInt(Keys.Progress);
        var fraction = p / (float)MissionTable.Count;
        if (Progress_ is not null) Progress_.Fill = fraction;
        if (MissionsCompleted is null) return;
        if (Profile) MissionsCompleted.Text = p.ToString(CultureInfo.InvariantCulture);
        if (Percentage) MissionsCompleted.Text = (fraction * 100f).ToString("G7", CultureInfo.InvariantCulture);
    }
}
