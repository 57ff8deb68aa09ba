using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Kit;

/// <summary>
/// Equips a player with a <see cref="WeaponChoice"/>: the two chosen weapons (and the rifle's ammunition pouch,
/// where it has one) are switched on, every other built-in weapon off, and the chosen one is put in hand.
/// </summary>
public static class MissionLoadout
{
    /// <param name="find">The player's weapon object by name: a built-in weapon by its id, else a loadout object's name.</param>
    public static void Apply(WeaponChoice choice, Func<string, SceneObject?> find, PlayerWeapons? weapons, WeaponTable? table = null)
    {
        table ??= WeaponTable.Default;
        bool Carried(string id) => id == choice.Rifle.Id || id == choice.Pack.Id;
        foreach (var w in table.BaseWeapons()) find(w.Id)?.SetActive(Carried(w.Id));
        foreach (var o in table.LoadoutObjects)
            if ((o.Weapon is { } w && Carried(w)) || o.PouchFor == choice.Rifle.Id) find(o.Name)?.SetActive(true);
        if (weapons is not null) weapons.FirstWeaponIndex = table.SlotOf(choice.InHand);
    }
}
