using Tamsyrn.Engine;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Scenarios;
using Tamsyrn.Engine.Scenes;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Tests.Scenarios;

/// <summary>A tiny counter with a static instance, a button, a label and a delayed call.</summary>
public sealed class ProbeCounter : Component
{
    private static readonly InstanceSlot<ProbeCounter> s_instance = new();
    public static ProbeCounter? Instance => s_instance.Value;

    public UiText? Label;
    public SceneObject? Panel;
    private int hits;

    protected override void OnCreated() => s_instance.Set(this);

    public void Bump()
    {
        hits++;
        Prefs.SetInt("Bumps", hits);
        if (Label is not null) Label.Text = hits.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Runtime.Log.Game("bumped");
        Invoke(Later, 2f);
    }

    public void Add(int n) => Prefs.SetInt("Bumps", Prefs.GetInt("Bumps") + n);

    private void Later() => Runtime.Log.Game("later");
}

public sealed class ScenarioRunnerTests
{
    private static ScenarioHost Host(bool covered = false) => new()
    {
        CreateRuntime = (store, services, seed) =>
        {
            var registry = new SceneRegistry();
            registry.Register("Start", scene =>
            {
                var canvasObj = scene.Create("Canvas");
                canvasObj.Add<Canvas>();
                var label = new SceneObject(scene, "Label", canvasObj).Add(new UiText { Text = "0" });
                var buttonObj = new SceneObject(scene, "BumpButton", canvasObj);
                var counterObj = scene.Create("Counter");
                var counter = counterObj.Add(new ProbeCounter { Label = label, Panel = buttonObj });
                buttonObj.Add(new Button { Size = new(200, 60) }).OnClick.Call(counter.Bump);
                new SceneObject(scene, "AddButton", canvasObj).Add(new Button { Position = new(0, 200) }).OnClick.Call(counter.Add, 5);
                if (covered) new SceneObject(scene, "Cover", canvasObj).Add(new UiPanel { Size = new(300, 300) });
            });
            registry.Register("Other", _ => { });
            return new Runtime(store, registry, services, seed) { ContainExceptions = true };
        },
        FirstScene = "Start",
        Assemblies = [typeof(ProbeCounter).Assembly, typeof(Runtime).Assembly],
        OpenStore = () => new MemoryPreferenceStore(),
    };

    private static ScenarioResult Run(string text, bool covered = false) =>
        new ScenarioRunner(Host(covered)).RunText("t.scn", text);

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
        var pressed = Run("run 0.1\npress ProbeCounter.Bump\n", covered: true);
        Assert.Equal(1, pressed.ExitCode);
        Assert.Contains("covered by Canvas/Cover", pressed.Output);
        var expected = Run("run 0.1\nexpect button ProbeCounter.Bump disabled\nexpect button ProbeCounter.Add 5 enabled\n", covered: true);
        Assert.True(expected.ExitCode == 0, expected.Output);
    }

    [Fact]
    public void relaunch_keeps_the_store_and_starts_again_at_the_first_scene()
    {
        var result = Run("run 0.1\npress ProbeCounter.Bump\nload Other\nrelaunch\nexpect scene Start\nexpect pref Bumps 1\n");
        Assert.True(result.ExitCode == 0, result.Output);
    }
}
