using Tamsyrn.Engine;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Scenarios;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Game;
using Tamsyrn.Game.Core;
using Tamsyrn.Storage;

namespace Tamsyrn.Desktop.Cli;

/// <summary>Starts the game the way the command line asked: in a window, headless, or running a script.</summary>
public static class Launcher
{
    public static int Launch(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (options.Headless && options.Script is not null) return RunScriptHeadless(options, stdout, stderr);
        if (options.Headless) return RunHeadless(options, stderr);
        return WindowLauncher.Run(options, stdout, stderr);
    }

    /// <summary>
    /// Runs a scenario script headless. Without --data-dir it uses a fresh temporary store that is removed after.
    /// </summary>
    public static int RunScriptHeadless(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        var temp = options.DataDir is null ? Directory.CreateTempSubdirectory("tamsyrn-scenario-").FullName : null;
        var folder = options.DataDir ?? temp!;
        try
        {
            string resolved;
            try
            {
                resolved = DataFolder.Resolve(folder);
            }
            catch (DataFolderUnavailableException e)
            {
                stderr.WriteLine(e.Message);
                return CommandLine.UsageError;
            }
            // a script run queues its events in its own data folder, and sends them when a collector is named
            using var queue = AnalyticsQueue.Open(resolved, line => stderr.WriteLine(line), TimeProvider.System);
            using var upload = options.AnalyticsEndpoint is null ? null
                : AnalyticsUpload.Start(resolved, queue, options.AnalyticsEndpoint, AnalyticsUpload.PlayerSettings(options.ConfigDir, line => stderr.WriteLine(line)), line => stderr.WriteLine(line));
            var host = GameScenarios.CreateHost(() => SqlitePreferenceStore.Open(resolved, line => stderr.WriteLine(line)), options.Seed,
                prepare: services => QueueEvents(services, queue));
            return RunAndReport(host, options.Script!, stdout, stderr);
        }
        finally
        {
            if (temp is not null)
                try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Sends a launch's events (behind a script's recorder, if any) into <paramref name="queue"/>.</summary>
    internal static void QueueEvents(PlatformServices services, AnalyticsQueue? queue)
    {
        if (queue is null) return;
        var analytics = services.Analytics is RecordingAnalytics { Output: { } behind } ? behind : services.Analytics;
        if (analytics is HeadlessAnalytics headless) headless.Sink = queue.Enqueue;
    }

    /// <summary>Runs a script and prints its result: the summary on standard output, a failure on standard error.</summary>
    internal static int RunAndReport(ScenarioHost host, string script, TextWriter stdout, TextWriter stderr)
    {
        ScenarioResult result;
        try
        {
            result = new ScenarioRunner(host).Run(script);
        }
        catch (StorageException e)
        {
            stderr.WriteLine(e.Message);
            return CommandLine.UsageError;
        }
        (result.ExitCode == 0 ? stdout : stderr).WriteLine(result.Output);
        return result.ExitCode;
    }

    /// <summary>Runs the game loop without a window until the game quits.</summary>
    public static int RunHeadless(LaunchOptions options, TextWriter stderr)
    {
        using var session = GameSession.Open(options.DataDir, stderr, options.AnalyticsEndpoint, options.Verbose);
        if (session is null) return CommandLine.UsageError;
        var services = new PlatformServices
        {
            // read from the player's file (its collector and switch among them), never written back
            Settings = new SettingsStore(SettingsFile.Load<GameSettings>(SettingsFile.ResolvePath(options.ConfigDir, Environment.GetEnvironmentVariable), session.Log.Engine)),
            Network = new FixedNetworkStatus(!options.Offline),
            RemoteConfigAddress = options.RemoteConfig,
            RemoteConfigCachePath = RemoteConfigSetup.CachePath(session.Folder),
            InstalledApps = new DesktopEntryApps(DesktopDataRoots.FromEnvironment(Environment.GetEnvironmentVariable)),
            Video = Host.FfmpegVideo.Decoder,
        };
        using var runtime = session.CreateRuntime(services, options.Seed);
        var first = options.Scene ?? GameApp.FirstScene;
        if (!runtime.Scenes.Registry.Contains(first))
        {
            stderr.WriteLine($"There is no scene called \"{first}\". Scenes: {string.Join(", ", runtime.Scenes.Registry.Names.Order(StringComparer.Ordinal))}.");
            return CommandLine.UsageError;
        }
        runtime.Scenes.Load(first);
        runtime.EndOfFrame(frameEnded: false);
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
        while (!services.App.QuitRequested && !stop.IsCancellationRequested)
        {
            runtime.Tick();
            runtime.RunRenderHooks();
        }
        return 0;
    }
}
