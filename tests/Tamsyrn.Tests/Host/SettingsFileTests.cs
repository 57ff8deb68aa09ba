/*
 * Checks how game settings are read from and written to a JSON file, how bad content is handled,
 * and where the file lives. xUnit makes a new instance for each test case, so each one has its own
 * temporary folder and its own list of log lines. Tests write text through LoadText, or save an
 * object, then compare the loaded values and the exact number of log lines. The store tests go
 * through SettingsStore, which writes to the same kind of file on each change. The
 * described-settings tests walk GameSettings.Described, so a setting added there is picked up
 * without a new test.
 */
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Tests.Host;

public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// The random part keeps test cases that run at the same time out of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsyrn-settings-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public SettingsFileTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Recursive, because some tests leave a folder inside: "sub", or one named like the settings
    /// file itself.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PathOf(string name = SettingsFile.FileName) => Path.Combine(_dir, name);

    /// <summary>
    /// Lines gather in _log and are not cleared here, so a test that counts them should load once.
    /// </summary>
    private GameSettings LoadText(string text)
    {
        File.WriteAllText(PathOf(), text);
        return SettingsFile.Load<GameSettings>(PathOf(), _log.Add);
    }

    [Fact]
    public void a_missing_file_gives_the_defaults_silently()
    {
        var s = SettingsFile.Load<GameSettings>(PathOf(), _log.Add);
        AssertDefaults(s);
        Assert.Empty(_log);
    }

    /// <summary>
    /// The fifth case holds a readable fieldOfView of 70 but lacks its closing brace. Nothing may
    /// be taken from such a file, so 70 must not show up in the result.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"text\"")]
    [InlineData("{\"version\": 1, \"fieldOfView\": 70")]
    [InlineData("\u0000\u0001\u0002")]
    public void a_file_that_is_not_a_json_object_gives_the_defaults_and_one_log_line(string text)
    {
        AssertDefaults(LoadText(text));
        Assert.Single(_log);
        Assert.Contains("default settings", _log[0]);
    }

    [Fact]
    public void settings_round_trip_through_the_file()
    {
        var s = new GameSettings
        {
            MouseSensitivity = 2.5f,
            ScopedSensitivity = 0.4f,
            MatchScopedSensitivityToZoom = false,
            InvertY = true,
            ScopeMode = PressMode.Toggle,
            BreathHoldMode = PressMode.Toggle,
            FieldOfView = 85,
            WindowMode = WindowMode.Borderless,
            VSync = false,
            FrameCap = 144,
            UiScalePercent = 125,
            MasterVolume = 0.5f,
            MusicVolume = 0f,
            EffectsVolume = 0.25f,
            PauseOnFocusLoss = false,
            Sway = 0,
            Shake = 0.3f,
            RenderScale = 0.75f,
            GamepadDeadzone = 0.3f,
            GamepadSensitivity = 2f,
            Ballistics = BallisticsMode.Expert,
            BulletCamera = BulletCameraMode.LongShots,
            Difficulty = DifficultyLevel.Veteran,
        };
        // Rebinding Fire to a key leaves its gamepad trigger in place, as the two expected
        // bindings below show. Clearing Jump must come back as an empty list, which differs from a
        // missing entry that would give the defaults.
        s.Bindings.Rebind(GameAction.Fire, InputBinding.Key("J"));
        s.Bindings.Clear(GameAction.Jump);
        SettingsFile.Save(PathOf(), s);
        var back = SettingsFile.Load<GameSettings>(PathOf(), _log.Add);
        Assert.Empty(_log);
        // Comparing the serialized text covers each field that is written, without listing them
        // here.
        Assert.Equal(SettingsFile.Serialize(s), SettingsFile.Serialize(back));
        Assert.Equal([InputBinding.Pad("RightTrigger2"), InputBinding.Key("J")], back.Bindings.Of(GameAction.Fire));
        Assert.Empty(back.Bindings.Of(GameAction.Jump));
        Assert.Equal([PathOf()], Directory.GetFiles(_dir));
    }

    [Fact]
    public void unreadable_fields_keep_their_defaults_and_the_rest_is_read()
    {
        // Each bad field fails in its own way: a word for a number, an unknown enum name, a number
        // for a switch, and "3", which Enum.Parse would take as a value but which must be refused
        // here.
        var s = LoadText("""
            { "version": 1, "fieldOfView": "wide", "invertY": true, "windowMode": "Huge", "vsync": 1,
              "masterVolume": 0.4, "scopeMode": "3", "ballistics": "Marksman", "bulletCamera": "always", "difficulty": 2,
              "bindings": { "Fire": ["Key:K"], "Reload": ["Nonsense", "Key:R"], "Jump": 5, "Teleport": ["Key:T"] } }
            """);
        Assert.Equal(60f, s.FieldOfView);
        Assert.True(s.InvertY);
        Assert.Equal(WindowMode.Windowed, s.WindowMode);
        Assert.True(s.VSync);
        Assert.Equal(0.4f, s.MasterVolume);
        Assert.Equal(PressMode.Hold, s.ScopeMode);
        Assert.Equal((BallisticsMode.Marksman, BulletCameraMode.Off, DifficultyLevel.Regular), (s.Ballistics, s.BulletCamera, s.Difficulty));
        // The file's list replaces the defaults instead of adding to them, so the gamepad trigger
        // is gone. Reload has one unreadable entry and ends up with its defaults, Jump is not a
        // list, and Teleport is no known action.
        Assert.Equal([InputBinding.Key("K")], s.Bindings.Of(GameAction.Fire));
        Assert.Equal(GameBindings.Defaults(GameAction.Reload), s.Bindings.Of(GameAction.Reload));
        Assert.Equal(GameBindings.Defaults(GameAction.Jump), s.Bindings.Of(GameAction.Jump));
        // Unreadable fields share a single line, unlike values out of range, which get a line
        // each.
        var line = Assert.Single(_log);
        foreach (var name in new[] { "fieldOfView", "windowMode", "vsync", "scopeMode", "bulletCamera", "difficulty", "bindings.Reload", "bindings.Jump", "bindings.Teleport" })
            Assert.Contains(name, line);
    }

    [Fact]
    public void values_out_of_range_are_brought_back_inside_it_with_one_line_naming_each()
    {
        // All seven values have the right type but lie outside their range, and each moves to the
        // nearest allowed value. A frameCap of 5 becomes 30, not 0, because 0 means off. 1e30
        // still fits in a float, so it reaches the range check as a finite number.
        var s = LoadText("""
            { "version": 1, "renderScale": 0.1, "uiScalePercent": 900, "fieldOfView": 10, "masterVolume": 7,
              "frameCap": 5, "gamepadDeadzone": -1, "mouseSensitivity": 1e30 }
            """);
        Assert.Equal(0.5f, s.RenderScale);
        Assert.Equal(200, s.UiScalePercent);
        Assert.Equal(50f, s.FieldOfView);
        Assert.Equal(1f, s.MasterVolume);
        Assert.Equal(30, s.FrameCap);
        Assert.Equal(0f, s.GamepadDeadzone);
        Assert.Equal(DesktopSettings.MaxSensitivity, s.MouseSensitivity);
        Assert.Equal(7, _log.Count);
        // Only the end of the line is compared, since other text comes before the setting's name.
        Assert.Contains(_log, l => l.EndsWith("renderScale 0.1 is outside 0.5 to 1; 0.5 is used", StringComparison.Ordinal));
        Assert.Contains(_log, l => l.EndsWith("frameCap 5 is outside 0 (off) or 30 to 360; 30 is used", StringComparison.Ordinal));
        Assert.Contains(_log, l => l.EndsWith("mouseSensitivity 1E+30 is outside 0.05 to 10; 10 is used", StringComparison.Ordinal));
        foreach (var key in new[] { "uiScalePercent", "fieldOfView", "masterVolume", "gamepadDeadzone" })
            Assert.Single(_log, l => l.Contains($": {key} ", StringComparison.Ordinal));
    }

    [Fact]
    public void values_inside_their_range_and_no_cap_log_nothing()
    {
        // Limits are inclusive: 0.5 is the lowest renderScale and 200 the highest uiScalePercent,
        // and neither may be reported.
        LoadText("""{ "version": 1, "renderScale": 0.5, "uiScalePercent": 200, "frameCap": 0, "sway": 0, "masterVolume": 1 }""");
        Assert.Empty(_log);
    }

    [Fact]
    public void a_change_out_of_range_is_kept_inside_it_with_one_line_naming_the_setting()
    {
        var store = SettingsStore.Open<GameSettings>(PathOf(), _log.Add);
        // No file exists yet, and opening the store logs nothing for that, so the one line comes
        // from the change. Both settings change together, but only sway is out of range.
        store.Change<GameSettings>(s => (s.Sway, s.FieldOfView) = (3f, 75f));
        Assert.Equal(1f, GameSettings.Of(store).Sway);
        Assert.Equal("setting sway 3 is outside 0 to 1; 1 is used", Assert.Single(_log));
    }

    /// <summary>A value other than the default for every setting the game describes, as a script writes it.</summary>
    public static TheoryData<string, string> OtherValues()
    {
        var rows = new TheoryData<string, string>();
        foreach (var setting in GameSettings.Described)
        {
            // A whole-number setting takes its maximum, or its minimum when the maximum is already
            // the default; a switch is flipped. Null means no row: bindings are covered by the
            // round-trip test. The choice arm asks for the generic type definition, which throws
            // for a non-generic type, so any setting kind that gets that far must be generic.
            var other = setting switch
            {
                NumberSetting<DesktopSettings> n => Mid(n.Min, n.Max, n.Default),
                NumberSetting<GameSettings> n => Mid(n.Min, n.Max, n.Default),
                WholeSetting<DesktopSettings> w => (w.Default == w.Max ? w.Min : w.Max).ToString(System.Globalization.CultureInfo.InvariantCulture),
                SwitchSetting<DesktopSettings> b => (!b.Default).ToString(),
                SwitchSetting<GameSettings> b => (!b.Default).ToString(),
                TextSetting<DesktopSettings> or TextSetting<GameSettings> => "http://127.0.0.1:9/",
                _ when setting.GetType().GetGenericTypeDefinition() == typeof(ChoiceSetting<,>) => OtherName(setting),
                BindingsSetting<GameSettings, GameAction> => null,
                _ => throw new InvalidOperationException($"no other value for {setting.Name} ({setting.GetType().Name}): add a row here"),
            };
            if (other is not null) rows.Add(setting.Name, other);
        }
        return rows;
    }

    /// <summary>The last name the enum of a choice setting defines that is not its default.</summary>
    private static string OtherName(Setting setting)
    {
        // The second type argument of ChoiceSetting is the enum; the default is found by asking a
        // fresh GameSettings. Last throws if no name other than the default exists.
        var names = Enum.GetNames(setting.GetType().GetGenericArguments()[1]);
        return names.Last(n => !setting.Matches(new GameSettings(), n));
    }

    private static string Mid(float min, float max, float fallback)
    {
        // Rounds the middle of the range to two decimals: 0.5 to 1 gives 0.75. If that is the
        // default, the minimum is used, so the result still differs. The invariant culture keeps
        // the decimal point a point on every machine.
        var mid = MathF.Round((min + max) / 2 * 100) / 100;
        return (mid == fallback ? min : mid).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    [Theory]
    [MemberData(nameof(OtherValues))]
    public void every_described_setting_goes_through_the_file_and_reads_back_as_scripts_write_it(string name, string value)
    {
        var s = new GameSettings();
        var setting = s.Find(name)!;
        // Without this check a setting lost on the way through the file would pass, because
        // reading it back would give the same default.
        Assert.False(setting.Matches(s, value), $"{value} is {name}'s default");
        // Null from TrySet means the text was accepted, and null from Clamp means the value was
        // already in range.
        Assert.Null(setting.TrySet(s, value));
        Assert.Null(setting.Clamp(s));
        var back = SettingsFile.Parse<GameSettings>(SettingsFile.Serialize(s), "test", _log.Add);
        Assert.Empty(_log);
        Assert.True(back.Find(name)!.Matches(back, value), $"{name} read back as {back.Find(name)!.Show(back)}, not {value}");
    }

    [Fact]
    public void settings_have_one_name_and_one_field_each()
    {
        Assert.Equal(GameSettings.Described.Count, GameSettings.Described.Select(s => s.Name).Distinct().Count());
        Assert.Equal(GameSettings.Described.Count, GameSettings.Described.Select(s => s.Key).Distinct().Count());
        // The file keeps its own version number under this key, so no setting may use it.
        Assert.DoesNotContain(GameSettings.Described, s => s.Key == "version");
    }

    /// <summary>
    /// A missing version counts as 0. The unknown "hdr" field of the newer file adds no line of its
    /// own, since exactly one is expected.
    /// </summary>
    [Theory]
    [InlineData("{ \"fieldOfView\": 75 }", "older version (0)")]
    [InlineData("{ \"version\": 0, \"fieldOfView\": 75 }", "older version (0)")]
    [InlineData("{ \"version\": 9, \"fieldOfView\": 75, \"hdr\": true }", "newer version (9)")]
    public void a_file_of_another_version_is_read_field_by_field_with_a_log_line(string text, string expected)
    {
        var s = LoadText(text);
        Assert.Equal(75f, s.FieldOfView);
        Assert.Equal(GameBindings.Defaults(GameAction.Fire), s.Bindings.Of(GameAction.Fire));
        Assert.Contains(expected, Assert.Single(_log));
    }

    [Fact]
    public void saving_replaces_the_file_without_leaving_a_temporary_file()
    {
        // The old text is not JSON, so reading 90 back shows that it was replaced as a whole.
        File.WriteAllText(PathOf(), "old contents");
        SettingsFile.Save(PathOf(), new GameSettings { FieldOfView = 90 });
        Assert.Equal(90f, SettingsFile.Load<GameSettings>(PathOf(), _log.Add).FieldOfView);
        Assert.Equal([PathOf()], Directory.GetFiles(_dir));
    }

    [Fact]
    public void a_store_writes_each_change_at_once_and_announces_it()
    {
        // The folder "sub" does not exist yet, so the store has to create it before it can write.
        var store = SettingsStore.Open<GameSettings>(PathOf("sub/settings.json"), _log.Add);
        DesktopSettings? seen = null;
        store.Changed += (_, now) => seen = now;
        store.Change(s => s.MusicVolume = 0.2f);
        Assert.Equal(0.2f, seen?.MusicVolume);
        // Read straight after the change, with nothing flushed or closed in between, so the write
        // must be finished when Change returns.
        Assert.Equal(0.2f, SettingsFile.Load<GameSettings>(PathOf("sub/settings.json"), _log.Add).MusicVolume);
        Assert.Empty(_log);
    }

    [Fact]
    public void a_store_whose_file_cannot_be_written_keeps_the_change_and_logs()
    {
        // a folder standing where the file should be makes every write fail
        Directory.CreateDirectory(PathOf());
        var store = SettingsStore.Open<GameSettings>(PathOf(), _log.Add);
        store.Change<GameSettings>(s => s.Shake = 0);
        // The failed write must neither throw out of Change nor undo the value in memory.
        Assert.Equal(0f, GameSettings.Of(store).Shake);
        Assert.Contains(_log, l => l.Contains("could not be written"));
    }

    /// <summary>
    /// A given folder is used as it is, while the other two get a "tamsyrn" folder added. An empty
    /// or relative XDG_CONFIG_HOME is passed over in favour of HOME.
    /// </summary>
    [Theory]
    [InlineData("/custom/dir", null, "/home/u", "/custom/dir/settings.json")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/tamsyrn/settings.json")]
    [InlineData(null, null, "/home/u", "/home/u/.config/tamsyrn/settings.json")]
    [InlineData(null, "", "/home/u", "/home/u/.config/tamsyrn/settings.json")]
    [InlineData(null, "relative/path", "/home/u", "/home/u/.config/tamsyrn/settings.json")]
    public void the_settings_path_follows_config_dir_then_xdg_then_home(string? overrideDir, string? xdg, string home, string expected)
    {
        // The variables come from this dictionary through a delegate, so the machine's real
        // environment plays no part.
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, SettingsFile.ResolvePath(overrideDir, k => env.GetValueOrDefault(k)));
    }

    /// <summary>
    /// Compares everything Serialize writes, so one stray field is enough to fail.
    /// </summary>
    private static void AssertDefaults(GameSettings s) =>
        Assert.Equal(SettingsFile.Serialize(new GameSettings()), SettingsFile.Serialize(s));
}
