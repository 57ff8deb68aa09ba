using System.Reflection;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Storage;

namespace Tamsyrn.Engine.Scenarios;

/// <summary>What a scenario run needs from the game and its host.</summary>
public sealed class ScenarioHost
{
    /// <summary>Creates the engine instance for one launch (the runner loads the first scene).</summary>
    public required Func<IPreferenceStore, PlatformServices, int, Runtime> CreateRuntime { get; init; }

    public required string FirstScene { get; init; }

    /// <summary>Assemblies whose component types scripts may name.</summary>
    public required IReadOnlyList<Assembly> Assemblies { get; init; }

    /// <summary>Opens the store the run uses (a fresh temporary one unless a data folder was given).</summary>
    public required Func<IPreferenceStore> OpenStore { get; init; }

    /// <summary>Extra commands (the shooter kit's, the window host's); they are matched before the built-in ones.</summary>
    public IReadOnlyList<IScenarioCommand> Commands { get; init; } = [];

    /// <summary>Work the runner waits for before each frame, besides the commands that are <see cref="IScenarioDueWork"/>.</summary>
    public IReadOnlyList<IScenarioDueWork> DueWork { get; init; } = [];

    /// <summary>The longest wall time the runner waits for one piece of due work before a frame.</summary>
    public TimeSpan DueWorkTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Called after each launch, besides the commands that are <see cref="IScenarioLaunchHook"/>.</summary>
    public IReadOnlyList<IScenarioLaunchHook> LaunchHooks { get; init; } = [];

    /// <summary>The player's settings a run starts with (the game's settings type); they outlive a relaunch.</summary>
    public Func<Settings.DesktopSettings> NewSettings { get; init; } = () => new Settings.DesktopSettings();

    /// <summary>
    /// The store a run's settings live in when the host already has one that its game plays with (a window's), so
    /// that what a script sets reaches that game; null: a store of <see cref="NewSettings"/> in memory.
    /// </summary>
    public Settings.SettingsStore? Settings { get; init; }

    /// <summary>Runs one frame; the window host draws too. Default: a headless tick.</summary>
    public Action<Runtime>? Frame { get; init; }

    /// <summary>Initial seed when the script sets none.</summary>
    public int Seed { get; init; }
}

public sealed record ScenarioResult(int ExitCode, int Passed, string Output);
