/*
 * Starts the game in a window along one of two paths, both returning a process exit code. Run
 * checks for a display, then either opens a stored session and hands it to RaylibHost.Run, or
 * passes a script to RunScript. RunScript builds its own log, event queue and window, and lets a
 * ScenarioHost drive the window frame by frame. Folders the caller did not name are placed under a
 * temporary one that is deleted at the end.
 */
using Tamsyrn.Desktop.Host;
using Tamsyrn.Desktop.Host.Platform;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Scenarios;
using Tamsyrn.Game;
using Tamsyrn.Storage;

namespace Tamsyrn.Desktop.Cli;

/// <summary>Opens the game in a window (or says why it cannot and points to --headless).</summary>
public static class WindowLauncher
{
    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        // without a display the window library would take the process down, so this is checked first
        if (DisplayProbe.FindProblem() is { } problem)
        {
            stderr.WriteLine(problem);
            return DisplayProbe.NoDisplayExitCode;
        }
        if (options.Script is not null) return RunScript(options, stdout, stderr);
        StartupTrace.Mark("command line");
        // Declared with using so the session outlives the whole host run below, which uses its log
        // and creates runtimes from it.
        using var session = GameSession.Open(options.DataDir, stderr, options.AnalyticsEndpoint, options.Verbose);
        if (session is null) return CommandLine.UsageError;
        StartupTrace.Mark("store");
        var host = new HostOptions
        {
            DataFolder = session.Folder,
            ConfigDir = options.ConfigDir,
            Fullscreen = options.Fullscreen,
            Offline = options.Offline,
            RemoteConfig = options.RemoteConfig,
            AppRoots = DesktopDataRoots.FromEnvironment(Environment.GetEnvironmentVariable),
            ScreenshotPath = options.Screenshot,
            ScreenshotAfterSeconds = options.After ?? 0,
            Unattended = options.Screenshot is not null,
        };
        return RaylibHost.Run(host, session.Log, services => session.CreateRuntime(services, options.Seed), options.Scene ?? GameApp.FirstScene, stderr);
    }

    /// <summary>Runs a scenario script in the window, one drawn frame per game frame; scripts gain <c>screenshot PATH</c>.</summary>
    private static int RunScript(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        // like the store, a script leaves the player's own settings alone unless a folder is named
        var temp = options.DataDir is null || options.ConfigDir is null ? Directory.CreateTempSubdirectory("tamsyrn-scenario-").FullName : null;
        // temp is null only when both folders are named, so the ! holds. With only DataDir given,
        // the data goes there and the settings go to temp/config.
        var configDir = options.ConfigDir ?? Path.Combine(temp!, "config");
        try
        {
            string folder;
            try
            {
                // Resolved inside the outer try, so an unavailable folder still reaches the
                // finally that deletes temp.
                folder = DataFolder.Resolve(options.DataDir ?? Path.Combine(temp!, "data"));
            }
            catch (DataFolderUnavailableException e)
            {
                stderr.WriteLine(e.Message);
                return CommandLine.UsageError;
            }
            // The using declarations in this block are disposed in reverse order (upload, window,
            // queue, log) before the finally runs, so the folder is deleted only after its users
            // are closed.
            using var log = new Log { ToStandardError = false };
            using var queue = AnalyticsQueue.Open(folder, line => stderr.WriteLine(line), TimeProvider.System);
            using var window = new RaylibHost(new HostOptions
            {
                DataFolder = folder,
                ConfigDir = configDir,
                Fullscreen = options.Fullscreen,
                Offline = options.Offline,
                RemoteConfig = options.RemoteConfig,
                Unattended = true,
            }, log);
            // A non-null result is the exit code of a failed open; null means the window is up.
            if (window.OpenWindow(stderr) is { } failed) return failed;
            // Without a named config folder the window's settings live under temp, so the upload
            // takes its settings from PlayerSettings instead.
            using var upload = options.AnalyticsEndpoint is null ? null
                : AnalyticsUpload.Start(folder, queue, options.AnalyticsEndpoint,
                    options.ConfigDir is null ? AnalyticsUpload.PlayerSettings(null, line => stderr.WriteLine(line)) : window.Settings, line => stderr.WriteLine(line));
            var scenarios = new ScenarioHost
            {
                CreateRuntime = (store, _, seed) =>
                {
                    // Each runtime gets its own services, tied to the shared queue before the
                    // runtime is created from them.
                    var services = window.CreateScriptServices();
                    Launcher.QueueEvents(services, queue);
                    return GameApp.CreateRuntime(store, services, seed);
                },
                FirstScene = GameApp.FirstScene,
                Assemblies = GameApp.Assemblies,
                // the setting word changes the settings the window's game plays with (the file is not written)
                Settings = window.Settings,
                OpenStore = () => SqlitePreferenceStore.Open(folder, line => stderr.WriteLine(line)),
                Commands = [.. GameScenarios.Commands, new ScreenshotCommand(window)],
                Frame = window.Frame,
                Seed = options.Seed,
            };
            return Launcher.RunAndReport(scenarios, options.Script!, stdout, stderr);
        }
        finally
        {
            // An IOException here only leaves the folder behind; it does not replace the script's
            // exit code.
            if (temp is not null)
                try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
        }
    }
}
