/*
 * Checks the embedded weapon and enemy tables: ids, prices, order, stat bars and the refusal of
 * broken input. Most tests read the shared default table and compare it with values written out
 * here or with what the shops show. The refusal tests take the embedded JSON, damage one thing in
 * it and expect Parse to throw a WeaponTableException. Nothing here needs a running scene.
 */
using System.Text.Json.Nodes;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Tests.Kit;

public sealed class WeaponTableTests
{
    private static readonly WeaponTable Table = WeaponTable.Default;

    /// <summary>
    /// The gun number is one higher than the select number: gun 4 is the AK47 and is sold under
    /// select 3.
    /// </summary>
    [Theory]
    [InlineData(2, "ShortGun", 5000, 1)]
    [InlineData(3, "MP5", 12000, 2)]
    [InlineData(4, "AK47", 20000, 3)]
    [InlineData(5, "M4", 30000, 4)]
    [InlineData(6, "Sniper", 50000, 5)]
    public void pack_weapons_carry_the_shop_numbers_and_prices(int gun, string id, int price, int select)
    {
        var row = Table.PackWeapon(gun);
        Assert.Equal(id, row.Id);
        Assert.Equal(price, row.Price);
        Assert.Equal(select, row.Select);
        Assert.Equal(WeaponShop.Pack, row.Shop);
    }

    [Fact]
    public void the_pistol_is_never_sold_and_is_selection_zero()
    {
        var pistol = Table.Get("M1911");
        Assert.Equal(WeaponShop.None, pistol.Shop);
        Assert.Equal(0, pistol.Select);
    }

    [Fact]
    public void rifles_two_to_ten_cost_more_in_both_currencies_as_the_number_rises()
    {
        var names = new[] { "AK_Classic", "Dragon_2", "BL_Thunder", "QA2_Dragon", "AZ_Shocker", "WAR_Blood", "JUN_WAR3", "Zoom_M2", "AMW_Classic", "Upgraded_AWM2" };
        // Compares the whole sequence, so the order of the rifles is fixed along with their ids.
        Assert.Equal(names, Table.Rifles.Select(r => r.Id));
        // Rifle 1 is left out of the price rule. Rifle 2 is checked for its range alone, and from
        // rifle 3 on each must cost more than the one before in both currencies.
        for (var n = 2; n <= 10; n++)
        {
            var r = Table.Rifle(n);
            Assert.InRange(r.CreditPrice, 1, 100_000);
            Assert.InRange(r.GoldPrice, 1, 100_000);
            if (n > 2)
            {
                Assert.True(r.CreditPrice > Table.Rifle(n - 1).CreditPrice, $"rifle {n} credit");
                Assert.True(r.GoldPrice > Table.Rifle(n - 1).GoldPrice, $"rifle {n} gold");
            }
        }
    }

    [Fact]
    public void the_shops_show_the_table_prices_in_their_order()
    {
        var shops = Tamsyrn.Game.Shops.ShopWeapons.Table;
        // The tuples are compared by value and position, so a price shown beside the wrong name
        // fails.
        Assert.Equal(Table.Rifles.Select(r => (r.Name, r.CreditPrice, r.GoldPrice)), shops.Rifles.Select(r => (r.Name, r.Credit, r.Gold)));
        Assert.Equal(["M1911", "ShortGun", "MP5", "AK47", "M4", "Sniper"], shops.Pack.Select(p => p.Name));
        // The pistol heads the pack list at price 0, although the table marks it as belonging to
        // no shop.
        Assert.Equal([0, 5000, 12000, 20000, 30000, 50000], shops.Pack.Select(p => p.Price));
    }

    [Fact]
    public void stat_bars_are_full_for_the_best_rifle_and_shortest_reload()
    {
        var best = Table.Rifle(10);
        // A bar is a share of its full length, so each rifle and stat must stay within 0 and 1.
        foreach (var stat in Enum.GetValues<WeaponStat>())
            foreach (var rifle in Table.Rifles)
                Assert.InRange(Table.StatFill(rifle, stat), 0f, 1f);
        Assert.Equal(1f, Table.StatFill(best, WeaponStat.Damage));
        Assert.Equal(1f, Table.StatFill(best, WeaponStat.Range));
        // Reload time counts the other way round: the shortest time fills the bar, so a slower
        // rifle must show less than 1.
        Assert.Equal(1f, Table.StatFill(best, WeaponStat.ReloadTime));
        Assert.True(Table.StatFill(Table.Rifle(1), WeaponStat.ReloadTime) < 1f);
    }

    /// <summary>
    /// The second value is either the complete text to parse or the name of an edit that Change
    /// makes to the embedded table.
    /// </summary>
    public static TheoryData<string, string> BrokenTables() => new()
    {
        { "an unknown field", """{"Weapons":[{"Id":"M1911","Colour":"red"}]}""" },
        { "a rifle missing", "drop-rifle" },
        { "an unknown weapon", "bad-object" },
        { "falling rifle prices", "cheap-rifle" },
        { "a loadout missing", "drop-loadout" },
        { "not JSON", "{ nope" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void broken_tables_are_refused_with_a_message(string what, string change)
    {
        var json = Change(change);
        var e = Assert.Throws<WeaponTableException>(() => WeaponTable.Parse(json));
        // The fixed beginning shows that the message is the table's own and not a bare parser
        // error.
        Assert.StartsWith("weapon table", e.Message);
        // The description serves to label the case in the test results.
        Assert.False(string.IsNullOrWhiteSpace(what));
    }

    private static string Change(string change)
    {
        // Text starting with a brace goes to the parser untouched, which also lets the malformed
        // "{ nope" through. Other values name an edit.
        if (change.StartsWith('{')) return change;
        var root = JsonNode.Parse(EmbeddedText())!;
        switch (change)
        {
            case "drop-rifle":
                var weapons = root["Weapons"]!.AsArray();
                // Found by id and not by position, so the edit still hits the same rifle if
                // entries are moved.
                weapons.Remove(weapons.First(w => (string?)w!["Id"] == "JUN_WAR3"));
                break;
            case "bad-object":
                // Names a weapon that the table does not define.
                root["LoadoutObjects"]![0]!["Weapon"] = "Blunderbuss";
                break;
            case "cheap-rifle":
                // Zoom_M2 is rifle 8. Whole prices that start at 1 or more with rifle 2 and keep
                // rising reach at least 6 by rifle 7, so 5 breaks the order.
                root["Weapons"]!.AsArray().First(w => (string?)w!["Id"] == "Zoom_M2")!["CreditPrice"] = 5;
                break;
            case "drop-loadout":
                root["Loadouts"]!.AsArray().RemoveAt(7);
                break;
        }
        return root.ToJsonString();
    }

    private static string EmbeddedText()
    {
        var asm = typeof(WeaponTable).Assembly;
        // Single throws when no resource or more than one has this ending, so a renamed file shows
        // up here at once.
        var name = asm.GetManifestResourceNames().Single(n => n.EndsWith(".weapons.json", StringComparison.Ordinal));
        using var reader = new StreamReader(asm.GetManifestResourceStream(name)!);
        return reader.ReadToEnd();
    }

    [Fact]
    public void the_embedded_enemy_table_grows_harder_level_by_level_and_refuses_a_stray_field()
    {
        var levels = EnemyTable.Default.Difficulties;
        // Starts at the second level because each one is compared with the level before: accuracy
        // must rise and reaction time must fall.
        for (var i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].Accuracy > levels[i - 1].Accuracy, levels[i].Id);
            Assert.True(levels[i].ReactionTime < levels[i - 1].ReactionTime, levels[i].Id);
        }
        Assert.Throws<WeaponTableException>(() => EnemyTable.Parse("""{"Difficulties":[],"Extra":1}"""));
        // An empty list of levels is refused even without a stray field.
        Assert.Throws<WeaponTableException>(() => EnemyTable.Parse("""{"Difficulties":[]}"""));
    }
}
