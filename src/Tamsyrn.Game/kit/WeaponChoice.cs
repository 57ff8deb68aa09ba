using Tamsyrn.Engine.Storage;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Kit;

/// <summary>
/// What a mission hands over: the rifle selected on the rifle page ("Select", rifle 1 when none or not owned) and
/// the weapon selected in the pack shop ("Select_Pack", the pistol when none or not owned). The one chosen last
/// ("Select_Hand") is in hand, the other a switch away. Nothing is carried that is not owned.
/// </summary>
public sealed record WeaponChoice(WeaponRow Rifle, WeaponRow Pack, bool PackInHand)
{
    public const int PackInHandFlag = 1;

    public WeaponRow InHand => PackInHand ? Pack : Rifle;
    public WeaponRow Other => PackInHand ? Rifle : Pack;

    /// <summary>The choice the saved state holds now.</summary>
    public static WeaponChoice Read(IPreferenceStore prefs, WeaponTable? table = null)
    {
        table ??= WeaponTable.Default;
        var rifle = prefs.GetInt(Keys.Select) + 1;
        if (rifle is < 1 or > WeaponTable.RifleCount || (rifle != 1 && prefs.GetInt(Keys.Sniper(rifle)) != 1)) rifle = 1;
        return new WeaponChoice(table.Rifle(rifle), PackWeapon(prefs, prefs.GetInt(Keys.SelectPack), table), prefs.GetInt(Keys.SelectHand) == PackInHandFlag);
    }

    /// <summary>The pack weapon of selection number <paramref name="selection"/> when it is owned, else the pistol.</summary>
    public static WeaponRow PackWeapon(IPreferenceStore prefs, int selection, WeaponTable? table = null)
    {
        table ??= WeaponTable.Default;
        var pistol = table.Weapons.First(w => w.Shop == WeaponShop.None && w.Select == 0);
        if (selection < 1) return pistol;
        var weapon = table.PackWeapons.FirstOrDefault(w => w.Select == selection);
        return weapon is not null && prefs.GetInt(Keys.UnlockCar(weapon.Number)) == 1 ? weapon : pistol;
    }
}
