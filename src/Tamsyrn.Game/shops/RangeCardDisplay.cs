using System.Globalization;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Game.Shops;

/// <summary>
/// The rifle page's range card for the rifle on view ("BuySniper"): drop, hold in mil, flight time and the drift
/// of a full 10 km/h crosswind from 100 to 1,000 m, with the scope zeroed at 100 m; redrawn when the view changes.
/// </summary>
public sealed class RangeCardDisplay : StoreDisplay
{
    /// <summary>One row of cells per range (100 m first): range, drop cm, drop mil, flight s, drift cm.</summary>
    public List<UiText[]> Rows { get; set; } = new();

    protected override bool Reads(string key) => key == Keys.BuySniper;

    protected override void Redraw()
    {
        var shown = Prefs.GetInt(Keys.BuySniper);
        var rifle = WeaponTable.Default.Rifle(shown is >= 1 and <= WeaponTable.RifleCount ? shown : 1);
        var lines = RangeCard.Lines(rifle, RangeCard.MinZero, RangeCard.DefaultWindKmh);
        for (var i = 0; i < Rows.Count; i++)
        {
            var cells = Rows[i];
            if (i >= lines.Count)
            {
                foreach (var c in cells) c.Text = "";
                continue;
            }
            var l = lines[i];
            var c0 = CultureInfo.InvariantCulture;
            cells[0].Text = l.Range.ToString(c0) + " m";
            cells[1].Text = MathF.Round(l.DropCm).ToString("0", c0);
            cells[2].Text = l.DropMil.ToString("0.0", c0);
            cells[3].Text = l.FlightSeconds.ToString("0.00", c0);
            cells[4].Text = MathF.Round(l.DriftCm).ToString("0", c0);
        }
    }
}
