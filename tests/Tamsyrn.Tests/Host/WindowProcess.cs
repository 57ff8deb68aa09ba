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

    /// <summary>The xvfb-run program, or null when it is not installed.</summary>
    public static string? XvfbRun =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);

    /// <summary>
    /// Ends a window test as skipped, with the reason, when it cannot run here (no Xvfb, or no xdotool when it
    /// plays the player); under CI a missing tool is a failure instead.
    /// </summary>
    public static void RequireWindows(bool player = false)
    {
        var missing = XvfbRun is null ? "xvfb-run" : player && Xdotool is null ? "xdotool" : null;
        if (missing is null) return;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Assert.Fail($"{missing} is not installed, and window tests must run under CI (.ci/run installs it)");
        Skip.If(true, $"{missing} is not installed: window tests need it (.ci/run installs it)");
    }

    /// <summary>Runs the game as a child process, under Xvfb when asked, and waits for it.</summary>
    public static (int ExitCode, string Stdout, string Stderr) Run(IEnumerable<string> gameArgs, bool underXvfb, IDictionary<string, string?>? environment = null) =>
        Finish(Start(gameArgs.ToList(), environment, underXvfb));

    /// <summary>Starts the game as a child process with its output read in the background.</summary>
    public static Running Start(IReadOnlyList<string> gameArgs, IDictionary<string, string?>? environment = null, bool underXvfb = false)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var program = BuiltGame ?? dotnet;
        var start = new ProcessStartInfo(underXvfb ? XvfbRun! : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (underXvfb)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", program }) start.ArgumentList.Add(a);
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
    /// Runs the game in a window under Xvfb while xdotool, as the player, waits for the window to show, then for
    /// <paramref name="settleSeconds"/>, then runs each of <paramref name="xdotoolSteps"/> (arguments of one
    /// xdotool call each). Returns like <see cref="Run"/>.
    /// </summary>
    public static (int ExitCode, string Stdout, string Stderr) RunWithPlayer(IEnumerable<string> gameArgs, IReadOnlyList<string[]> xdotoolSteps, double settleSeconds = 2)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // the game's arguments travel as positional parameters; the steps are the test's own constants
        var shell = "\"$0\" \"$@\" & game=$!\n" +
                    "xdotool search --sync --onlyvisible --name . >/dev/null 2>&1\n" +
                    $"sleep {settleSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}\n" +
                    string.Join("", xdotoolSteps.Select(step => "xdotool " + string.Join(" ", step) + "\n")) +
                    "wait $game\n";
        var start = new ProcessStartInfo(XvfbRun!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "sh", "-c", shell, dotnet, GameAssembly }) start.ArgumentList.Add(a);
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
}
