/*
 * Checks that the key names in mission texts come from the current bindings and from the device in
 * use. Two tests load the mission scene with CLevel 1, change a binding or the GamepadInUse flag,
 * run one frame and then collect the texts again. The last test loads no scene and passes
 * templates straight to KeyLabels.Fill, which swaps each known name in braces for a control's
 * label.
 */
using Tamsyrn.Engine.Settings;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Tests.Missions;

/// <summary>Every key a mission shows is the player's own binding, for the device used last.</summary>
public sealed class KeyLabelTests
{
    private static List<string> Drawn(GameFixture f) =>
        f.Runtime.Ui.DrawList().OfType<UiText>().Where(t => t.Color.A > 0 && t.Text.Length > 0).Select(t => t.Text).ToList();

    /// <summary>
    /// Walks down from each root object and keeps texts whatever their colour or length, so a match
    /// shows what a label says, not that it is drawn.
    /// </summary>
    private static List<string> All(GameFixture f)
    {
        var texts = new List<UiText>();
        foreach (var root in f.Runtime.Scene!.RootList) root.GetAllInChildren(texts);
        return texts.Select(t => t.Text).ToList();
    }

    [Fact]
    public void after_reload_moves_to_t_the_hints_say_t_and_the_health_pack_pill_follows_its_key()
    {
        using var f = GameFixture.Missions(("CLevel", 1)).Load();
        f.Press("MissionScript", "Objective_Continue");
        f.Seconds(0.5);
        Assert.Contains(All(f), t => t.Contains("R: reload"));
        // Both keys are rebound while the mission is running. The single frame that follows is all
        // the texts get to pick up the change.
        f.Runtime.Services.Settings.Change<GameSettings>(s =>
        {
            s.Bindings.Rebind(GameAction.Reload, InputBinding.Key("T"));
            s.Bindings.Rebind(GameAction.UseHealth, InputBinding.Key("J"));
        });
        f.Frames(1);
        var texts = All(f);
        Assert.Contains(texts, t => t.Contains("T: reload"));
        // The old label must also be gone, which shows that the hint was replaced and not added
        // to.
        Assert.DoesNotContain(texts, t => t.Contains("R: reload"));
        Assert.Contains(texts, t => t.StartsWith("J  ·  health pack", StringComparison.Ordinal));
    }

    [Fact]
    public void on_a_gamepad_the_keys_shown_are_the_pads_and_back_again_on_the_keyboard()
    {
        using var f = GameFixture.Missions(("CLevel", 1)).Load();
        Assert.Contains(All(f), t => t.Contains("Your rifle comes in hand (Q or E switches weapons)"));
        Assert.Contains(All(f), t => t == "Enter");
        // The flag is set by hand, so no pad input is needed. The bindings stay as they were and
        // only the choice of device changes.
        f.Runtime.Input.GamepadInUse = true;
        f.Frames(1);
        Assert.Contains(All(f), t => t.Contains("Your rifle comes in hand (Pad LB or Pad RB switches weapons)"));
        Assert.Contains(All(f), t => t == "Pad A");
        f.Press("MissionScript", "Objective_Continue");
        f.Seconds(0.5);
        var texts = All(f);
        Assert.Contains(texts, t => t.Contains("Pad X: reload"));
        Assert.Contains(texts, t => t.StartsWith("D-pad left  ·  health pack", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.Contains("Pad LB / Pad RB: switch between your rifle and pistol"));
        // A brace left in a text would mean a placeholder that was not filled in.
        Assert.DoesNotContain(texts, t => t.Contains('{'));
        f.Runtime.Input.GamepadInUse = false;
        f.Frames(1);
        Assert.Contains(All(f), t => t.Contains("R: reload"));
        Assert.Contains(All(f), t => t.Contains("F turns it on or off"));
    }

    /// <summary>
    /// A name that matches no action keeps its braces, and a brace that is never closed is left as
    /// plain text, so neither case throws or loses characters.
    /// </summary>
    [Theory]
    [InlineData("{Reload}: reload", false, "R: reload")]
    [InlineData("{Reload}: reload", true, "Pad X: reload")]
    [InlineData("{Zoom}: zoom", false, "Wheel: zoom")]
    [InlineData("{Aim} · {Confirm} · {Back}", true, "Right stick · Pad A · Pad B")]
    [InlineData("{NoSuchAction} stays", false, "{NoSuchAction} stays")]
    [InlineData("an open { brace", false, "an open { brace")]
    public void a_text_names_the_bound_controls(string template, bool pad, string expected)
    {
        using var f = GameFixture.Missions();
        f.Runtime.Input.GamepadInUse = pad;
        Assert.Equal(expected, KeyLabels.Fill(f.Runtime, template));
    }
}
