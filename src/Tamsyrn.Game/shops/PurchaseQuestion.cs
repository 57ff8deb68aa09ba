using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Shops;

/// <summary>The purchase dialog's question, written from the weapon in "Gun" each time the dialog opens.</summary>
public sealed class PurchaseQuestion : Component
{
    public UiText? Label { get; set; }

    protected override void OnEnabled()
    {
        if (Label is null) return;
        var gun = Prefs.GetInt(Keys.Gun);
        if (gun is < WeaponPack.FirstGun or > WeaponPack.LastGun) { Label.Text = ""; return; }
        var weapon = ShopWeapons.Table.Pack[gun - 1];
        Label.Text = string.Create(CultureInfo.InvariantCulture, $"Buy the {weapon.Name} for {weapon.Price:N0} cash?");
    }
}
