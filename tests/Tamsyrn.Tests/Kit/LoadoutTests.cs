using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Tests.Kit;

/// <summary>The player carries what the shops sold: the table's loadouts, the chosen rifle and pack weapon, the weapon order.</summary>
public sealed class LoadoutTests
{
    // the mission set-up's loadout table: objects switched on and the first weapon index (null: left alone)
    public static TheoryData<int, string[], int?, bool> MissionLoadouts() => new()
    {
        { 0, [], null, false },
        { 1, [], 3, false },
        { 2, ["Weapon2_1", "Weapon2_2"], 4, true },
        { 3, ["Weapon3_1", "Weapon3_2"], 4, true },
        { 4, ["Weapon4_1", "Weapon4_2"], 5, false },
        { 5, ["Weapon5_1", "Weapon5_2"], 5, false },
        { 6, ["Weapon6_1", "Weapon6_2"], 5, false },
        { 7, ["Weapon7_1", "Weapon7_2"], 5, false },
        { 8, ["Weapon8_1"], 7, false },
        { 9, ["Weapon9_1"], 7, false },
        { 10, ["Weapon10_1"], 7, false },
    };

    // what the weapon pack shop sells under select numbers 0 to 5, and the sniper shop under 1 to 10
    private static readonly string[] PackPromise = ["M1911", "ShortGun", "MP5", "AK47", "M4", "Sniper"];
    /// <summary>
    /// The array index equals the select number. Rifles begin at 1, so entry 0 names none.
    /// </summary>
    private static readonly string[] RiflePromise = ["", "AK_Classic", "Dragon_2", "BL_Thunder", "QA2_Dragon", "AZ_Shocker", "WAR_Blood", "JUN_WAR3", "Zoom_M2", "AMW_Classic", "Upgraded_AWM2"];

    [Theory]
    [MemberData(nameof(MissionLoadouts))]
    public void the_table_writes_down_the_mission_loadouts(int select, string[] objects, int? index, bool before)
    {
        var row = WeaponTable.Default.Loadout(select);
        Assert.Equal(objects, row.Objects);
        Assert.Equal(index, row.FirstWeaponIndex);
        Assert.Equal(before, row.IndexSetBeforeObjects);
    }

    // every rifle of the rifle page with every weapon of the pack shop, either in hand
    public static TheoryData<int, int, bool> Choices()
    {
        var data = new TheoryData<int, int, bool>();
        for (var rifle = 1; rifle <= 10; rifle++)
            for (var pack = 0; pack <= 5; pack++)
                data.Add(rifle, pack, (rifle + pack) % 2 == 0);
        return data;
    }

    [Theory]
    [MemberData(nameof(Choices))]
    public void the_player_carries_exactly_the_rifle_and_the_pack_weapon_each_shop_sold(int rifle, int pack, bool packInHand)
    {
        using var kit = GameFixture.Kit(grenades: 2, options: new PlayerRigOptions { StartActive = false });
        var table = WeaponTable.Default;
        var choice = new WeaponChoice(table.Rifle(rifle), table.Weapons.Single(w => w.Shop != WeaponShop.Sniper && w.Select == pack), packInHand);
        // as the mission set-up does it when the scene is created, with the player still switched off
        MissionLoadout.Apply(choice, kit.Parts.Find, kit.Weapons);
        kit.Parts.FPS_Player.SetActive(true);
        kit.Ready();

        var carried = kit.Weapons.Carried().Select(w => w.Row!.Id).Order().ToList();
        Assert.Equal(new[] { PackPromise[pack], RiflePromise[rifle], "Grenade" }.Order(), carried);
        // and by the names the two shops show
        var names = kit.Weapons.Carried().Select(w => w.Row!.Name).ToList();
        Assert.Contains(Tamsyrn.Game.Shops.ShopWeapons.Table.Pack[pack].Name, names);
        Assert.Contains(Tamsyrn.Game.Shops.ShopWeapons.Table.Rifles[rifle - 1].Name, names);
        Assert.Equal(packInHand ? PackPromise[pack] : RiflePromise[rifle], kit.Parts.Kit.WeaponInHand?.Row?.Id);
    }

    [Fact]
    public void a_pouch_adds_magazines_to_the_rifle_of_its_loadout()
    {
        using var kit = GameFixture.Kit(options: new PlayerRigOptions { StartActive = false });
        // The two objects and index 5 are the set-up of select 6 in the loadouts above.
        kit.Parts.Weapon6_1.SetActive(true);
        kit.Parts.Weapon6_2.SetActive(true);
        kit.Weapons.FirstWeaponIndex = 5;
        kit.Parts.FPS_Player.SetActive(true);
        kit.Ready();
        var rifle = kit.Parts.Kit.WeaponInHand!;
        Assert.Equal("WAR_Blood", rifle.Row!.Id);
        // The pouch is worth two magazines on top of the table's reserve: with a reserve of 20 and
        // a magazine of 5 that would be 30.
        Assert.Equal(rifle.Row.Reserve + 2 * rifle.Row.MagSize, rifle.Reserve);
    }

    /// <summary>
    /// Indexes 6 and -1 fall back to the pistol: no object that fills slot 6 is switched on here,
    /// and -1 is no slot at all.
    /// </summary>
    [Theory]
    [InlineData(0, "M1911")]
    [InlineData(1, "ShortGun")]
    [InlineData(2, "Grenade")]
    [InlineData(3, "AK_Classic")]
    [InlineData(6, "M1911")]
    [InlineData(-1, "M1911")]
    public void the_first_weapon_index_chooses_the_weapon_in_hand(int index, string expected)
    {
        using var kit = GameFixture.Kit(options: new PlayerRigOptions { StartActive = false });
        kit.Weapons.FirstWeaponIndex = index;
        kit.Parts.FPS_Player.SetActive(true);
        kit.Frames(1);
        Assert.Equal(expected, kit.Parts.Kit.WeaponInHand?.Row?.Id);
        // The kit and the weapon switcher each report a current weapon, and the two must agree.
        Assert.Equal(expected, kit.Weapons.CurrentWeapon?.Row?.Id);
    }

    /// <summary>
    /// Play starts with the pistol in slot 0. With grenades there are five weapons, so the sixth
    /// tap reaches the ShortGun again; without them there are four, and the sixth tap is already at
    /// AK_Classic.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { "ShortGun", "Grenade", "AK_Classic", "Zoom_M2", "M1911", "ShortGun" })]
    // with no grenade to throw the grenade slot holds nothing, and switching passes it by
    [InlineData(0, new[] { "ShortGun", "AK_Classic", "Zoom_M2", "M1911", "ShortGun", "AK_Classic" })]
    public void next_weapon_cycles_through_the_carried_weapons_skipping_empty_slots(int grenades, string[] expected)
    {
        using var kit = GameFixture.Kit(grenades: grenades);
        // Fills slot 7 with Zoom_M2, leaving a gap after slot 3 that the cycling has to jump.
        kit.Parts.Weapon8_1.SetActive(true);
        kit.Ready();
        var seen = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            kit.Input.Tap(Tamsyrn.Game.Core.GameAction.NextWeapon);
            // One frame for each tap, so the switch has been handled before the weapon is read.
            kit.Frames(1);
            seen.Add(kit.Parts.Kit.WeaponInHand!.Row!.Id);
        }
        Assert.Equal(expected, seen);
    }
}
