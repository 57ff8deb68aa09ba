using Tamsyrn.Engine.Scenarios;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;
using Tamsyrn.Game.Menus;
using Tamsyrn.Game.Missions;
using Tamsyrn.Game.Promo;

namespace Tamsyrn.Game;

/// <summary>The scenario host of the game: its scenes, its types and the commands the game adds.</summary>
public static class GameScenarios
{
    /// <summary>
    /// Commands the game adds to scripts. A new command is listed here, in this one place: the list is written out
    /// rather than found by a type scan so that the native build keeps exactly these commands (a test checks that
    /// every command class of the game is listed).
    /// </summary>
    public static IReadOnlyList<IScenarioCommand> Commands { get; } =
    [
        new AdCommand(),
        new AdsSettingCommand(),
        new ExpectAdCommand(),
        new ExpectFieldCommand(),
        new NetworkCommand(),
        new RemoteCommand(),
        new KitAimCommand(),
        new KitExpectAliveCommand(),
        new KitExpectHpCommand(),
        new KitExpectWeaponCommand(),
        new KitExpectCarriedCommand(),
        new KitExpectShotsCommand(),
        new KitFireCommand(),
        new KitHeadshotCommand(),
        new KitHurtCommand(),
        new KitKillCommand(),
        new KitWindCommand(),
        new KitZeroCommand(),
        new KitExpectBulletsCommand(),
        new ExpectStarsCommand(),
        new ControlCommand(),
        new ExpectSettingCommand(),
        new SettingCommand(),
        new WaitUntilCommand(),
        new ImageServeCommand(),
        new Ads.Vast.VastServeCommand(),
        new Ads.Vast.ExpectVastCommand(),
        new AppsInstalledCommand(),
        new ExpectBannerCommand(),
        new ExpectEventBannerCommand(),
        new TapCommand(),
    ];

    /// <param name="prepare">Runs on each launch's services before the engine is made (a durable queue for the events).</param>
    public static ScenarioHost CreateHost(Func<IPreferenceStore> openStore, int seed = 0, IEnumerable<IScenarioCommand>? extra = null, Action<Tamsyrn.Engine.Runtime>? frame = null,
        Action<Tamsyrn.Engine.Platform.PlatformServices>? prepare = null) => new()
        {
            CreateRuntime = (store, services, s) =>
            {
                prepare?.Invoke(services);
                return GameApp.CreateRuntime(store, services, s);
            },
            FirstScene = GameApp.FirstScene,
            Assemblies = GameApp.Assemblies,
            OpenStore = openStore,
            Commands = Commands.Concat(extra ?? []).ToList(),
            NewSettings = () => new GameSettings(),
            Frame = frame,
            Seed = seed,
        };
}
