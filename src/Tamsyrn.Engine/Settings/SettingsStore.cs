namespace Tamsyrn.Engine.Settings;

/// <summary>
/// The desktop settings of this run and their file. A change goes through <see cref="Change"/>: it is kept
/// in range, written to the file at once and announced through <see cref="Changed"/>, where the host applies it
/// (window mode, vsync, volumes…). A file that cannot be written costs a log line; the change still applies.
/// </summary>
public sealed class SettingsStore
{
    private readonly Action<string> _log;

    private SettingsStore(string path, Action<string> log, DesktopSettings loaded)
    {
        Path = path;
        _log = log;
        Current = loaded;
    }

    /// <summary>The store of the settings file at <paramref name="path"/>, read as the game's settings type.</summary>
    public static SettingsStore Open<TSettings>(string path, Action<string> log) where TSettings : DesktopSettings, new() =>
        new(path, log, SettingsFile.Load<TSettings>(path, log));

    /// <summary>A store with the defaults that never touches a file (headless runs, tests).</summary>
    public SettingsStore(DesktopSettings settings)
    {
        Path = null;
        _log = _ => { };
        Current = settings.Clamp();
    }

    /// <summary>The settings file, or null for a store in memory only.</summary>
    public string? Path { get; }

    public DesktopSettings Current { get; private set; }

    /// <summary>Raised after each change with the previous and the new settings.</summary>
    public event Action<DesktopSettings, DesktopSettings>? Changed;

    public void Change(Action<DesktopSettings> edit) => Change(edit, save: true);

    /// <summary>A change to the game's own settings type (the type the store was made with).</summary>
    public void Change<TSettings>(Action<TSettings> edit) where TSettings : DesktopSettings => Change(s => edit((TSettings)s), save: true);

    /// <summary>
    /// A change that applies at once; with <paramref name="save"/> false it is written later by <see cref="Save"/>
    /// (a slider being dragged changes every frame, and one write when it comes to rest is enough).
    /// </summary>
    public void Change(Action<DesktopSettings> edit, bool save)
    {
        var before = Current.Clone();
        var next = Current.Clone();
        edit(next);
        next.Clamp(why => _log($"setting {why}"));
        Current = next;
        HasUnsavedChanges = true;
        if (save) Save();
        Changed?.Invoke(before, next);
    }

    /// <summary>True after a change that has not been written yet.</summary>
    public bool HasUnsavedChanges { get; private set; }

    public void Save()
    {
        HasUnsavedChanges = false;
        if (Path is null) return;
        try
        {
            SettingsFile.Save(Path, Current);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"settings file {Path} could not be written ({e.Message}); changes last until the game closes");
        }
    }
}
