/*
 * Opens and closes the scope of weapon 3 and reads the hint text's alpha, which is how the control
 * line is hidden and shown.
 */
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Tests.Kit;

public sealed class ControlHintsTests
{
    [Fact]
    public void the_control_line_hides_while_a_scope_is_up_and_returns_when_it_closes()
    {
        using var kit = GameFixture.Kit();
        kit.Ready();
        var hints = kit.Runtime.FindAll<ControlHints>().Single();
        Assert.True(kit.Weapons.Select(3));
        kit.Ready();
        Assert.True(hints.Text!.Color.A > 0);
        kit.Weapons.ScopeInstantly();
        kit.Frames(1);
        Assert.Equal(0, hints.Text.Color.A);
        kit.Weapons.CloseScope();
        // Hiding must take effect within one frame, but the return is given half a second.
        kit.Seconds(0.5);
        Assert.True(hints.Text.Color.A > 0);
    }
}
