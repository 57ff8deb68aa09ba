using Raylib_cs;
using Tamsyrn.Desktop.Host;
using Tamsyrn.Desktop.Host.Platform;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Game;

namespace Tamsyrn.Desktop.Cli;

/// <summary>
/// <c>--render-icon PATH [--icon-size N]</c>: draws the game's icon picture in a square window and saves it as an
/// N by N PNG (the desktop icons are made this way). Needs a display, like any window run.
/// </summary>
public static class IconRenderer
{
    public const string Scene = "Icon";
    /// <summary>
    /// Used by CommandLine both for the --icon-size help text and as the value when that option is
    /// absent.
    /// </summary>
    public const int DefaultSize = 256;
    /// <summary>
    /// Both ends are allowed: 16 and 1024 pass, 15 and 1025 are refused.
    /// </summary>
    public const int MinSize = 16, MaxSize = 1024;

    // drawn larger than any icon size and scaled down, which smooths the edges of the low-poly models
    private const int DrawnSize = 720;

    public static int Render(string path, int size, TextWriter stdout, TextWriter stderr)
    {
        if (size is < MinSize or > MaxSize)
        {
            stderr.WriteLine($"--icon-size takes a number of pixels from {MinSize} to {MaxSize}.");
            return CommandLine.UsageError;
        }
        if (DisplayProbe.FindProblem() is { } problem)
        {
            stderr.WriteLine(problem);
            return DisplayProbe.NoDisplayExitCode;
        }
        var full = Path.GetFullPath(path);
        string drawn;
        try
        {
            // a new file under a random name: the shared temporary folder may hold links planted at names one can guess
            drawn = Tamsyrn.Engine.Core.AtomicFile.CreateTemporary(Path.GetTempPath(), "tamsyrn-icon", ".png");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"The icon could not be drawn: {e.Message}");
            return 1;
        }
        try
        {
            using var log = new Log { ToStandardError = false };
            var host = new HostOptions
            {
                SettingsInMemory = true,
                Width = DrawnSize,
                Height = DrawnSize,
                ScreenshotPath = drawn,
                ScreenshotAfterSeconds = 0.1,
                Unattended = true,
            };
            var code = RaylibHost.Run(host, log, services => GameApp.CreateRuntime(new MemoryPreferenceStore(), services, 1, log), Scene, stderr);
            if (code != 0 || new FileInfo(drawn) is not { Exists: true, Length: > 0 })
            {
                stderr.WriteLine($"The icon could not be drawn: {string.Join("; ", log.Lines.Select(l => l.Text).TakeLast(3))}");
                return code != 0 ? code : 1;
            }
            var image = Raylib.LoadImage(drawn);
            try
            {
                if (image.Width != image.Height) Raylib.ImageCrop(ref image, new Rectangle((image.Width - Math.Min(image.Width, image.Height)) / 2, 0, Math.Min(image.Width, image.Height), image.Height));
                Raylib.ImageResize(ref image, size, size);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                if (!Raylib.ExportImage(image, drawn))
                {
                    stderr.WriteLine($"The icon could not be written to {full}.");
                    return 1;
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            File.Move(drawn, full, overwrite: true);
            stdout.WriteLine($"icon {size}x{size} written to {full}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"The icon could not be written to {full}: {e.Message}");
            return 1;
        }
        finally
        {
            try { File.Delete(drawn); } catch (IOException) { }
        }
    }
}
