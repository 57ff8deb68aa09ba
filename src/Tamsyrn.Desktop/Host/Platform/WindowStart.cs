using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Tamsyrn.Desktop.Host.Platform;

/// <summary>
/// Opens the window without letting a failed start take the process down. When the window library cannot reach
/// the display (a busy X server drops a fresh connection now and then; a display that goes away during start-up
/// does so for good) its window call goes on to set up drawing through functions that were never loaded, which
/// ends in a segmentation fault. The library says so on its log first, so the failure is caught there: the start
/// is made again in a fresh process image while the display still answers, and otherwise the game stops with its
/// own message and exit code 2, before the library can go on.
/// </summary>
internal static unsafe partial class WindowStart
{
    /// <summary>How many times a start is made in all before the game gives up.</summary>
    public const int MaxAttempts = 3;

    /// <summary>Environment variable that carries the number of the attempt into the next process image.</summary>
    public const string AttemptVariable = "TAMSYRN_WINDOW_ATTEMPT";

    public const string CouldNotOpen = "The window could not be opened; run with --headless to play without a window.";

    // the lines the window library writes just before it goes on after a failed start
    private static readonly string[] Fatal =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "PLATFORM: Failed to initialize graphics device",
        "PLATFORM: Failed to initialize graphic device",
    ];

    private static int s_openingThread;
    private static bool s_firstFrameDrawn;
    private static Action<string>? s_log;
    private static Action? s_beforeExit;
    private static TextWriter? s_stderr;
    private static bool s_mayRestart;
    private static bool s_installed;
    private static string? s_lastGlfwError;

    /// <summary>The number of this attempt (1 for the first start).</summary>
    public static int Attempt =>
        int.TryParse(Environment.GetEnvironmentVariable(AttemptVariable), out var n) && n is >= 1 and <= MaxAttempts ? n : 1;

    /// <summary>
    /// Only the game's own process may be started again in its place (never a test host or a tool that runs the
    /// host in its own process).
    /// </summary>
    public static bool IsGameProcess => System.Reflection.Assembly.GetEntryAssembly() == typeof(WindowStart).Assembly;

    /// <summary>
    /// Routes the window library's log lines through the game's log (warnings and worse, as before). Safe to call
    /// more than once; the library may call back from any thread.
    /// </summary>
    public static void InstallLog(Action<string> log)
    {
        s_log = log;
        if (s_installed) return;
        s_installed = true;
        Raylib.SetTraceLogCallback(&OnLibraryLog);
    }

    /// <summary>
    /// Calls the library's window opening. Returns normally only when the library returned; a failure it reports
    /// first never returns here (see the class summary). <paramref name="beforeExit"/> flushes what must not be lost.
    /// </summary>
    public static void Open(int width, int height, string title, TextWriter stderr, Action beforeExit, bool mayRestart)
    {
        s_stderr = stderr;
        s_beforeExit = beforeExit;
        s_mayRestart = mayRestart;
        s_lastGlfwError = null;
        WatchDisplay();
        Volatile.Write(ref s_openingThread, Environment.CurrentManagedThreadId);
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            Volatile.Write(ref s_openingThread, 0);
        }
    }

    /// <summary>Tells the watch that the first frame is on screen: from now on a lost display ends play, not the start.</summary>
    public static void FirstFrameDrawn() => Volatile.Write(ref s_firstFrameDrawn, true);

    /// <summary>Called, once, when the display goes away after the window is open; the process then ends with exit 1.</summary>
    public static Action? DisplayLost { get; set; }

    /// <summary>
    /// Installs the handler X calls when the connection to the display breaks. X ends the process after it in any
    /// case; this one says so in the game's words first (and, during the start, stops the way a failed start does).
    /// </summary>
    private static void WatchDisplay()
    {
        try
        {
            _ = XSetIOErrorHandler(&OnDisplayGone);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnDisplayGone(IntPtr display)
    {
        var opening = Volatile.Read(ref s_openingThread);
        if (opening != 0 && opening == Environment.CurrentManagedThreadId)
            StopOrRetry("the connection to the display broke");
        var started = Volatile.Read(ref s_firstFrameDrawn);
        try
        {
            s_log?.Invoke($"the display \"{Environment.GetEnvironmentVariable("DISPLAY")}\" went away; the game stops");
            var lost = DisplayLost;
            DisplayLost = null;
            lost?.Invoke();
            // before anything was on screen this is a start that failed, and said as one
            if (!started) s_stderr?.WriteLine(CouldNotOpen);
            s_stderr?.Flush();
        }
        catch (Exception)
        {
            // nothing may unwind into native code
        }
        ExitNow(started ? 1 : DisplayProbe.NoDisplayExitCode);
        return 0;
    }

    /// <summary>What to do when the library reports a failed start: "retry" or "stop" (kept apart for tests).</summary>
    internal static bool ShouldRetry(bool mayRestart, int attempt, bool displayAnswers) =>
        mayRestart && attempt < MaxAttempts && displayAnswers;

    /// <summary>
    /// True for a library line that means the window call is about to go on without a window: its own "failed to
    /// initialize" lines, and the errors of a window or context that could not be made (after those the library
    /// asks the missing window where it is before it says anything).
    /// </summary>
    internal static bool IsFatal(string line)
    {
        foreach (var f in Fatal)
            if (line.Contains(f, StringComparison.Ordinal)) return true;
        const string error = "GLFW: Error: ";
        var at = line.IndexOf(error, StringComparison.Ordinal);
        if (at < 0) return false;
        var rest = line.AsSpan(at + error.Length);
        var space = rest.IndexOf(' ');
        if (space < 0 || !int.TryParse(rest[..space], out var code)) return false;
        // no API or version or pixel format for the context, no platform; a plain platform error only when it is the window
        return code is ApiUnavailable or VersionUnavailable or FormatUnavailable or PlatformUnavailable
            || code == PlatformError && line.Contains("Failed to create window", StringComparison.Ordinal);
    }

    private const int ApiUnavailable = 65542, VersionUnavailable = 65543, PlatformError = 65544, FormatUnavailable = 65545, PlatformUnavailable = 65550;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLibraryLog(int level, sbyte* format, sbyte* args)
    {
        string line;
        try
        {
            line = Format(format, args);
        }
        catch (Exception)
        {
            line = Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        }
        var prefix = (TraceLogLevel)level switch
        {
            TraceLogLevel.Warning => "WARNING: ",
            TraceLogLevel.Error => "ERROR: ",
            TraceLogLevel.Fatal => "FATAL: ",
            TraceLogLevel.Info => "INFO: ",
            _ => "",
        };
        if (line.StartsWith("GLFW: Error:", StringComparison.Ordinal)) s_lastGlfwError = line;
        var opening = Volatile.Read(ref s_openingThread);
        if (opening != 0 && opening == Environment.CurrentManagedThreadId && IsFatal(line))
        {
            StopOrRetry(line);
            return;
        }
        try
        {
            s_log?.Invoke("window library: " + prefix + line);
        }
        catch (Exception)
        {
            // a log that fails must not unwind into native code
        }
    }

    /// <summary>Never returns: the library would go on into a crash.</summary>
    private static void StopOrRetry(string line)
    {
        var why = s_lastGlfwError is { } e ? $"{line} ({e})" : line;
        try
        {
            var attempt = Attempt;
            var retry = ShouldRetry(s_mayRestart, attempt, DisplayProbe.Answers(Environment.GetEnvironmentVariable("DISPLAY"), DisplayProbe.CanOpenX11Display, Thread.Sleep));
            s_log?.Invoke($"window start {attempt} of {MaxAttempts} failed: {why}" + (retry ? "; starting again" : ""));
            s_beforeExit?.Invoke();
            if (retry)
            {
                Restart(attempt + 1);
                // reaching here means the new image could not be started
                s_log?.Invoke("the game could not be started again in its place");
                s_beforeExit?.Invoke();
            }
            s_stderr?.WriteLine(CouldNotOpen);
            s_stderr?.Flush();
        }
        catch (Exception)
        {
            // nothing may unwind into native code; the exit below still happens
        }
        ExitNow(DisplayProbe.NoDisplayExitCode);
    }

    /// <summary>Replaces this process by a fresh start of the same command line with the attempt counted up.</summary>
    private static void Restart(int nextAttempt)
    {
        var argv = File.ReadAllBytes("/proc/self/cmdline");
        var args = Encoding.UTF8.GetString(argv).TrimEnd('\0').Split('\0');
        var env = new List<string>();
        foreach (System.Collections.DictionaryEntry kv in Environment.GetEnvironmentVariables())
        {
            var key = (string)kv.Key;
            if (key == AttemptVariable) continue;
            env.Add($"{key}={kv.Value}");
        }
        env.Add($"{AttemptVariable}={nextAttempt}");
        _ = Exec("/proc/self/exe", args, [.. env]);
    }

    private static int Exec(string path, string[] args, string[] env)
    {
        var argp = ToNative(args);
        var envp = ToNative(env);
        return execve(path, argp, envp);
    }

    private static IntPtr* ToNative(string[] items)
    {
        var block = (IntPtr*)NativeMemory.Alloc((nuint)(items.Length + 1), (nuint)sizeof(IntPtr));
        for (var i = 0; i < items.Length; i++) block[i] = Marshal.StringToCoTaskMemUTF8(items[i]);
        block[items.Length] = IntPtr.Zero;
        return block;
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        const int size = 1024;
        var buffer = stackalloc byte[size];
        var n = vsnprintf(buffer, size, format, args);
        if (n < 0) return Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        return Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [LibraryImport("libc", EntryPoint = "execve", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int execve(string path, IntPtr* argv, IntPtr* envp);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void ExitProcess(int code);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ExitNow(int code) => ExitProcess(code);
}
