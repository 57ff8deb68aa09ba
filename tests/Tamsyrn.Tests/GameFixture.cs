using System.Globalization;
using System.Numerics;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Scenarios;
using Tamsyrn.Engine.Scenes;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Tests;

/// <summary>
/// One engine instance for a test, driven frame by frame: an in-memory store, the game's settings in memory, the
/// recording services scripts use and a quiet log. Made with the scenes a test builds (<see cref="WithScenes"/>),
/// the player rig in an empty scene (<see cref="Kit"/>), or the game's own scenes (<see cref="Menus"/>,
/// <see cref="Missions"/>). Buttons are pressed through the UI hit test, as a player would.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    /// <summary>Sure-footed enemies: they see far, react at once and never miss.</summary>
    public static readonly DifficultyRow Deadly = EnemyTable.Default.Difficulty("Elite") with
    {
        Id = "Deadly",
        Accuracy = 1f,
        ReactionTime = 0.1f,
        BurstPause = 0.5f,
        SightRange = 600f,
        Awareness = 20f,
        Damage = 10,
    };

    private PlayerRigParts? _parts;
    private EnemyGroup? _group;

    private GameFixture(MemoryPreferenceStore prefs, SettingsStore? settings, Func<GameFixture, Runtime> create)
    {
        Prefs = prefs;
        Services = ScriptServices.Create(settings ?? new SettingsStore(new GameSettings()));
        Runtime = create(this);
        Runtime.ContainExceptions = false;
    }

    /// <summary>An engine instance with the scenes the test builds (nothing loaded yet).</summary>
    public static GameFixture WithScenes(params (string Name, Action<Scene> Build)[] scenes) =>
        new(new MemoryPreferenceStore(), null, f =>
        {
            foreach (var (name, build) in scenes) f.Registry.Register(name, build);
            return new Runtime(f.Prefs, f.Registry, f.Services, log: Quiet());
        });

    /// <summary>A running scene with the player rig at the origin facing +Z and an empty enemy group.</summary>
    public static GameFixture Kit(Action<Scene>? build = null, int grenades = 0, Action<IPreferenceStore>? prefs = null, PlayerRigOptions? options = null)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("Grenade", grenades);
        prefs?.Invoke(store);
        var fixture = new GameFixture(store, null, f =>
        {
            f.Registry.Register("KitTest", scene =>
            {
                f._parts = PlayerRig.Build(scene, null, options ?? new PlayerRigOptions { Position = Vector3.Zero, Yaw = 0f });
                f._group = EnemyFactory.CreateGroup(scene, null, "Enemies", Deadly, kit: f._parts.Kit);
                build?.Invoke(scene);
            });
            return new Runtime(f.Prefs, f.Registry, f.Services, log: Quiet());
        });
        fixture.Swap("KitTest");
        return fixture;
    }

    /// <summary>The game with its real scenes (an empty stand-in where the mission scene is not part of the build).</summary>
    public static GameFixture Menus(MemoryPreferenceStore? store = null, int seed = 1, SettingsStore? settings = null) =>
        new(store ?? new MemoryPreferenceStore(), settings, f =>
        {
            var registry = GameApp.CreateRegistry();
            if (!registry.Contains("Environment")) registry.Register("Environment", _ => { });
            return new Runtime(f.Prefs, registry, f.Services, seed, Quiet());
        });

    /// <summary>The game as it starts, with these values in its store.</summary>
    public static GameFixture Missions(params (string Key, int Value)[] prefs)
    {
        var store = new MemoryPreferenceStore();
        foreach (var (key, value) in prefs) store.SetInt(key, value);
        return new(store, null, f => GameApp.CreateRuntime(f.Prefs, f.Services, seed: 7, log: Quiet()));
    }

    private static Log Quiet() => new() { ToStandardError = false };

    public MemoryPreferenceStore Prefs { get; }
    public PlatformServices Services { get; }
    public Runtime Runtime { get; }

    /// <summary>Where <see cref="WithScenes"/> and <see cref="Kit"/> put their scenes.</summary>
    public SceneRegistry Registry { get; } = new();

    public Scene Scene => Runtime.Scene!;
    public string? SceneName => Runtime.Scene?.Name;
    public string? Loading => Runtime.Scenes.Loading;
    public InputState Input => Runtime.Input;
    public RecordingAnalytics Analytics => (RecordingAnalytics)Services.Analytics;
    public RecordingAudio Audio => (RecordingAudio)Services.Audio;

    public int this[string key]
    {
        get => Prefs.GetInt(key);
        set => Prefs.SetInt(key, value);
    }

    // ---------- scenes and time ----------

    /// <summary>Swaps to a scene at once, without running a frame.</summary>
    public void Swap(string name)
    {
        Runtime.Scenes.Load(name);
        Runtime.EndOfFrame(frameEnded: false);
    }

    /// <summary>Loads a scene at once, as a script's load does: the swap, then one frame.</summary>
    public GameFixture Load(string scene = "Environment")
    {
        Runtime.MakeCurrent();
        Swap(scene);
        Frames(1);
        return this;
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            // as a script run does: background work due by the next frame is there at its start
            Runtime.WaitForDueWork(TimeSpan.FromSeconds(5));
            Runtime.Tick();
        }
    }

    public void Seconds(double s) => Frames((int)Math.Round(s * 60));

    // ---------- finding things ----------

    /// <summary>The one active component of the kind (or the only one).</summary>
    public T Get<T>() where T : Component
    {
        var all = Runtime.FindAll<T>();
        var active = all.Where(c => c.Owner.ActiveInHierarchy).ToList();
        return active.Count == 1 ? active[0] : all.Single();
    }

    public T Only<T>() where T : class => Assert.Single(Runtime.FindAll<T>());

    public List<string> GameLog => Runtime.Log.Lines.Where(l => l.Channel == LogChannel.Game).Select(l => l.Text).ToList();

    public int EventCount(string name) => Analytics.Events.Count(e => e.Name == name);

    // ---------- the player's hands ----------

    /// <summary>The buttons bound to a handler.</summary>
    public List<Button> Bound(string type, string handler) => Runtime.Ui.ButtonsBoundTo(type, handler, null);

    /// <summary>Presses the top-most pressable button bound to the handler; fails when none can be pressed.</summary>
    public void Press(Action handler, object? argument = null) => Press(handler.Target!.GetType().Name, handler.Method.Name, Text(argument));

    /// <summary>Presses the top-most pressable button bound to a handler that takes an argument, with that argument.</summary>
    public void Press<T>(Action<T> handler, T argument) => Press(handler.Target!.GetType().Name, handler.Method.Name, Text(argument));

    /// <summary>Presses the top-most pressable button bound to <c>type.handler</c>; fails when none can be pressed.</summary>
    public void Press(string type, string handler) => Press(type, handler, null);

    private void Press(string type, string method, string? arg)
    {
        Runtime.MakeCurrent();
        var buttons = Runtime.Ui.ButtonsBoundTo(type, method, arg);
        Assert.True(buttons.Count > 0, $"no button is bound to {type}.{method}");
        var reasons = new List<string>();
        foreach (var b in buttons)
        {
            var why = Runtime.Ui.WhyNotPressable(b);
            if (why is not null) { reasons.Add(why); continue; }
            Runtime.Ui.Click(b.Rect.Center);
            Runtime.EndOfFrame(frameEnded: false);
            return;
        }
        Assert.Fail($"{type}.{method} cannot be pressed: {string.Join("; ", reasons)}");
    }

    /// <summary>Why no button bound to the handler can be pressed ("missing" when none is bound), or null when one can.</summary>
    public string? WhyNot(Action handler, object? argument = null) => WhyNot(handler.Target!.GetType().Name, handler.Method.Name, Text(argument));

    /// <summary>Why no button bound to <c>type.handler</c> can be pressed, or null when one can.</summary>
    public string? WhyNot(string type, string handler) => WhyNot(type, handler, null);

    private string? WhyNot(string type, string method, string? arg)
    {
        var buttons = Runtime.Ui.ButtonsBoundTo(type, method, arg);
        if (buttons.Count == 0) return "missing";
        foreach (var b in buttons)
            if (Runtime.Ui.WhyNotPressable(b) is null) return null;
        return Runtime.Ui.WhyNotPressable(buttons[0]);
    }

    public void Key(string key)
    {
        Runtime.MakeCurrent();
        Runtime.Ui.HandleKey(key);
        Runtime.EndOfFrame(frameEnded: false);
    }

    private static string? Text(object? argument) =>
        argument is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : argument?.ToString();

    // ---------- the kit's rig (Kit only) ----------

    public PlayerRigParts Parts => _parts ?? throw new InvalidOperationException("made without the player rig (use GameFixture.Kit)");
    public EnemyGroup Group => _group ?? throw new InvalidOperationException("made without the player rig (use GameFixture.Kit)");
    public PlayerWeapons Weapons => Parts.Weapons;
    public KitStats Stats => Parts.Kit.Stats;

    /// <summary>Plays until the weapon in hand is up.</summary>
    public void Ready() => Seconds(0.6);

    /// <summary>A soldier of the test group at <paramref name="position"/>, facing the player.</summary>
    public Soldier Enemy(Vector3 position, DifficultyRow? difficulty = null)
    {
        Runtime.MakeCurrent();
        var yaw = MathF.Atan2(-position.X, -position.Z) * 180f / MathF.PI;
        return EnemyFactory.Spawn(Group, new EnemyPlacement(position, yaw) { Difficulty = difficulty });
    }

    /// <summary>Puts slot <paramref name="slot"/> in hand and waits for it to come up.</summary>
    public KitWeapon Hold(int slot)
    {
        Runtime.MakeCurrent();
        Weapons.Select(slot);
        Ready();
        return Weapons.CurrentWeapon!;
    }

    public void Dispose() => Runtime.Dispose();
}
