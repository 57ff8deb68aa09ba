/*
 * Tests how raw mouse, keyboard, wheel and gamepad state is shared out between the UI and the
 * game. The constructor builds a menu with two buttons and a closed dialog, whose clicks, cancels
 * and pause requests are counted. A test sets the raw state and calls Frame, which routes it, lets
 * the test look at the game's input, and then runs the runtime for one frame. With a free cursor
 * the UI gets first claim on a press; with a captured one the mouse and arrows go to the game.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Tests.Engine;

namespace Tamsyrn.Tests.Host;

public sealed class InputRoutingTests : IDisposable
{
    private static readonly InputBinding MouseLeft = InputBinding.Mouse("Left");
    /// <summary>
    /// Button positions are offsets from the point (640, 360), so Play sits at offset (0, 0). Both
    /// buttons are 200 wide and centred on x = 640, so they span 540 to 740 and EmptySpot at x =
    /// 100 misses them.
    /// </summary>
    private static readonly Vector2 PlayCentre = new(640, 360);
    private static readonly Vector2 EmptySpot = new(100, 650);

    private sealed class Clicks : Component
    {
        public int Play, Other, Cancelled, Pauses;
        public void PlayPressed() => Play++;
        public void OtherPressed() => Other++;
        public void Cancel() => Cancelled++;
    }

    private readonly GameFixture _f;
    private readonly GameInputRouting _router = new();
    private readonly RawInput _raw = new();
    private readonly GameSettings _settings = new();
    private Clicks _clicks = null!;
    private SceneObject _dialog = null!;

    public InputRoutingTests()
    {
        _f = GameFixture.WithScenes(("Menu", scene =>
        {
            var root = scene.Create("Canvas");
            root.Add(new Canvas());
            _clicks = root.Add(new Clicks());
            var play = new SceneObject(scene, "Play", root);
            play.Add(new Button { Position = PlayCentre - new Vector2(640, 360), Size = new(200, 60), FocusOrder = 1 }).OnClick.Call(_clicks.PlayPressed);
            var other = new SceneObject(scene, "Other", root);
            other.Add(new Button { Position = new(0, 100), Size = new(200, 60), FocusOrder = 2 }).OnClick.Call(_clicks.OtherPressed);
            _dialog = new SceneObject(scene, "Dialog", root);
            // The dialog starts closed, so it takes no input in a test that does not open it.
            _dialog.SetActive(false);
            _dialog.Add(new UiPanel { Position = new(0, -250), Size = new(300, 120) });
            _dialog.Add(new UiDialog()).OnCancel.Call(_clicks.Cancel);
        }
        ));
        _f.Swap("Menu");
        _f.Runtime.PauseRequested = () => _clicks.Pauses++;
    }

    public void Dispose() => _f.Dispose();

    private InputState Input => _f.Runtime.Input;

    /// <summary>One game frame: route what the devices did, look at the game's input, then run the frame.</summary>
    private void Frame(bool captured = false, bool mayPause = true, float zoomRatio = 1f, Action? check = null)
    {
        _router.Route(_raw, _f.Runtime, _settings, new RouteContext(captured, mayPause, 1 / 60f, zoomRatio));
        // Press edges last for one routed frame, while held controls stay held until Release.
        // Clearing them before routing would lose the press, and not clearing them would repeat
        // it.
        _raw.ClearEdges();
        check?.Invoke();
        _f.Runtime.Tick();
    }

    /// <summary>
    /// Takes two frames, since a button counts its click when the mouse comes up over it. A
    /// captured cursor has no position, so the pointer is null and the given point is not used.
    /// </summary>
    private void Click(Vector2 at, bool captured = false, Action? onPress = null)
    {
        _raw.Pointer = captured ? null : at;
        _raw.Press(MouseLeft);
        Frame(captured, check: onPress);
        _raw.Release(MouseLeft);
        Frame(captured);
    }

    [Fact]
    public void a_click_on_a_button_presses_it_and_does_not_fire()
    {
        Click(PlayCentre, onPress: () =>
        {
            Assert.False(Input.WasPressed(GameAction.Fire));
            Assert.False(Input.IsDown(GameAction.Fire));
        });
        Assert.Equal(1, _clicks.Play);
    }

    [Fact]
    public void a_click_where_the_ui_has_nothing_goes_to_the_game_as_fire()
    {
        Click(EmptySpot, onPress: () => Assert.True(Input.WasPressed(GameAction.Fire)));
        Assert.Equal(0, _clicks.Play);
    }

    [Fact]
    public void while_aiming_with_a_captured_cursor_a_click_fires_even_over_a_button()
    {
        Click(PlayCentre, captured: true, onPress: () => Assert.True(Input.WasPressed(GameAction.Fire)));
        Assert.Equal(0, _clicks.Play);
    }

    [Fact]
    public void a_press_that_began_on_the_ui_stays_away_from_the_game_while_held()
    {
        _raw.Pointer = PlayCentre;
        _raw.Press(MouseLeft);
        Frame();
        // The pointer leaves the button while the mouse is held. The press still belongs to the
        // UI, so it must not start firing, and letting go away from the button is not a click.
        _raw.Pointer = EmptySpot;
        Frame(check: () => Assert.False(Input.IsDown(GameAction.Fire)));
        _raw.Release(MouseLeft);
        Frame();
        Assert.Equal(0, _clicks.Play);
    }

    [Fact]
    public void tab_moves_focus_and_enter_presses_the_focused_button_without_reaching_the_game()
    {
        // With nothing focused, Tab goes to the lowest FocusOrder, Play with 1. Shift+Tab from
        // there wraps round to the last, Other with 2.
        _raw.TapKey("Tab");
        Frame();
        Assert.Equal("Play", _f.Runtime.Ui.Focused?.Owner.Name);
        _raw.Shift = true;
        _raw.TapKey("Tab");
        Frame();
        _raw.Shift = false;
        Assert.Equal("Other", _f.Runtime.Ui.Focused?.Owner.Name);
        // Enter is held here and not tapped, because the frame after the click checks that a held
        // key stays with the UI.
        _raw.Press(InputBinding.Key("Enter"));
        _raw.KeysPressed.Add("Enter");
        Frame(check: () => Assert.False(Input.KeyWentDown("Enter")));
        Assert.Equal(1, _clicks.Other);
        // still held on the next frame: it stays the UI's
        Frame(check: () => Assert.False(Input.KeyWentDown("Enter")));
        _raw.Release(InputBinding.Key("Enter"));
        Frame();
    }

    [Fact]
    public void arrows_move_focus_on_screen_when_the_cursor_is_free_and_look_when_aiming()
    {
        // Nothing is focused at first, so the first Down only has to bring focus into the menu.
        // After the second it must be on Other, which lies 100 units below Play.
        _raw.TapKey("Down");
        Frame();
        _raw.TapKey("Down");
        Frame();
        Assert.Equal("Other", _f.Runtime.Ui.Focused?.Owner.Name);

        // With the cursor captured the same keys turn the view: Up gives a positive Look.Y, and
        // the focus stays where it was.
        _raw.Press(InputBinding.Key("Up"));
        Frame(captured: true, check: () => Assert.True(Input.Look.Y > 0));
        Assert.Equal("Other", _f.Runtime.Ui.Focused?.Owner.Name);
    }

    [Fact]
    public void enter_with_nothing_focused_reaches_the_game()
    {
        // The counterpart of the focus test: Enter belongs to the UI only when there is a focused
        // button to press.
        _raw.TapKey("Enter");
        Frame(check: () => Assert.True(Input.KeyWentDown("Enter")));
        Assert.Equal(0, _clicks.Play + _clicks.Other);
    }

    [Theory]
    [InlineData(true, false, 0, 1, false)]  // an open dialog takes Esc as its cancel
    [InlineData(false, true, 1, 0, false)]  // no dialog: Esc asks the game to pause
    [InlineData(false, false, 0, 0, true)]  // a script is driving: Esc reaches the game as its pause action
    public void escape_closes_the_top_dialog_or_asks_the_game_to_pause(bool dialogOpen, bool mayPause, int pauses, int cancels, bool pauseAction)
    {
        _dialog.SetActive(dialogOpen);
        _raw.TapKey("Escape");
        // The row with the open dialog also has mayPause false, yet expects no pause action, so
        // the dialog must take the key before the game can see it.
        Frame(mayPause: mayPause, check: () => Assert.Equal(pauseAction, Input.WasPressed(GameAction.Pause)));
        Assert.Equal(pauses, _clicks.Pauses);
        Assert.Equal(cancels, _clicks.Cancelled);
    }

    [Fact]
    public void mouse_movement_looks_only_while_the_cursor_is_captured_and_follows_invert_and_sensitivity()
    {
        // The cursor is free here, so the movement only moves the pointer and the view must not
        // turn at all.
        _raw.MouseDelta = new Vector2(10, 5);
        Frame(check: () => Assert.Equal(Vector2.Zero, Input.Look));

        _raw.MouseDelta = new Vector2(10, 5);
        Frame(captured: true, check: () =>
        {
            Assert.Equal(10 * GameInputRouting.MouseDegreesPerPixel, Input.Look.X, 4);
            // The mouse reports downward movement as positive, while a positive Look.Y looks up,
            // so 5 pixels down become -5 times the factor.
            Assert.Equal(-5 * GameInputRouting.MouseDegreesPerPixel, Input.Look.Y, 4);
        });

        _settings.InvertY = true;
        _settings.MouseSensitivity = 2;
        _raw.MouseDelta = new Vector2(10, 5);
        // Inverting turns -5 into 5 and a sensitivity of 2 doubles it, which gives 10.
        Frame(captured: true, check: () => Assert.Equal(10 * GameInputRouting.MouseDegreesPerPixel, Input.Look.Y, 4));
    }

    [Theory]
    [InlineData(true, 1f, 0.25f, 0.25f)]   // matched to the zoom: a 4x scope turns 4x slower
    [InlineData(false, 0.6f, 0.25f, 0.6f)] // not matched: the scoped sensitivity applies
    [InlineData(true, 0.6f, 1f, 1f)]       // not scoped
    public void scoped_look_follows_the_zoom_or_the_scoped_sensitivity(bool match, float scoped, float zoomRatio, float factor)
    {
        // In the first row matching is on, so the 0.25 zoom ratio is the factor. In the second it
        // is off: the ratio only tells that a scope is in use, and 0.6 applies. In the third a
        // ratio of 1 means no scope, so 0.6 is left out.
        _settings.MatchScopedSensitivityToZoom = match;
        _settings.ScopedSensitivity = scoped;
        _raw.MouseDelta = new Vector2(100, 0);
        Frame(captured: true, zoomRatio: zoomRatio, check: () => Assert.Equal(100 * GameInputRouting.MouseDegreesPerPixel * factor, Input.Look.X, 4));
    }

    [Fact]
    public void wheel_notches_zoom_and_fractions_carry_over()
    {
        _raw.Wheel = 2;
        Frame(check: () =>
        {
            Assert.Equal(2, Input.ZoomSteps);
            Assert.True(Input.WasPressed(GameAction.ZoomIn));
        });
        // Less than a whole notch gives no step but is remembered. The second -0.6 brings the sum
        // to -1.2, which yields one step out.
        _raw.Wheel = -0.6f;
        Frame(check: () => Assert.Equal(0, Input.ZoomSteps));
        _raw.Wheel = -0.6f;
        Frame(check: () =>
        {
            Assert.Equal(-1, Input.ZoomSteps);
            Assert.True(Input.WasPressed(GameAction.ZoomOut));
        });
    }

    [Fact]
    public void a_rebound_action_answers_to_its_new_control_only()
    {
        _settings.Bindings.Rebind(GameAction.Fire, InputBinding.Key("J"));
        // The click is aimed at the empty spot, where it would reach the game, so the missing Fire
        // is due to the rebinding and not to the UI taking the press.
        Click(EmptySpot, onPress: () => Assert.False(Input.WasPressed(GameAction.Fire)));
        _raw.Press(InputBinding.Key("J"));
        Frame(check: () => Assert.True(Input.IsDown(GameAction.Fire)));
    }

    [Fact]
    public void a_quick_tap_between_game_frames_still_reaches_the_game_once()
    {
        // Pressed and released before the router runs, so the key is no longer held when it is
        // read and only its press edge tells of the tap.
        _raw.Press(InputBinding.Key("R"));
        _raw.Release(InputBinding.Key("R"));
        Frame(check: () => Assert.True(Input.WasPressed(GameAction.Reload)));
        Frame(check: () => Assert.False(Input.IsDown(GameAction.Reload)));
    }

    [Fact]
    public void sticks_move_and_look_past_the_dead_zone()
    {
        // A push of 0.1 lies inside the dead zone and must give exactly zero movement. Full
        // deflection of the right stick turns at the rate per second, of which a frame of 1/60 s
        // gets one sixtieth.
        _raw.Axes["LeftY"] = -0.1f;
        _raw.Axes["RightX"] = 1f;
        Frame(captured: true, check: () =>
        {
            Assert.Equal(Vector2.Zero, Input.Move);
            Assert.Equal(GameInputRouting.StickDegreesPerSecond / 60f, Input.Look.X, 3);
        });
        // The stick's Y axis is negative when pushed forward, so -1 becomes a Move.Y of 1.
        _raw.Axes["LeftY"] = -1f;
        Frame(captured: true, check: () => Assert.Equal(1f, Input.Move.Y, 3));
    }

    [Fact]
    public void the_device_used_last_is_the_one_labels_name_and_a_press_shorter_than_a_frame_still_counts()
    {
        Assert.False(Input.GamepadInUse);
        // Tap presses and releases within the same frame, so the device has to be recognised from
        // the press edge.
        _raw.Tap(InputBinding.Pad("RightFaceLeft"));
        Frame(captured: true, check: () => Assert.True(Input.WasPressed(GameAction.Reload)));
        Assert.True(Input.GamepadInUse);
        // a stick resting inside the deadzone says nothing; the mouse counts as the keyboard
        _raw.Axes["RightX"] = 0.05f;
        Frame(captured: true);
        Assert.True(Input.GamepadInUse);
        _raw.Tap(MouseLeft);
        Frame(captured: true, check: () => Assert.True(Input.WasPressed(GameAction.Fire)));
        Assert.False(Input.GamepadInUse);
        // Unlike the 0.05 above, 0.9 is past the dead zone, so a stick alone is enough to switch
        // back to the gamepad.
        _raw.Axes["RightX"] = 0.9f;
        Frame(captured: true);
        Assert.True(Input.GamepadInUse);
        // The stick is centred first so that the R key is the only device in use during the next
        // frame.
        _raw.Axes["RightX"] = 0f;
        _raw.TapKey("R");
        Frame(captured: true, check: () => Assert.True(Input.WasPressed(GameAction.Reload)));
        Assert.False(Input.GamepadInUse);
    }
}
