/*
 * Builds the tree of commands with System.CommandLine and turns a parsed line into one call: to
 * the launcher or icon renderer for the root command, or to the class behind a subcommand. Run
 * assembles the tree, parses the arguments and answers parse errors itself before any action
 * starts. The two writers it settles on are passed down to every builder, so output can be
 * captured by a caller. The number an action returns becomes the exit code of the process or the
 * result for the caller.
 */
using System.CommandLine;

namespace Tamsyrn.Desktop.Cli;

/// <summary>The game's command line: play (in a window or headless), run scripts, and look after the saved state.</summary>
public static class CommandLine
{
    /// <summary>Exit code for a wrong command line, an unusable data folder or a refused store change.</summary>
    public const int UsageError = 2;

    /// <summary>
    /// Returns the exit code and leaves ending the process to the caller. A writer left null falls
    /// back to the console's.
    /// </summary>
    public static int Run(string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        var stdout = output ?? Console.Out;
        var stderr = error ?? Console.Error;
        // The root comes first because PrefsCommand needs the very Option object registered on it:
        // values are looked up by that object, so a second option with the same name would not do.
        var (root, dataDir) = PlayCommand(stdout, stderr);
        root.Subcommands.Add(PrefsCommand(dataDir, stdout, stderr));
        root.Subcommands.Add(RemoteConfigCommand(stdout, stderr));
        root.Subcommands.Add(AdsCommand(stdout, stderr));
        root.Subcommands.Add(BallisticsCommand(stdout, stderr));

        var parsed = root.Parse(args);
        // Covers what the parser can judge alone, such as an unknown option, a missing argument or
        // "--seed abc". Nothing has run yet at this point; rules about a value's meaning are
        // checked later, inside the actions.
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) stderr.WriteLine(e.Message);
            stderr.WriteLine("Try 'tamsyrn --help'.");
            return UsageError;
        }
        // The writers are given here as well so that text the library prints itself, such as
        // --help, goes where the commands' own output goes.
        return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
    }

    /// <summary>The command that plays the game, with its options (some shared by every command); the data folder option goes on to the store commands.</summary>
    private static (RootCommand Root, Option<string?> DataDir) PlayCommand(TextWriter stdout, TextWriter stderr)
    {
        // Recursive makes an option valid after a subcommand too, as in "prefs list --data-dir
        // DIR". The options without it belong to the root alone, so "prefs list --headless" is a
        // parse error.
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the saved state and logs (default: $XDG_DATA_HOME/tamsyrn)", Recursive = true, HelpName = "DIR" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random source, so a run can be replayed", Recursive = true, HelpName = "N" };
        var scene = new Option<string?>("--scene") { Description = "Start in this scene instead of the boot screen", Recursive = true, HelpName = "NAME" };
        var configDir = new Option<string?>("--config-dir") { Description = "Folder for settings.json (default: $XDG_CONFIG_HOME/tamsyrn)", HelpName = "DIR" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window at a fixed 1/60 s step, as fast as the machine allows" };
        var script = new Option<string?>("--script") { Description = "Run a scenario script and exit with its result", HelpName = "FILE" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen" };
        var offline = new Option<bool>("--offline") { Description = "Behave as if the internet could not be reached" };
        var verbose = new Option<bool>("--verbose") { Description = "Mirror every line of tamsyrn.log to standard error (otherwise it carries warnings and errors only)" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the window at exactly PATH and exit", HelpName = "PATH" };
        // Nullable, so that leaving the option out (null) can be told from "--after 0".
        var after = new Option<double?>("--after") { Description = "Seconds to wait before --screenshot", HelpName = "SECONDS" };
        var remote = new Option<string?>("--remote-config") { Description = "Base address (http or https) of the remote configuration server that serves the ad plan", HelpName = "URL" };
        var renderIcon = new Option<string?>("--render-icon") { Description = "Draw the game's icon, save it as a PNG at PATH and exit", HelpName = "PATH" };
        var analytics = new Option<string?>("--analytics-endpoint") { Description = "Send usage events to the OpenTelemetry collector at this http or https base address (posts to /v1/logs)", HelpName = "URL" };
        var iconSize = new Option<int?>("--icon-size") { Description = $"Width and height of --render-icon in pixels (default {IconRenderer.DefaultSize})", HelpName = "N" };

        var root = new RootCommand("Tamsyrn: a first-person sniper mission game.");
        // An option is recognised once it is in this array; one that is declared above but not
        // listed here would be rejected on the command line as unknown.
        foreach (var o in new Option[] { dataDir, seed, scene, configDir, headless, script, fullscreen, offline, screenshot, after, remote, renderIcon, iconSize, analytics, verbose })
            root.Options.Add(o);

        // The checks run from the top and the first failure returns UsageError, so the launcher
        // starts with addresses and a delay that have passed them.
        root.SetAction(parse =>
        {
            // Drawing the icon wins over the rest: it returns before the other options are looked
            // at, so a bad --remote-config beside it goes unreported and no game starts.
            if (parse.GetValue(renderIcon) is { } iconPath)
                return IconRenderer.Render(iconPath, parse.GetValue(iconSize) ?? IconRenderer.DefaultSize, stdout, stderr);
            var remoteText = parse.GetValue(remote);
            Uri? remoteAddress = null;
            // remoteAddress is filled by the check itself through its out parameter. Without the
            // option the check is skipped and the address stays null.
            if (remoteText is not null && !Tamsyrn.Engine.Platform.RemoteConfig.OfrepClient.IsUsableAddress(remoteText, out remoteAddress))
            {
                stderr.WriteLine($"--remote-config takes an http or https address such as http://127.0.0.1:8080, not \"{remoteText}\".");
                return UsageError;
            }
            // Seed is 0 both for "--seed 0" and for no seed at all; SeedGiven tells the two apart,
            // so read it before treating 0 as the player's choice.
            var options = new LaunchOptions
            {
                RemoteConfig = remoteAddress,
                DataDir = parse.GetValue(dataDir),
                Seed = parse.GetValue(seed) ?? 0,
                SeedGiven = parse.GetValue(seed) is not null,
                Scene = parse.GetValue(scene),
                ConfigDir = parse.GetValue(configDir),
                Headless = parse.GetValue(headless),
                Script = parse.GetValue(script),
                Fullscreen = parse.GetValue(fullscreen),
                Offline = parse.GetValue(offline),
                Verbose = parse.GetValue(verbose),
                Screenshot = parse.GetValue(screenshot),
                After = parse.GetValue(after),
            };
            var endpointText = parse.GetValue(analytics);
            if (endpointText is not null)
            {
                if (!Tamsyrn.Storage.Export.ExportOptions.IsUsableEndpoint(endpointText, out var endpoint))
                {
                    stderr.WriteLine($"--analytics-endpoint takes an http or https address, not \"{endpointText}\".");
                    return UsageError;
                }
                // Copies the options with the one property changed. Without --analytics-endpoint
                // this is skipped, and the property keeps the default LaunchOptions gives it.
                options = options with { AnalyticsEndpoint = endpoint };
            }
            // NaN needs its own test, because a < 0 is false for it and it would pass as a valid
            // delay. So -0.5 and NaN are refused, 0 is accepted, and an absent value skips the
            // check.
            if (options.After is { } a && (a < 0 || double.IsNaN(a)))
            {
                stderr.WriteLine("--after takes a number of seconds, 0 or more.");
                return UsageError;
            }
            return Launcher.Launch(options, stdout, stderr);
        });
        return (root, dataDir);
    }

    /// <summary>
    /// Builds "remote-config serve FILE [--port N]". The outer command has no action of its own and
    /// just groups what is beneath it.
    /// </summary>
    private static Command RemoteConfigCommand(TextWriter stdout, TextWriter stderr)
    {
        var command = new Command("remote-config", "Try remote ad plans");
        var file = new Argument<string>("FILE") { Description = "A remote-evaluation answer: {\"flags\": [{\"key\": \"11_Small_Banner\", \"value\": true}, …]}" };
        var port = new Option<int?>("--port") { Description = "Port on 127.0.0.1 (default: a free one)", HelpName = "N" };
        var serve = new Command("serve", "Serve FILE on 127.0.0.1 until Ctrl+C, for --remote-config") { file, port };
        serve.SetAction(p =>
        {
            using var stop = new CancellationTokenSource();
            // Setting e.Cancel stops Ctrl+C from ending the process at once; the token is
            // cancelled instead, which lets the server's Run wind down and return an exit code.
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
            // The "!" holds because FILE is a required argument: a line without it fails to parse
            // and never gets here. A missing port goes on as null.
            return RemoteConfigServe.Run(p.GetValue(file)!, p.GetValue(port), stdout, stderr, stop.Token);
        });
        command.Subcommands.Add(serve);
        return command;
    }

    /// <summary>
    /// The rifle, zero and wind are taken as text, so "ballistics abc" gets past the parser and it
    /// falls to RangeCardCommand to interpret the values and answer for bad ones. Absent options
    /// reach it as null.
    /// </summary>
    private static Command BallisticsCommand(TextWriter stdout, TextWriter stderr)
    {
        var rifle = new Argument<string>("N") { Description = "The rifle, 1 to 10 (as numbered on the rifle page)" };
        var zero = new Option<string?>("--zero") { Description = "The scope's zero: 100 to 1000 m in steps of 100 (default 100)", HelpName = "M" };
        var wind = new Option<string?>("--wind") { Description = "A full crosswind for the drift column, 0 to 25 km/h (default 10)", HelpName = "KMH" };
        var command = new Command("ballistics", "Print a rifle's range card: drop, hold in mil, flight time and wind drift from 100 to 1000 m") { rifle, zero, wind };
        command.SetAction(p => RangeCardCommand.Run(p.GetValue(rifle)!, p.GetValue(zero), p.GetValue(wind), stdout, stderr));
        return command;
    }

    /// <summary>
    /// Builds "ads serve FOLDER [--port N]", the counterpart of the remote-config server with a
    /// folder in place of a file.
    /// </summary>
    private static Command AdsCommand(TextWriter stdout, TextWriter stderr)
    {
        var command = new Command("ads", "Try ads from an ad server");
        var folder = new Argument<string>("FOLDER") { Description = "A folder of VAST responses (.xml) and their creatives (.png .jpg .mp4 .webm)" };
        var port = new Option<int?>("--port") { Description = "Port on 127.0.0.1 (default: a free one)", HelpName = "N" };
        var serve = new Command("serve", "Serve FOLDER on 127.0.0.1 until Ctrl+C, for the \"vast\" tags of ads.json") { folder, port };
        serve.SetAction(p =>
        {
            using var stop = new CancellationTokenSource();
            // AdsServe.Run blocks until this token is cancelled, then disposes its server and
            // returns 0. Without e.Cancel the process would end before that could happen.
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
            return AdsServe.Run(p.GetValue(folder)!, p.GetValue(port), stdout, stderr, stop.Token);
        });
        command.Subcommands.Add(serve);
        return command;
    }

    /// <summary>
    /// Builds the six store commands. They read the data folder through the root's recursive
    /// option, so it may stand before or after the command's name; when it is absent they pass on
    /// null.
    /// </summary>
    private static Command PrefsCommand(Option<string?> dataDir, TextWriter stdout, TextWriter stderr)
    {
        var prefs = new Command("prefs", "Read or change the saved state (integers under keys)");
        // These argument objects are shared between commands, KEY by get, set and delete, FILE by
        // export and import. That works because a command line selects a single subcommand, so
        // each holds one value per parse.
        var key = new Argument<string>("KEY");
        var value = new Argument<string>("VALUE");
        var file = new Argument<string>("FILE");

        var list = new Command("list", "Print every key and its value");
        list.SetAction(p => PrefsCommands.List(p.GetValue(dataDir), stdout, stderr));

        var get = new Command("get", "Print the value of KEY (0 when absent)") { key };
        get.SetAction(p => PrefsCommands.Get(p.GetValue(dataDir), p.GetValue(key)!, stdout, stderr));

        var set = new Command("set", "Write a 32-bit integer under KEY") { key, value };
        // VALUE is passed as text, so the parser accepts "set KEY abc" and the check for a 32-bit
        // integer is left to PrefsCommands.Set.
        set.SetAction(p => PrefsCommands.Set(p.GetValue(dataDir), p.GetValue(key)!, p.GetValue(value)!, stdout, stderr));

        var delete = new Command("delete", "Remove KEY") { key };
        delete.SetAction(p => PrefsCommands.Delete(p.GetValue(dataDir), p.GetValue(key)!, stdout, stderr));

        var export = new Command("export", "Write every key to FILE as JSON") { file };
        export.SetAction(p => PrefsCommands.Export(p.GetValue(dataDir), p.GetValue(file)!, stdout, stderr));

        var import = new Command("import", "Write every key of the JSON FILE (all or nothing)") { file };
        import.SetAction(p => PrefsCommands.Import(p.GetValue(dataDir), p.GetValue(file)!, stdout, stderr));

        // A command built above but left out of this array could not be called and would be
        // missing from the help.
        foreach (var c in new[] { list, get, set, delete, export, import }) prefs.Subcommands.Add(c);
        return prefs;
    }
}
