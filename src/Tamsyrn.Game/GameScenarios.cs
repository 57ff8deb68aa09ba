using Tamsyrn.Engine.Scenarios;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game;

/// <summary>The scenario host of the game: its scenes, its types and the commands the game adds.</summary>
public static class GameScenarios
{
    /// <summary>Commands the game adds to scripts: every <see cref="IScenarioCommand"/> with a parameterless constructor in the game.</summary>
    public static IReadOnlyList<IScenarioCommand> Commands { get; } = typeof(GameApp).Assembly.GetTypes()
        .Where(t => typeof(IScenarioCommand).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
        .OrderBy(t => t.FullName, StringComparer.Ordinal)
        .Select(t => (IScenarioCommand)Activator.CreateInstance(t)!)
        .ToList();

    public static ScenarioHost CreateHost(Func<IPreferenceStore> openStore, int seed = 0, IEnumerable<IScenarioCommand>? extra = null, Action<Tamsyrn.Engine.Runtime>? frame = null) => new()
    {
        CreateRuntime = (store, services, s) => GameApp.CreateRuntime(store, services, s),
        FirstScene = GameApp.FirstScene,
        Assemblies = GameApp.Assemblies,
        OpenStore = openStore,
        Commands = Commands.Concat(extra ?? []).ToList(),
        NewSettings = () => new GameSettings(),
        Frame = frame,
        Seed = seed,
    };
}
