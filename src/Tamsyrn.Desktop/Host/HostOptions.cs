namespace Tamsyrn.Desktop.Host;

/// <summary>How the window host runs one launch.</summary>
public sealed record HostOptions
{
    /// <summary>The data folder (sound cache lives under it); null keeps sounds in memory only.</summary>
    public string? DataFolder { get; init; }

    /// <summary><c>--config-dir</c>: folder of settings.json; null for the XDG default.</summary>
    public string? ConfigDir { get; init; }

    /// <summary>Settings in memory only, never read or written (benchmarks, tests that must not touch a real user's file).</summary>
    public bool SettingsInMemory { get; init; }

    public bool Fullscreen { get; init; }
    public bool Offline { get; init; }

    /// <summary><c>--remote-config URL</c>: the remote configuration server, over the settings' <c>remoteConfigUrl</c>.</summary>
    public Uri? RemoteConfig { get; init; }

    /// <summary>Where installed apps' desktop entries are looked for; null (script runs) reads no folder and no environment.</summary>
    public Engine.Platform.DesktopDataRoots? AppRoots { get; init; }

    /// <summary>Save a PNG at exactly this path after <see cref="ScreenshotAfterSeconds"/> of game time, then exit.</summary>
    public string? ScreenshotPath { get; init; }

    public double ScreenshotAfterSeconds { get; init; }

    /// <summary>
    /// Nobody is at the keyboard (a script or a screenshot run): one game frame per drawn frame, so what is drawn
    /// does not depend on the machine's speed, and no pausing on focus loss or Esc.
    /// </summary>
    public bool Unattended { get; init; }

    /// <summary>Where the host reads the time of day (the start-up line's timing).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Overrides the vsync setting for this run (benchmarks switch it off).</summary>
    public bool? VSync { get; init; }

    /// <summary>Overrides the render scale setting for this run.</summary>
    public float? RenderScale { get; init; }

    /// <summary>Draw this many frames and stop (tests, benchmarks); null runs until the game or the window closes.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>Runs before every drawn frame (tests and benchmarks look at or poke the game here).</summary>
    public Action<RaylibHost, Engine.Runtime>? BeforeFrame { get; init; }

    /// <summary>Show frame time and draw counts in a corner (F3 switches it too).</summary>
    public bool ShowStats { get; init; }
}
