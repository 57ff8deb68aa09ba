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
    public static IShopWeaponTable Table { get; } = new Tamsyrn.Game.Kit.KitShopWeapons(Tamsyrn.Game.Kit.WeaponTable.Default);
}

/// <summary>
/// The shop's view of the weapons until the shooter kit's table is read here; the same names, prices and
/// stat order, so screens do not change when the source does.
/// </summary>
internal sealed class InterimShopWeapons : IShopWeaponTable
{
    public IReadOnlyList<ShopRifle> Rifles { get; } =
    [
        new("AK Classic", new(0.30f, 0.55f, 0.50f, 0.60f, 0.30f, 0.35f, 0.30f), 0, 0),
        new("Dragon 2", new(0.38f, 0.55f, 0.50f, 0.55f, 0.38f, 0.42f, 0.38f), 600, 5),
        new("BL Thunder", new(0.45f, 0.58f, 0.55f, 0.52f, 0.45f, 0.48f, 0.45f), 1500, 12),
        new("QA2 Dragon", new(0.52f, 0.60f, 0.55f, 0.50f, 0.52f, 0.55f, 0.52f), 3500, 30),
        new("AZ Shocker", new(0.58f, 0.62f, 0.60f, 0.50f, 0.58f, 0.60f, 0.58f), 7000, 60),
        new("War Blood", new(0.65f, 0.65f, 0.60f, 0.48f, 0.64f, 0.66f, 0.64f), 12000, 110),
        new("Jungle War 3", new(0.72f, 0.68f, 0.65f, 0.46f, 0.70f, 0.72f, 0.70f), 20000, 200),
        new("Zoom M2", new(0.78f, 0.72f, 0.65f, 0.45f, 0.85f, 0.80f, 0.80f), 35000, 350),
        new("AMW Classic", new(0.86f, 0.76f, 0.70f, 0.44f, 0.85f, 0.86f, 0.88f), 60000, 600),
        new("Upgraded AWM2", new(0.96f, 0.80f, 0.75f, 0.42f, 0.95f, 0.94f, 0.96f), 100000, 1000),
    ];

    public IReadOnlyList<ShopPackWeapon> Pack { get; } =
    [
        new("M1911", new(0.25f, 0.85f, 0.35f, 0.55f, 0.10f, 0.45f, 0.20f), 0),
        new("ShortGun", new(0.70f, 0.40f, 0.30f, 0.35f, 0.10f, 0.25f, 0.15f), 5000),
        new("MP5", new(0.40f, 0.70f, 0.60f, 0.85f, 0.15f, 0.50f, 0.35f), 12000),
        new("AK47", new(0.55f, 0.60f, 0.60f, 0.75f, 0.20f, 0.50f, 0.50f), 20000),
        new("M4", new(0.55f, 0.70f, 0.60f, 0.80f, 0.30f, 0.65f, 0.60f), 30000),
        new("Sniper", new(0.90f, 0.40f, 0.25f, 0.20f, 0.90f, 0.90f, 0.95f), 50000),
    ];
}
