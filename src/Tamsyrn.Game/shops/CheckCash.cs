using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Shops;

/// <summary>A label that shows one saved count, drawn once on its first frame.</summary>
public sealed class CheckCash : Component
{
    public UiText? Data { get; set; }

    /// <summary>The saved key whose value is shown.</summary>
    public string Name { get; set; } = "";

    protected override void OnFirstFrame()
    {
        if (Data is not null) Data.Text = Prefs.GetInt(Name).ToString(CultureInfo.InvariantCulture);
    }
}
