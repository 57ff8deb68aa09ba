/*
 * Checks comfort details of the menus: the credits and live key bindings on the about panel, the
 * missing-sound note in the settings, and the rule for resetting auto-fire. The scene tests
 * prepare settings or preferences on a fixture, load the main menu and read back texts or stored
 * values. The last test needs no scene and works on a settings file in a temporary folder.
 */
using Tamsyrn.Engine.Scenarios;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Menus;

namespace Tamsyrn.Tests.Menus;

/// <summary>About shows credits and the player's controls; the audio page says when there is no sound; auto-fire can keep the player's choice.</summary>
public sealed class AboutAndComfortTests
{
    private static List<UiText> TextsUnder(Tamsyrn.Engine.Core.SceneObject root)
    {
        var texts = new List<UiText>();
        root.GetAllInChildren(texts);
        return texts;
    }

    [Fact]
    public void about_shows_credits_and_the_controls_as_bound()
    {
        using var f = GameFixture.Menus().Load("MainMenu");
        f.Services.Settings.Change<GameSettings>(s => s.Bindings.Rebind(GameAction.Reload, InputBinding.Key("T")));
        // The panel has no direct handle here, so it is reached as the grandparent of its close
        // button. Moving that button to another depth in the scene breaks this lookup.
        var about = f.Runtime.Ui.ButtonsBoundTo("MainMenu_NewScript", "AboutUs_Close", null).Single().Owner.Parent!.Parent!;
        about.SetActive(true);
        f.Frames(1);
        var texts = TextsUnder(about).Select(t => t.Text).ToList();
        Assert.Contains("CREDITS", texts);
        Assert.Contains(texts, t => t.Contains("Raylib"));
        Assert.Contains(texts, t => t.Contains("Reload: T") && t.Contains("Fire: Left mouse"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void the_audio_page_says_so_when_no_sound_device_was_found(bool device, bool noteShown)
    {
        using var f = GameFixture.Menus();
        ((RecordingAudio)f.Services.Audio).WithoutDevice = !device;
        // The device flag is set before the scene loads, so the settings page never sees the other
        // state.
        f.Load("MainMenu");
        var menu = f.Runtime.FindAll<SettingsMenu>().First();
        menu.Owner.SetActive(true);
        menu.Page(3);
        f.Frames(1);
        var note = TextsUnder(menu.Owner).SingleOrDefault(t => t.Text.StartsWith("No sound device", StringComparison.Ordinal));
        // A note that is absent and a note that exists but is not drawn both count as not shown.
        Assert.Equal(noteShown, note is not null && UiSystem.IsDrawn(note.Owner));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void the_main_menu_turns_auto_fire_on_unless_the_player_keeps_their_choice(bool keep, int autoFire)
    {
        using var f = GameFixture.Menus();
        f.Services.Settings.Change<GameSettings>(s => s.KeepAutoFireChoice = keep);
        // Storing 0 before the load means a 1 afterwards can only come from the menu; with the
        // choice kept, the 0 must survive.
        f.Prefs.SetInt(Keys.AutoFire, 0);
        f.Load("MainMenu");
        Assert.Equal(autoFire, f.Prefs.GetInt(Keys.AutoFire));
    }

    [Fact]
    public void the_auto_fire_choice_is_kept_in_the_settings_file()
    {
        var dir = Directory.CreateTempSubdirectory("tamsyrn-autofire-").FullName;
        try
        {
            var path = Path.Combine(dir, "settings.json");
            var store = SettingsStore.Open<GameSettings>(path, _ => { });
            store.Change<GameSettings>(s => s.KeepAutoFireChoice = true);
            Assert.Contains("\"keepAutoFireChoice\": true", File.ReadAllText(path));
            // A second store is opened on the same path, so the value has to come from the disk
            // and not from the first store's memory.
            Assert.True(GameSettings.Of(SettingsStore.Open<GameSettings>(path, _ => { })).KeepAutoFireChoice);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
