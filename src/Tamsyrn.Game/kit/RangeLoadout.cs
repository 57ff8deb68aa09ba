using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Kit;

/// <summary>Equips the range with the loadout of "Select_Gun" (rifle 1 when none was chosen), as a mission does.</summary>
public sealed class RangeLoadout : Component
{
    public PlayerRigParts? Parts { get; set; }

    protected override void OnCreated()
    {
        if (Parts is null) return;
        var table = WeaponTable.Default;
        var select = Prefs.GetInt(Keys.SelectGun);
        if (select is < 1 or > 10) select = 1;
        var row = table.Loadout(select);
        if (row.IndexSetBeforeObjects && row.FirstWeaponIndex is { } before) Parts.Weapons.FirstWeaponIndex = before;
        foreach (var name in row.Objects) Parts[name].SetActive(true);
        if (row.FirstWeaponIndex is { } after) Parts.Weapons.FirstWeaponIndex = after;
    }
}
