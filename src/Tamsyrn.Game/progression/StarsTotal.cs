using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Missions;

namespace Tamsyrn.Game.Progression;

/// <summary>A label of the campaign's stars: every mission's best added up, out of the most the campaign offers.</summary>
public sealed class StarsTotal : Component
{
    public UiText? Label { get; set; }

    protected override void OnEnabled()
    {
        Prefs.Changed += OnStoreChanged;
        Show();
    }

    protected override void OnDisabled() => Prefs.Changed -= OnStoreChanged;

    private void OnStoreChanged(string key)
    {
        if (key.StartsWith("Stars", StringComparison.Ordinal)) Show();
    }

    private void Show()
    {
        if (Label is not null)
            Label.Text = MissionStars.Total(Prefs).ToString(CultureInfo.InvariantCulture) + " / " + MissionStars.MostInCampaign.ToString(CultureInfo.InvariantCulture);
    }
}
