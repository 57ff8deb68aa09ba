using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Game.Missions;

/// <summary>
/// The mission scene's buttons: pause, resume, restart, main menu, weapon shop, health pack and the ways to the
/// next mission; fills the grenade and health-pack counters when the scene starts.
/// </summary>
public sealed class ButtonsCode : Component
{
    public UiText? Grenade;
    public UiText? Health;

    /// <summary>Click sound, played on pause, resume, restart and main menu while "Sound" reads 0.</summary>
    public string Click = Sounds.Click;

    public SceneObject? PausePannel;

    /// <summary>The HUD elements hidden while the pause panel is up.</summary>
    public SceneObject? Pause_Panel2;

    /// <summary>The ad cover shown while paused.</summary>
    public SceneObject? LoadingAD;

    /// <summary>The player object (carries the kit's player component).</summary>
    public SceneObject? FPS_Player;

    /// <summary>The object carrying the kit's grenade weapon.</summary>
    public SceneObject? ThrowGrenade;

    /// <summary>Loading screen shown while the next mission loads.</summary>
    public SceneObject? Loading;

    /// <summary>Panel shown at the end of the tutorial.</summary>
    public SceneObject? Tutorial_Panel;

    protected override void OnFirstFrame()
    {
        var grenades = Prefs.GetInt(Keys.Grenade);
        Show(Grenade, grenades);
        Show(Health, Prefs.GetInt(Keys.Health));
        var weapon = ThrowGrenade?.Get<KitWeapon>();
        if (weapon is not null) weapon.Ammo = grenades;
    }

    public void Pause()
    {
        FPS_Player?.SetActive(false);
        Pause_Panel2?.SetActive(false);
        LoadingAD?.SetActive(true);
        PlayClick();
        PausePannel?.SetActive(true);
    }

    public void Resume()
    {
        FPS_Player?.SetActive(true);
        PlayClick();
        PausePannel?.SetActive(false);
        Pause_Panel2?.SetActive(true);
        LoadingAD?.SetActive(false);
        Runtime.Clock.TimeScale = 1f;
    }

    public void Restart()
    {
        PlayClick();
        Prefs.SetInt(Keys.Levels, 0);
        Runtime.Clock.TimeScale = 1f;
        Runtime.Scenes.Reload();
    }

    public void MainMenu()
    {
        PlayClick();
        Runtime.Scenes.Load(SceneNames.MainMenu);
    }

    public void Weapon() => Runtime.Scenes.Load(SceneNames.Weapon);

    /// <summary>
    /// Uses a health pack when there is one: the player is healed to 200 hit points. While the player is down it
    /// does nothing and takes nothing, whoever calls it (the button, H, the pause menu).
    /// </summary>
    public void HealthClick()
    {
        if (Prefs.GetInt(Keys.Health) < 1) return;
        var player = FPS_Player?.GetInChildren<FpsPlayer>();
        if (player is { IsDead: true }) return;
        if (player is not null) player.HitPoints = FpsPlayer.MaxHitPoints;
        Prefs.SetInt(Keys.Health, Prefs.GetInt(Keys.Health) - 1);
        Show(Health, Prefs.GetInt(Keys.Health));
    }

    public void Loading_View() => Loading?.SetActive(true);

    public void Next()
    {
        using var batch = Prefs.Batch();
        Loading_View();
        Prefs.SetInt(Keys.Levels, 0);
        Prefs.SetInt(Keys.CLevel, Prefs.GetInt(Keys.CLevel) + 1);
        Runtime.Scenes.Reload();
    }

    public void Next_Tutorial()
    {
        Runtime.Log.Game("Nexttutorial");
        Prefs.SetInt(Keys.SelectGun, 2);
        Tutorial_Panel?.SetActive(true);
        Invoke(Del, 2f);
    }

    private void Del() => Next();

    public void NextLast()
    {
        using var batch = Prefs.Batch();
        Loading_View();
        Prefs.SetInt(Keys.Levels, 0);
        Prefs.SetInt(Keys.CLevel, 20);
        Runtime.Scenes.Reload();
    }

    private void PlayClick()
    {
        if (Prefs.GetInt(Keys.Sound) == 0) Runtime.Audio.PlayOneShot(Click, Owner.Position);
    }

    private static void Show(UiText? label, int value)
    {
        if (label is not null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
