using System.Diagnostics;
using StbImageSharp;
using Tamsyrn.Desktop.Host;

namespace Tamsyrn.Tests.Host;

/// <summary>Runs the built game as a child process (under Xvfb when asked) and reads back the PNGs it writes.</summary>
internal static class WindowProcess
{
    // guards against a hung child only; nothing here measures speed
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);

    public static string GameAssembly => typeof(RaylibHost).Assembly.Location;

    /// <summary>
    /// A built game to run instead of the assembly under test (TAMSYRN_GAME, the native executable in CI), or null.
    /// </summary>
    public static string? BuiltGame =>
        Environment.GetEnvironmentVariable("TAMSYRN_GAME") is { Length: > 0 } path ? Path.GetFullPath(path) : null;

    /// <summary>
    /// Ends a window test as skipped, with the reason, when it cannot run here (no Xvfb, or no xdotool when it
    /// plays the player); under CI a missing tool is a failure instead.
    /// </summary>
    public static void RequireWindows(bool player = false)
    {
        var missing = Xvfb is null ? "Xvfb" : player && Xdotool is null ? "xdotool" : null;
        if (missing is null) return;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Assert.Fail($"{missing} is not installed, and window tests must run under CI (.ci/run installs it)");
        Skip.If(true, $"{missing} is not installed: window tests need it (.ci/run installs it)");
    }

    /// <summary>The Xvfb program, or null when it is not installed.</summary>
    public static string? Xvfb =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);

    /// <summary>
    /// Runs the game as a child process, under a virtual display of its own when asked, and waits for it. The display
    /// is started with -displayfd, so the server itself picks a free number: window runs in parallel never share
    /// (or lose) a display, as they can when several picks of a free number race.
    /// </summary>
    public static (int ExitCode, string Stdout, string Stderr) Run(IEnumerable<string> gameArgs, bool underXvfb, IDictionary<string, string?>? environment = null)
    {
        if (!underXvfb) return Finish(Start(gameArgs.ToList(), environment));
        using var display = VirtualDisplay.Start();
        var env = new Dictionary<string, string?>(environment ?? new Dictionary<string, string?>()) { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };
        return Finish(Start(gameArgs.ToList(), env));
    }

    /// <summary>
    /// Starts the game as a child process with its output read in the background. With
    /// <paramref name="signalsAsInATerminal"/>, SIGINT and SIGTERM reach it as they would from a terminal even when
    /// the test run itself was started in the background (which leaves SIGINT ignored, and children inherit that).
    /// </summary>
    public static Running Start(IReadOnlyList<string> gameArgs, IDictionary<string, string?>? environment = null, bool signalsAsInATerminal = false)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(signalsAsInATerminal ? "env" : BuiltGame ?? dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (signalsAsInATerminal)
        {
            start.ArgumentList.Add("--default-signal=INT,TERM");
            start.ArgumentList.Add(BuiltGame ?? dotnet);
        }
        if (BuiltGame is null) start.ArgumentList.Add(GameAssembly);
        foreach (var a in gameArgs) start.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v is null) start.Environment.Remove(k);
            else start.Environment[k] = v;
        }
        var p = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        return new Running(p, p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
    }

    /// <summary>Waits for a started game and returns its exit code and output.</summary>
    public static (int ExitCode, string Stdout, string Stderr) Finish(Running running)
    {
        using var p = running.Process;
        if (!p.WaitForExit(HangGuard))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not finish");
        }
        p.WaitForExit();
        return (p.ExitCode, running.Stdout.Result, running.Stderr.Result);
    }

    /// <summary>The xdotool program, or null when it is not installed.</summary>
    public static string? Xdotool =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "xdotool")).FirstOrDefault(File.Exists);

    /// <summary>
    /// Runs the game in a window under Xvfb while xdotool, as the player, waits for the window to show and for the
    /// script to say it is ready (it writes <paramref name="readyFile"/>, e.g. with "screenshot"; or, given
    /// <paramref name="readyText"/>, the file holds that text, as the game's log does once a line is written), then
    /// for <paramref name="settleSeconds"/>, then runs each of <paramref name="xdotoolSteps"/> (arguments of one
    /// xdotool call each). A game that would not end by itself is ended (as with SIGTERM) after
    /// <paramref name="beforeQuitting"/> (whole commands, such as one that grabs the screen) have run. Returns like
    /// <see cref="Run"/>.
    /// </summary>
    public static (int ExitCode, string Stdout, string Stderr) RunWithPlayer(IEnumerable<string> gameArgs, IReadOnlyList<string[]> xdotoolSteps, string readyFile,
        double settleSeconds = 2, string? readyText = null, IReadOnlyList<string[]>? beforeQuitting = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // the game's arguments travel as positional parameters; the steps are the test's own constants. The player
        // acts once the game is where the script wants it, however long a busy machine takes to get there (the
        // hang guard below bounds the whole run)
        var shell = "\"$0\" \"$@\" & game=$!\n" +
                    "xdotool search --sync --onlyvisible --name . >/dev/null 2>&1\n" +
                    // a game that ended (a zombie until waited for) writes nothing more
                    "alive() { [ -e /proc/$game/status ] && ! grep -q '^State:[[:space:]]*Z' /proc/$game/status; }\n" +
                    "ready() { if [ -n \"$TAMSYRN_READY_TEXT\" ]; then grep -qsF \"$TAMSYRN_READY_TEXT\" \"$TAMSYRN_READY\"; else [ -e \"$TAMSYRN_READY\" ]; fi; }\n" +
                    "while ! ready && alive; do sleep 0.05; done\n" +
                    $"sleep {settleSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}\n" +
                    string.Join("", xdotoolSteps.Select(step => "xdotool " + string.Join(" ", step) + "\n")) +
                    (beforeQuitting is null ? "" : string.Join("", beforeQuitting.Select(c => string.Join(" ", c) + "\n")) + "kill $game\n") +
                    "wait $game\n";
        using var display = VirtualDisplay.Start();
        var start = new ProcessStartInfo("sh")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display.Name;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["TAMSYRN_READY"] = readyFile;
        start.Environment["TAMSYRN_READY_TEXT"] = readyText ?? "";
        foreach (var a in BuiltGame is { } built ? new[] { "-c", shell, built } : new[] { "-c", shell, dotnet, GameAssembly }) start.ArgumentList.Add(a);
        foreach (var a in gameArgs) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(HangGuard))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not finish");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A game started by <see cref="Start"/>.</summary>
    public sealed record Running(Process Process, Task<string> Stdout, Task<string> Stderr);

    public static ImageResult ReadPng(string path)
    {
        using var stream = File.OpenRead(path);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
    }

    /// <summary>Mean red, green and blue over a rectangle, with the spread of brightness in it.</summary>
    public static (double R, double G, double B, double Spread) Mean(ImageResult image, int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        var lum = new List<double>();
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var i = (y * image.Width + x) * 3;
                r += image.Data[i];
                g += image.Data[i + 1];
                b += image.Data[i + 2];
                lum.Add((image.Data[i] + image.Data[i + 1] + image.Data[i + 2]) / 3.0);
            }
        var n = (double)lum.Count;
        var mean = lum.Average();
        var spread = Math.Sqrt(lum.Sum(v => (v - mean) * (v - mean)) / n);
        return (r / n, g / n, b / n, spread);
    }

    /// <summary>A virtual X display of its own for one run, stopped when disposed.</summary>
    public sealed class VirtualDisplay : IDisposable
    {
        private readonly Process _server;

        private VirtualDisplay(Process server, string name)
        {
            _server = server;
            Name = name;
        }

        /// <summary>The DISPLAY value, such as ":101".</summary>
        public string Name { get; }

        /// <summary>Starts a server; <paramref name="options"/> go to it as well (such as "-extension GLX" to leave one out).</summary>
        public static VirtualDisplay Start(params string[] options)
        {
            var info = new ProcessStartInfo(Xvfb!)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }.Concat(options)) info.ArgumentList.Add(a);
            var server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
            _ = server.StandardError.ReadToEndAsync();
            // the server writes its display number once it accepts connections
            var line = server.StandardOutput.ReadLineAsync();
            if (!line.Wait(HangGuard) || !int.TryParse(line.Result, out var number))
            {
                server.Kill();
                throw new InvalidOperationException("Xvfb did not say which display it serves");
            }
            return new VirtualDisplay(server, $":{number}");
        }

        /// <summary>Stops the server now (a display that goes away under a running game).</summary>
        public void Stop()
        {
            if (!_server.HasExited) _server.Kill();
        }

        public void Dispose()
        {
            Stop();
            _server.WaitForExit();
            _server.Dispose();
        }
    }
}
