/*
 * Opens the store, puts two rifles on view in turn and compares the displayed range card with the
 * lines RangeCard computes for the same rifle.
 */
using Tamsyrn.Game.Kit;
using Tamsyrn.Game.Shops;

namespace Tamsyrn.Tests.Menus;

public sealed class RangeCardPageTests
{
    [Fact]
    public void the_rifle_page_shows_the_range_card_of_the_rifle_on_view()
    {
        using var f = GameFixture.Menus().Load("MainMenu");
        f.Press("MainMenu_NewScript", "Store");
        f.Frames(2);
        var card = f.Get<RangeCardDisplay>();
        foreach (var (handler, rifle) in new[] { ("AMW_Classic", 9), ("AK_Classic", 1) })
        {
            f.Press("Sniper_Script", handler);
            f.Frames(1);
            var lines = RangeCard.Lines(WeaponTable.Default.Rifle(rifle), 100, 10f);
            Assert.Equal(10, card.Rows.Count);
            for (var i = 0; i < lines.Count; i++)
            {
                Assert.Equal($"{lines[i].Range} m", card.Rows[i][0].Text);
                Assert.Equal(MathF.Round(lines[i].DropCm).ToString("0", System.Globalization.CultureInfo.InvariantCulture), card.Rows[i][1].Text);
            }
            Assert.True(card.Rows[9][0].Owner.ActiveInHierarchy);
        }
        // The loop ends on AK_Classic, so these texts are its values. Being fixed, they also catch
        // a change in the calculation, which the loop would miss because both of its sides use it.
        Assert.Equal("51", card.Rows[2][1].Text);
        Assert.Equal("222", card.Rows[9][4].Text);
    }
}
