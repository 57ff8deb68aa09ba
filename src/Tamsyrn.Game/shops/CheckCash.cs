using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Shops;

/// <summary>
/// A label that shows one saved count: drawn when its panel shows and again after every payment
/// (<see cref="RedrawAll"/>), so no balance on screen is stale.
/// </summary>
public sealed class CheckCash : Component
{
    public UiText? Data { get; set; }

    /// <summary>The saved key whose value is shown.</summary>
    public string Name { get; set; } = "";

    protected override void OnEnabled() => Redraw();

    protected override void OnFirstFrame() => Redraw();

    public void Redraw()
    {
        if (Data is not null) Data.Text = Prefs.GetInt(Name).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Draws every balance label of the running scenes again (after a payment).</summary>
    public static void RedrawAll(Engine.Runtime runtime)
    {
        foreach (var label in runtime.FindAll<CheckCash>())
            if (label.IsAlive && label.Owner.ActiveInHierarchy) label.Redraw();
    }
}
