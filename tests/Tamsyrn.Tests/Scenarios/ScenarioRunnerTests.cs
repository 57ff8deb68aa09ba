/*
 * Runs short scripts through ScenarioRunner against a tiny in-memory game and checks the exit
 * code, the output and the state left behind. Host builds that game: a Start scene where two
 * buttons call ProbeCounter, an empty Other scene, and the extra commands declared here. Most
 * tests go through Run, while those about due work build the runner themselves to pass a
 * SlowAnswer and a frame callback. What a script can't report is left in OtherEngineCommand.Other,
 * SlowAnswer and the list of frames for the asserts to read.
 */
using Tamsyrn.Engine;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Scenarios;
using Tamsyrn.Engine.Scenes;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Tests.Scenarios;

/// <summary>A tiny counter with a static instance, a button, a label and a delayed call.</summary>
public sealed class ProbeCounter : Component
{
    private static readonly InstanceSlot<ProbeCounter> Slot = new();
    public static ProbeCounter? Instance => Slot.Value;

    public UiText? Label;
    public SceneObject? Panel;
    private int _hits;

    protected override void OnCreated() => Slot.Set(this);

    /// <summary>
    /// Leaves a trace in each place a script can look: the preference, the label, the log at once
    /// and the log again after a delay. The first press gives Bumps = 1, the label "1" and
    /// "bumped".
    /// </summary>
    public void Bump()
    {
        _hits++;
        // Stores this component's own count, not the stored value plus one, so a counter made by a
        // new scene starts again at 1.
        Prefs.SetInt("Bumps", _hits);
        if (Label is not null) Label.Text = _hits.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Runtime.Log.Game("bumped");
        // The delay is game time: a script sees no "later" right after the press, and finds it
        // after `run 2`.
        Invoke(Later, 2f);
    }

    /// <summary>
    /// Builds on the stored value, unlike Bump, so two presses of Add 5 on an empty store give 0 +
    /// 5 + 5 = 10. The label stays as it was.
    /// </summary>
    public void Add(int n) => Prefs.SetInt("Bumps", Prefs.GetInt("Bumps") + n);

    private void Later() => Runtime.Log.Game("later");
}

/// <summary><c>offline</c> turns the network off for the rest of the run; every launch applies it.</summary>
public sealed class OfflineCommand : IScenarioCommand, IScenarioLaunchHook
{
    /// <summary>
    /// Kept in the run settings and not in the runtime, because a relaunch makes a new runtime and
    /// would lose it.
    /// </summary>
    public sealed class Setting
    {
        public bool Offline;
        public int Launches;
    }

    public IReadOnlyList<string> Name { get; } = ["offline"];
    public bool IsExpectation => false;
    public string? Validate(IReadOnlyList<string> args, ScenarioContext context) => args.Count == 0 ? null : "usage: offline";

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        // The setting serves later launches; the running game has already had its launch hook, so
        // its network is switched here as well. The cast needs the host's network service to be a
        // FixedNetworkStatus.
        context.RunSettings.Get<Setting>().Offline = true;
        ((FixedNetworkStatus)context.Runtime.Services.Network).IsReachable = false;
        return null;
    }

    /// <summary>
    /// Runs for the first launch too, so Launches is 1 before the first step and 3 after two
    /// relaunches. The network is set from the setting each time, since the new runtime knows
    /// nothing of an earlier `offline`.
    /// </summary>
    public void Launched(ScenarioContext context)
    {
        var setting = context.RunSettings.Get<Setting>();
        setting.Launches++;
        ((FixedNetworkStatus)context.Runtime.Services.Network).IsReachable = !setting.Offline;
    }
}

/// <summary><c>expect reachable true|false</c>, and <c>expect launches N</c>.</summary>
public sealed class ExpectReachableCommand : IScenarioCommand
{
    public IReadOnlyList<string> Name { get; } = ["expect", "reachable"];
    public bool IsExpectation => true;
    /// <summary>
    /// Both values stand on one line: `expect reachable false 2` wants the network down and two
    /// launches so far. The second is checked as a count before the script runs.
    /// </summary>
    public string? Validate(IReadOnlyList<string> args, ScenarioContext context) => args.Count == 2 ? ScenarioArgs.Count(args[1]) : "usage: expect reachable true|false LAUNCHES";

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        // Boolean text is "True" or "False" in .NET, so it is lowered to match the script's word.
        var reachable = context.Runtime.Services.Network.IsReachable.ToString().ToLowerInvariant();
        // Find may give null when no setting was stored, which counts as zero launches.
        var launches = context.RunSettings.Find<OfflineCommand.Setting>()?.Launches ?? 0;
        return reachable == args[0] && launches == ScenarioArgs.ParseInt(args[1]) ? null : $"expected {args[0]} after {args[1]} launches, saw {reachable} after {launches}";
    }
}

/// <summary>
/// <c>expect other engine</c>: starts a second game on this thread, which makes itself the current one (an
/// expectation, so no end of frame of the script's game follows it).
/// </summary>
public sealed class OtherEngineCommand : IScenarioCommand
{
    /// <summary>
    /// Static because Host creates the command out of the test's reach; the test disposes of the
    /// engine through it.
    /// </summary>
    public static Runtime? Other;
    public IReadOnlyList<string> Name { get; } = ["expect", "other", "engine"];
    public bool IsExpectation => true;
    public string? Validate(IReadOnlyList<string> args, ScenarioContext context) => args.Count == 0 ? null : "usage: expect other engine";

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        Other = new Runtime(new MemoryPreferenceStore(), new SceneRegistry());
        return Runtime.Current == Other ? null : "expected the new engine to be current";
    }
}

/// <summary><c>expect entered</c>: the step runs with the script's own engine current.</summary>
public sealed class ExpectEnteredCommand : IScenarioCommand
{
    public IReadOnlyList<string> Name { get; } = ["expect", "entered"];
    public bool IsExpectation => true;
    public string? Validate(IReadOnlyList<string> args, ScenarioContext context) => args.Count == 0 ? null : "usage: expect entered";
    public string? Execute(IReadOnlyList<string> args, ScenarioContext context) =>
        Runtime.Current == context.Runtime ? null : "expected the script's engine to be current, saw another";
}

/// <summary>Work that lands on another thread a little after it is first asked for (as a loopback answer would).</summary>
public sealed class SlowAnswer(int milliseconds) : IScenarioDueWork
{
    /// <summary>
    /// Made on the first ask and returned again on later ones, so the delay starts only once.
    /// </summary>
    private Task? _task;
    /// <summary>
    /// Volatile because the continuation sets it on another thread while the frame callback reads
    /// it.
    /// </summary>
    public volatile bool Landed;
    /// <summary>
    /// Counts each call of Due, including those that get the same task back.
    /// </summary>
    public int Asked;

    public Task? Due(ScenarioContext context)
    {
        Asked++;
        // A negative delay gives a task that never completes. Otherwise the returned task is the
        // continuation itself, so once it has completed Landed is already true.
        return _task ??= milliseconds < 0 ? new TaskCompletionSource().Task : Task.Delay(milliseconds).ContinueWith(_ => Landed = true);
    }
}

public sealed class ScenarioRunnerTests
{
    /// <summary>
    /// Describes the game for one runner. `covered` lays a panel over the Bump button, and
    /// `framesSawWork` needs `work` as well, because the frame callback reads it without a null
    /// check. The timeout bounds the wait for due work, 5 seconds unless a test shortens it.
    /// </summary>
    private static ScenarioHost Host(bool covered = false, SlowAnswer? work = null, List<bool>? framesSawWork = null, int dueWorkMilliseconds = 5000) => new()
    {
        Commands = [new OfflineCommand(), new ExpectReachableCommand(), new OtherEngineCommand(), new ExpectEnteredCommand()],
        DueWork = work is null ? [] : [work],
        DueWorkTimeout = TimeSpan.FromMilliseconds(dueWorkMilliseconds),
        Frame = framesSawWork is null ? null : rt =>
        {
            // Noted before the tick, so each entry tells whether the work had landed when its
            // frame began. The callback has to tick the runtime itself.
            framesSawWork.Add(work!.Landed);
            rt.Tick();
        },
        CreateRuntime = (store, services, seed) =>
        {
            var registry = new SceneRegistry();
            registry.Register("Start", scene =>
            {
                var canvasObj = scene.Create("Canvas");
                canvasObj.Add<Canvas>();
                var label = new SceneObject(scene, "Label", canvasObj).Add(new UiText { Text = "0" });
                // The button's object comes before the counter, which takes it as Panel; its
                // Button is added afterwards, because the click handler needs the counter.
                var buttonObj = new SceneObject(scene, "BumpButton", canvasObj);
                var counterObj = scene.Create("Counter");
                var counter = counterObj.Add(new ProbeCounter { Label = label, Panel = buttonObj });
                buttonObj.Add(new Button { Size = new(200, 60) }).OnClick.Call(counter.Bump);
                // The bound argument is part of how a script finds the button: `ProbeCounter.Add
                // 5` matches this one, while `ProbeCounter.Add 6` is reported missing.
                new SceneObject(scene, "AddButton", canvasObj).Add(new Button { Position = new(0, 200) }).OnClick.Call(counter.Add, 5);
                // Covers the Bump button but not the Add button 200 units away, which must stay
                // enabled.
                if (covered) new SceneObject(scene, "Cover", canvasObj).Add(new UiPanel { Size = new(300, 300) });
            });
            registry.Register("Other", _ => { });
            return new Runtime(store, registry, services, seed) { ContainExceptions = true };
        },
        FirstScene = "Start",
        Assemblies = [typeof(ProbeCounter).Assembly, typeof(Runtime).Assembly],
        OpenStore = () => new MemoryPreferenceStore(),
    };

    /// <summary>
    /// The name given here is the prefix of the messages, as in "t.scn:2:".
    /// </summary>
    private static ScenarioResult Run(string text, bool covered = false) =>
        new ScenarioRunner(Host(covered)).RunText("t.scn", text);

    [Fact]
    public void each_step_enters_the_scripts_own_engine_whatever_ran_on_the_thread_before_it()
    {
        // Each `expect other engine` leaves a foreign engine current. The next step, once `expect
        // entered` and once `press`, works only if the runner enters the script's engine again
        // first. The press is no expectation, so four are counted.
        var result = Run("frames 1\nexpect other engine\nexpect entered\nexpect other engine\npress ProbeCounter.Bump\nexpect entered\n");
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Equal(4, result.Passed);
        OtherEngineCommand.Other?.Dispose();
    }

    public static TheoryData<string, int, string> Scripts => new()
    {
        { "run 0.1\nexpect scene Start\n", 0, "1 passed, 0 failed" },
        { "fly away\n", 2, "t.scn:1: unknown command \"fly\"" },
        { "run 1\npress Nobody.Bump\n", 2, "t.scn:2: unknown type \"Nobody\"" },
        { "run 1\npress ProbeCounter.Jump\n", 2, "ProbeCounter has no handler \"Jump\"" },
        { "run 1\nexpect text ProbeCounter.Nothing \"x\"\n", 2, "ProbeCounter has no field \"Nothing\"" },
        { "run 1\nseed 4\n", 2, "seed is allowed only before" },
        { "pref set Bumps 12x\n", 2, "\"12x\" is not a 32-bit integer" },
        { "expect pref \"Game Type\" 0 # spaces in keys are quoted\nrun 0.1\nexpect pref Bumps 1\n", 1, "t.scn:3: expected \"Bumps\" = 1, saw 0" },
        { "run 0.1\npress ProbeCounter.Bump\nexpect pref Bumps 1\nexpect text ProbeCounter.Label \"1\"\nexpect log \"bumped\"\nexpect no log \"later\"\nrun 2\nexpect log \"later\"\n", 0, "5 passed, 0 failed" },
        { "run 0.1\npress ProbeCounter.Add 5\npress ProbeCounter.Add 5\nexpect pref Bumps 10\nexpect button ProbeCounter.Add 6 missing\n", 0, "2 passed" },
        { "run 0.1\nexpect active ProbeCounter.Panel\nexpect visible ProbeCounter.Panel\nexpect enabled ProbeCounter.Label Canvas\n", 1, "expected a Canvas on Canvas/Label, saw none" },
        { "run 0.1\nload Other\nexpect scene Other\nexpect no log \"bumped\"\n", 0, "2 passed" },
        { "load Nowhere\n", 1, "expected scene \"Nowhere\" to exist" },
        { "run 0.1\nexpect event level_start level_index=3\n", 1, "expected event \"level_start\", saw none" },
        { "run 0.1\nexpect text ProbeCounter.Label \"unclosed\n", 2, "unclosed quote" },
        // more than a day of game time, or a negative one, is refused before anything runs
        { "run -1\n", 2, "t.scn:1: \"-1\" is not a time from 0 to 86400 seconds (a day)" },
        { "run 0.1\nrun 86401\n", 2, "t.scn:2: \"86401\" is not a time from 0 to 86400 seconds" },
        { "run 1e300\n", 2, "is not a time from 0 to 86400 seconds" },
        { "frames 5184001\n", 2, "t.scn:1: \"5184001\" is not a number of frames from 0 to 5184000 (a day)" },
        { "frames -1\n", 2, "is not a number of frames" },
        { "run 0\nframes 0\nexpect scene Start\n", 0, "1 passed, 0 failed" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void scripts_pass_fail_or_are_refused_with_a_line_number(string script, int exitCode, string output)
    {
        var result = Run(script);
        Assert.True(exitCode == result.ExitCode, result.Output);
        Assert.Contains(output, result.Output);
    }

    [Fact]
    public void press_names_what_covers_a_button_and_expect_button_reports_it_disabled()
    {
        // A press on a covered button is a failed step, hence exit code 1, and the message gives
        // the scene path of the cover.
        var pressed = Run("run 0.1\npress ProbeCounter.Bump\n", covered: true);
        Assert.Equal(1, pressed.ExitCode);
        Assert.Contains("covered by Canvas/Cover", pressed.Output);
        var expected = Run("run 0.1\nexpect button ProbeCounter.Bump disabled\nexpect button ProbeCounter.Add 5 enabled\n", covered: true);
        Assert.True(expected.ExitCode == 0, expected.Output);
    }

    [Fact]
    public void relaunch_keeps_the_store_and_starts_again_at_the_first_scene()
    {
        // Loading Other first makes `expect scene Start` prove the restart. OpenStore returns a
        // new empty store on each call, so Bumps is still 1 only if the relaunch reuses the first
        // one.
        var result = Run("run 0.1\npress ProbeCounter.Bump\nload Other\nrelaunch\nexpect scene Start\nexpect pref Bumps 1\n");
        Assert.True(result.ExitCode == 0, result.Output);
    }

    /// <summary>
    /// The first script shows that `offline` acts at once, with the count still at 1, and holds
    /// after the relaunch. The second goes through two relaunches, making three launches.
    /// </summary>
    [Theory]
    [InlineData("run 0.1\nexpect reachable true 1\noffline\nexpect reachable false 1\nrelaunch\nexpect reachable false 2\n")]
    [InlineData("offline\nrelaunch\nrelaunch\nexpect reachable false 3\n")]
    public void run_settings_outlive_a_relaunch_and_every_launch_applies_them(string script)
    {
        var result = Run(script);
        Assert.True(result.ExitCode == 0, result.Output);
    }

    [Fact]
    public void due_work_lands_before_the_frame_that_follows()
    {
        // The answer needs 30 ms, far longer than a frame of this small game, so a true first
        // entry shows that the runner waited for the task before that frame.
        var work = new SlowAnswer(30);
        var frames = new List<bool>();
        var result = new ScenarioRunner(Host(work: work, framesSawWork: frames)).RunText("t.scn", "frames 3\n");
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Equal([true, true, true], frames);
    }

    [Fact]
    public void due_work_that_never_lands_is_given_up_once_and_the_run_goes_on()
    {
        // This work never completes, so only the 50 ms timeout lets the run go on. All twenty
        // frames still happen, and the work is still asked for once before each.
        var work = new SlowAnswer(-1);
        var frames = new List<bool>();
        var result = new ScenarioRunner(Host(work: work, framesSawWork: frames, dueWorkMilliseconds: 50)).RunText("t.scn", "frames 20\nexpect scene Start\n");
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Equal(20, frames.Count);
        Assert.Equal(20, work.Asked);
    }
}
