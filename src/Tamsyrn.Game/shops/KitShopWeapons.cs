/*
 * Turns the kit's weapon rows into the shops' two lists once, at construction, with each weapon's
 * bars measured against its own list.
 */
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Game.Shops;

/// <summary>The shops' view of the kit's weapon table: names, prices and the seven stat bars.</summary>
public sealed class KitShopWeapons : IShopWeaponTable
{
    public KitShopWeapons(WeaponTable table)
    {
        Rifles = table.Rifles.Select(r => new ShopRifle(r.Name, Bars(r, table.Rifles), r.CreditPrice, r.GoldPrice)).ToList();
        // The unsold weapon with Select 0 leads the pack, so it has index 0. Single throws unless
        // exactly one row matches.
        var pack = new List<WeaponRow> { table.Weapons.Single(w => w.Shop == WeaponShop.None && w.Select == 0) };
        pack.AddRange(table.PackWeapons);
        // The list must be complete by now, since Bars compares each weapon with all of it.
        Pack = pack.Select(w => new ShopPackWeapon(w.Name, Bars(w, pack), w.Price)).ToList();
    }

    public IReadOnlyList<ShopRifle> Rifles { get; }
    public IReadOnlyList<ShopPackWeapon> Pack { get; }

    /// <summary>
    /// Arguments are positional, so their order must match StatBars.
    /// </summary>
    private static StatBars Bars(WeaponRow w, IReadOnlyList<WeaponRow> among) => new(
        WeaponTable.StatFill(w, WeaponStat.Damage, among),
        WeaponTable.StatFill(w, WeaponStat.ReloadTime, among),
        WeaponTable.StatFill(w, WeaponStat.MagSize, among),
        WeaponTable.StatFill(w, WeaponStat.FireRate, among),
        WeaponTable.StatFill(w, WeaponStat.Zoom, among),
        WeaponTable.StatFill(w, WeaponStat.Accuracy, among),
        WeaponTable.StatFill(w, WeaponStat.Range, among));
}
