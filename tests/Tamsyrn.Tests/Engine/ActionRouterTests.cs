/*
 * Feeds raw key and wheel input through an ActionRouter built for a private enum, and checks which
 * actions come out and whether a pause is asked for. Each case runs its input through the local
 * Frame function, which routes, checks Jump and Halt and then clears the edges, so a tap lasts one
 * frame.
 */
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Settings;

namespace Tamsyrn.Tests.Engine;

/// <summary>The engine routes the actions of any game: here a game of three actions the engine has never heard of.</summary>
public sealed class ActionRouterTests
{
    private enum Acts { Jump, Halt, Closer }

    private static readonly InputBinding Space = InputBinding.Key("Space"), P = InputBinding.Key("P"), WheelUp = InputBinding.Wheel("Up");

    /// <summary>
    /// Closer falls to the last arm, so it is the only action on the wheel.
    /// </summary>
    private static IReadOnlyList<InputBinding> Defaults(Acts a) => a switch
    {
        Acts.Jump => [Space],
        Acts.Halt => [P],
        _ => [WheelUp],
    };

    [Theory]
    [InlineData("tap", true, false, false)]
    [InlineData("pause", false, false, true)]
    [InlineData("pause not allowed", false, true, false)]
    [InlineData("half notches", false, false, false)]
    public void presses_become_the_games_own_actions_and_its_pause_controls_ask_for_a_pause(string what, bool jump, bool halt, bool paused)
    {
        using var f = GameFixture.WithScenes(("S", _ => { }));
        f.Swap("S");
        var pauses = 0;
        f.Runtime.PauseRequested = () => pauses++;
        var router = new ActionRouter<Acts>(pause: Acts.Halt);
        var bindings = new ActionBindings<Acts>(Defaults);
        var raw = new RawInput();
        var closer = 0;
        void Frame(bool mayPause = true)
        {
            router.Route(raw, f.Runtime, bindings, 0.15f, new RouteContext(false, mayPause, 1 / 60f, 1f));
            if (f.Runtime.Input.WasPressed(Acts.Closer)) closer++;
            Assert.Equal(jump, f.Runtime.Input.WasPressed(Acts.Jump));
            Assert.Equal(halt, f.Runtime.Input.WasPressed(Acts.Halt));
            raw.ClearEdges();
        }

        switch (what)
        {
            case "tap": raw.Tap(Space); Frame(); break;
            case "pause": raw.Tap(P); Frame(); break;
            // The same key as in the case before: when pausing is not allowed the press arrives as
            // the ordinary Halt action and PauseRequested is not called.
            case "pause not allowed": raw.Tap(P); Frame(mayPause: false); break;
            default:
                // two half notches of a touchpad make one whole notch on the second frame
                raw.Wheel = 0.5f;
                Frame();
                // The first 0.5 is held back, not rounded up; the second brings the sum to 1 and
                // gives one press. The remainder lives between calls, so both frames must use the
                // same router.
                Assert.Equal(0, closer);
                raw.Wheel = 0.5f;
                Frame();
                Assert.Equal(1, closer);
                break;
        }
        Assert.Equal(paused ? 1 : 0, pauses);
        Assert.Equal(paused, router.PauseAsked);
    }
}
