/*
 * Feeds raw device state through the input router into a running scene with one button, while a
 * capture callback waits as a settings screen's would. The first new control goes to the callback,
 * which is then cleared, and that control stays hidden from both the game and the UI until it is
 * let go. Each frame routes the raw state, drops its press edges, runs the test's check and ticks
 * the runtime.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Tests.Engine;

namespace Tamsyrn.Tests.Host;

/// <summary>The window's side of rebinding: while a settings screen waits for a control, the next one goes to it alone.</summary>
public sealed class ControlCaptureTests : IDisposable
{
    /// <summary>
    /// Counts the clicks that reach the button, so that a test can show that a captured control did
    /// not.
    /// </summary>
    private sealed class Presses : Component
    {
        public int Count;
        public void Pressed() => Count++;
    }

    private readonly GameFixture _f;
    private readonly GameInputRouting _router = new();
    private readonly RawInput _raw = new();
    private readonly GameSettings _settings = new();
    private readonly List<InputBinding> _captured = new();
    /// <summary>
    /// Filled by the scene's build function, which runs during Swap in the constructor, so both are
    /// set before a test begins.
    /// </summary>
    private Presses _presses = null!;
    private Button _button = null!;

    public ControlCaptureTests()
    {
        _f = GameFixture.WithScenes(("Menu", scene =>
        {
            var root = scene.Create("Canvas");
            root.Add(new Canvas());
            _presses = root.Add(new Presses());
            _button = new SceneObject(scene, "Button", root).Add(new Button { Size = new(200, 60), FocusOrder = 1 });
            _button.OnClick.Call(_presses.Pressed);
        }
        ));
        _f.Swap("Menu");
        // The Enter test needs the button focused, and this click is the setup step that touches
        // it. The count is then zeroed so that the click does not show in the results.
        _f.Runtime.Ui.Click(_button.Rect.Center);
        _presses.Count = 0;
    }

    public void Dispose() => _f.Dispose();

    private InputState Input => _f.Runtime.Input;

    /// <summary>
    /// Good for one control only: the router sets ControlCapture back to null once it has delivered
    /// one.
    /// </summary>
    private void Wait() => Input.ControlCapture = _captured.Add;

    private void Frame(Action? check = null)
    {
        // The cursor is free, pausing is allowed, the frame lasts 1/60 s and there is no zoom. The
        // check runs before Tick, on the input just as the router left it.
        _router.Route(_raw, _f.Runtime, _settings, new RouteContext(false, true, 1 / 60f, 1f));
        _raw.ClearEdges();
        check?.Invoke();
        _f.Runtime.Tick();
    }

    public static TheoryData<string, string> Controls => new()
    {
        { "key", "Key:G" },
        { "mouse", "Mouse:Left" },
        { "pad", "Pad:RightFaceUp" },
        { "wheel", "Wheel:Down" },
        { "stick", "Axis:LeftY-" },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void the_next_control_goes_to_the_waiting_screen_and_nowhere_else(string kind, string expected)
    {
        Wait();
        // The pointer rests on the button, so a mouse press that slipped past the capture would
        // show up as a click.
        _raw.Pointer = _button.Rect.Center;
        switch (kind)
        {
            case "wheel": _raw.Wheel = -1; break;
            // The direction becomes part of the control: -0.9 on LeftY is captured as
            // "Axis:LeftY-", just as a wheel value of -1 becomes "Wheel:Down".
            case "stick": _raw.Axes["LeftY"] = -0.9f; break;
            default:
                InputBinding.TryParse(expected, out var control);
                _raw.Press(control!.Value);
                break;
        }
        // Left mouse would fire and the stick would move the player, so these are the actions that
        // would give a leak away.
        Frame(() => Assert.False(Input.IsDown(GameAction.Fire) || Input.WasPressed(GameAction.Fire) || Input.Move != Vector2.Zero));
        Assert.Equal([expected], _captured.Select(c => c.ToString()));
        Assert.Null(Input.ControlCapture);
        // the mouse button that was taken does not click the button under the pointer when it comes up
        _raw.Release(InputBinding.Mouse("Left"));
        Frame();
        Assert.Equal(0, _presses.Count);
    }

    [Fact]
    public void enter_while_waiting_is_the_control_taken_not_a_press_of_the_focused_button()
    {
        Wait();
        _raw.Press(InputBinding.Key("Enter"));
        Frame();
        Assert.Equal([InputBinding.Key("Enter")], _captured);
        Assert.Equal(0, _presses.Count);
    }

    [Fact]
    public void a_stick_already_pushed_when_the_wait_begins_counts_only_once_it_has_come_back()
    {
        // The stick is already at 1 when the wait begins, so two frames capture nothing. Returning
        // to 0 arms it again, and -0.8 then counts as a new push, taken with its minus sign.
        _raw.Axes["RightX"] = 1f;
        Frame();
        Wait();
        Frame();
        Frame();
        Assert.Empty(_captured);
        _raw.Axes["RightX"] = 0f;
        Frame();
        _raw.Axes["RightX"] = -0.8f;
        Frame();
        Assert.Equal([InputBinding.Axis("RightX-")], _captured);
    }

    [Fact]
    public void a_control_taken_while_waiting_stays_away_from_the_game_until_it_is_let_go()
    {
        Wait();
        _raw.Press(InputBinding.Mouse("Left"));
        Frame();
        // The capture is already over in this frame and the button is merely still held, which
        // must not turn into Fire.
        Frame(() => Assert.False(Input.IsDown(GameAction.Fire)));
        _raw.Release(InputBinding.Mouse("Left"));
        Frame();
        _raw.Press(InputBinding.Mouse("Left"));
        // Without a pointer the new press cannot land on the button, so it has to reach the game
        // as Fire.
        _raw.Pointer = null;
        Frame(() => Assert.True(Input.IsDown(GameAction.Fire)));
    }
}
