namespace Tamsyrn.Game.Shops;

/// <summary>A weapon's seven stats as bar fills, each 0 to 1.</summary>
public readonly record struct StatBars(float Damage, float ReloadTime, float MagSize, float FireRate, float Zoom, float Accuracy, float Range);

/// <summary>A sniper rifle as the sniper shop shows it: name, bars and its two prices.</summary>
public sealed record ShopRifle(string Name, StatBars Bars, int Credit, int Gold);

/// <summary>A weapon of the pack as the weapon pack shop shows it; the pistol has price 0 and is never sold.</summary>
public sealed record ShopPackWeapon(string Name, StatBars Bars, int Price);

/// <summary>What the shops read from the weapon table: ten rifles, the pistol and the five pack weapons.</summary>
public interface IShopWeaponTable
{
    /// <summary>Rifles 1 to 10, entry i being rifle i + 1.</summary>
    IReadOnlyList<ShopRifle> Rifles { get; }

    /// <summary>The six weapons of the pack screen in "Select_Gun" order: the pistol, then weapons 2 to 6.</summary>
    IReadOnlyList<ShopPackWeapon> Pack { get; }
}

/// <summary>The weapon table the shops and menus show.</summary>
public static class ShopWeapons
{
    public static IShopWeaponTable Table { get; } = new KitShopWeapons(Kit.WeaponTable.Default);
}
