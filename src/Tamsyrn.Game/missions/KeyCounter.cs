using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Missions;

/// <summary>
/// Keeps a HUD counter in step with a saved key while the mission runs (the grenade count drops as the
/// player pulls pins), so the HUD never disagrees with the weapon's own label.
/// </summary>
public sealed class KeyCounter : Component
{
    public required UiText Label { get; init; }
    public required string Key { get; init; }

    private int _shown = int.MinValue;

    protected override void OnFrame()
    {
        var value = Prefs.GetInt(Key);
        if (value == _shown) return;
        _shown = value;
        Label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
