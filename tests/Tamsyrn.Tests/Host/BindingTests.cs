/*
 * Checks the game's control bindings: the defaults, rebinding, clearing and resetting, and the
 * text form of a single control. The tests that edit bindings start from GameBindings.Create,
 * change one action, and compare its controls and the conflict list. Sharing a control is reported
 * and not prevented: both actions keep it, and the conflict lasts until one of them gives it up.
 */
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Tests.Host;

public sealed class BindingTests
{
    [Fact]
    public void every_action_has_default_keyboard_or_mouse_and_gamepad_controls_and_none_are_shared()
    {
        var bindings = GameBindings.Create();
        // every pad control is taken: zeroing has keys only until a pad player binds one
        GameAction[] keysOnly = [GameAction.ZeroUp, GameAction.ZeroDown];
        // Goes through the enum itself, so an action added without default controls fails here.
        foreach (var action in Enum.GetValues<GameAction>())
        {
            Assert.Contains(bindings.Of(action), b => b.IsKeyboardOrMouse);
            // An action listed as keys only must have no pad control, so giving one a pad default
            // means taking it off the list.
            if (keysOnly.Contains(action)) Assert.DoesNotContain(bindings.Of(action), b => !b.IsKeyboardOrMouse);
            else Assert.Contains(bindings.Of(action), b => !b.IsKeyboardOrMouse);
        }
        Assert.Empty(bindings.Conflicts());
    }

    [Fact]
    public void binding_a_control_another_action_uses_reports_the_conflict_and_keeps_both()
    {
        var bindings = GameBindings.Create();
        // G belongs to Grenade by default. Rebind returns the other actions that hold the control,
        // and replaces only controls of the same device group: R goes, while the pad's
        // RightFaceLeft stays.
        var conflicts = bindings.Rebind(GameAction.Reload, InputBinding.Key("G"));
        Assert.Equal([GameAction.Grenade], conflicts);
        Assert.Contains(InputBinding.Key("G"), bindings.Of(GameAction.Reload));
        Assert.Contains(InputBinding.Key("G"), bindings.Of(GameAction.Grenade));
        Assert.DoesNotContain(InputBinding.Key("R"), bindings.Of(GameAction.Reload));
        Assert.Contains(InputBinding.Pad("RightFaceLeft"), bindings.Of(GameAction.Reload));
        Assert.Equal([new BindingConflict<GameAction>(InputBinding.Key("G"), GameAction.Reload, GameAction.Grenade)], bindings.Conflicts());
    }

    [Fact]
    public void clearing_and_resetting_resolve_a_conflict()
    {
        var bindings = GameBindings.Create();
        // Space is Jump's default, so adding it to Fire makes exactly one conflict.
        bindings.Add(GameAction.Fire, InputBinding.Key("Space"));
        Assert.Single(bindings.Conflicts());
        bindings.Clear(GameAction.Jump);
        Assert.Empty(bindings.Conflicts());
        Assert.Empty(bindings.Of(GameAction.Jump));
        // Fire still holds the added Space, so giving Jump its default back brings the conflict
        // back. It takes the reset of all actions to remove Space from Fire.
        bindings.ResetToDefaults(GameAction.Jump);
        Assert.Single(bindings.Conflicts());
        bindings.ResetAllToDefaults();
        Assert.Empty(bindings.Conflicts());
        Assert.Equal(GameBindings.Defaults(GameAction.Fire), bindings.Of(GameAction.Fire));
    }

    [Fact]
    public void rebinding_a_gamepad_control_leaves_the_keyboard_ones()
    {
        var bindings = GameBindings.Create();
        // The reverse of rebinding a key: the pad control is replaced and G stays. LeftFaceRight
        // is already ToggleAutoFire's, hence the conflict.
        bindings.Rebind(GameAction.Grenade, InputBinding.Pad("LeftFaceRight"));
        Assert.Equal([InputBinding.Key("G"), InputBinding.Pad("LeftFaceRight")], bindings.Of(GameAction.Grenade));
        Assert.Equal([new BindingConflict<GameAction>(InputBinding.Pad("LeftFaceRight"), GameAction.Grenade, GameAction.ToggleAutoFire)], bindings.Conflicts());
    }

    /// <summary>
    /// The form is kind, colon, name. The kind is case-sensitive, an axis needs its direction sign,
    /// and a name may not be empty or hold a space. "3:W" covers a number in place of the kind,
    /// which Enum.TryParse would accept by itself.
    /// </summary>
    [Theory]
    [InlineData("Key:W", true)]
    [InlineData("Mouse:Left", true)]
    [InlineData("Wheel:Up", true)]
    [InlineData("Wheel:Sideways", false)]
    [InlineData("Axis:LeftY-", true)]
    [InlineData("Axis:LeftY", false)]
    [InlineData("Pad:RightTrigger2", true)]
    [InlineData("Key:", false)]
    [InlineData(":W", false)]
    [InlineData("Keyboard:W", false)]
    [InlineData("key:W", false)]
    [InlineData("Key:W W", false)]
    [InlineData("3:W", false)]
    [InlineData("W", false)]
    public void bindings_read_back_from_their_text_only_when_well_formed(string text, bool valid)
    {
        Assert.Equal(valid, InputBinding.TryParse(text, out var b));
        // A valid text must come back exactly as it was, so a binding survives being written and
        // read again. The parsed value is looked at only when parsing succeeded.
        if (valid) Assert.Equal(text, b!.Value.ToString());
    }
}
