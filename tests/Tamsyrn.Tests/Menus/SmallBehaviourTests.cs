/*
 * Tests small menu components one at a time, each in a scene of its own built in code and not in
 * the game's real scenes. With registers the build callback as a scene and swaps to it; the
 * callback assigns its objects to locals that the test then acts on. Time passes only when a test
 * calls Frames or Seconds, so waits are checked just before or after their limit. The reward tests
 * at the end also prepare preferences before the swap and weigh the campaign's pay against the
 * shop's prices.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Menus;
using Tamsyrn.Game.Shops;
using Tamsyrn.Tests.Engine;

namespace Tamsyrn.Tests.Menus;

public sealed class SmallBehaviourTests
{
    /// <summary>
    /// The returned fixture belongs to the caller, who must dispose it.
    /// </summary>
    private static GameFixture With(Action<Scene> build)
    {
        var fx = GameFixture.WithScenes(("S", build));
        fx.Swap("S");
        return fx;
    }

    [Fact]
    public void the_volume_sliders_drive_their_own_channels()
    {
        Slider? music = null, effects = null;
        MusicController? controller = null;
        using var fx = With(s =>
        {
            var o = s.Create("Audio");
            music = new SceneObject(s, "M", o).Add(new Slider());
            effects = new SceneObject(s, "E", o).Add(new Slider());
            controller = o.Add(new MusicController { musicVolume = music, effectsVolume = effects });
            // The handlers are wired by hand, and the controller's name and method must match what
            // the last assertion looks up.
            music.OnValueChanged.Call(controller.ApplyMusicSettings);
            effects.OnValueChanged.Call(controller.ApplyEffectsSettings);
        });
        music!.Value = 0.2f;
        effects!.Value = 0.8f;
        var audio = fx.Runtime.Audio;
        // moving effects after music leaves the music where it was, and the master untouched
        Assert.Equal((0.2f, 0.8f, 1f), (audio.MusicVolume, audio.EffectsVolume, audio.ListenerVolume));
        // The sliders must also reach the settings, not just the audio channels.
        var kept = fx.Runtime.Services.Settings.Current;
        Assert.Equal((0.2f, 0.8f), (kept.MusicVolume, kept.EffectsVolume));
        Assert.True(music.OnValueChanged.Includes("MusicController", "ApplyMusicSettings"));
    }

    /// <summary>
    /// Both starting states are tried because the component has to put back the value it found:
    /// switching the fog on after drawing would pass for true and fail for false.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void a_fog_free_camera_restores_the_scene_fog_from_its_very_first_drawing_on(bool fog)
    {
        Camera? camera = null;
        using var fx = With(s =>
        {
            s.Fog.Enabled = fog;
            var o = s.Create("Cam");
            camera = o.Add(new Camera());
            o.Add(new NoFog());
        });
        // the scene is drawn right after it comes in, before its first frame is run
        fx.Runtime.RunRenderHooks();
        Assert.Equal(fog, fx.Scene.Fog.Enabled);
        fx.Frames(1);
        var seen = new List<bool>();
        // Added after the scene is running, so this handler comes behind those already subscribed
        // and sees the fog as the camera will draw it.
        camera!.BeforeRender += _ => seen.Add(fx.Scene.Fog.Enabled);
        camera.RaiseBeforeRender();
        camera.RaiseAfterRender();
        Assert.Equal([false], seen);
        Assert.Equal(fog, fx.Scene.Fog.Enabled);
    }

    [Fact]
    public void the_rotator_turns_one_degree_a_second_by_default()
    {
        SceneObject? o = null;
        using var fx = With(s => { o = s.Create("R"); o.Add(new Rotate_C()); });
        fx.Seconds(10);
        // The range reaches further below 10 than above it, which leaves room for a turn that
        // starts a few frames late.
        Assert.InRange(o!.LocalEulerAngles.Z, 9.6f, 10.1f);
    }

    /// <summary>
    /// The distance depends on frames, not on time: -0.5 a frame over 10 frames gives -5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-0.5f, -5f)]
    [InlineData(0.25f, 2.5f)]
    public void the_mover_moves_a_fixed_step_per_frame_along_its_own_x(float speed, float after10)
    {
        SceneObject? o = null;
        // Turning the object a quarter round y points its own x away from the world's. The
        // projection on o.Right below would come out near zero if the step followed the world
        // axis.
        using var fx = With(s => { o = s.Create("P"); o.LocalEulerAngles = new Vector3(0, 90, 0); o.Add(new PlaneMove { speed = speed }); });
        var start = o!.Position;
        fx.Frames(10);
        var moved = o.Position - start;
        var along = Vector3.Dot(moved, o.Right);
        Assert.InRange(along, after10 - 1e-3f, after10 + 1e-3f);
    }

    [Fact]
    public void the_cover_hides_the_display_for_a_second_then_itself()
    {
        SceneObject? cover = null, display = null;
        using var fx = With(s =>
        {
            display = s.Create("Display");
            cover = s.Create("Cover");
            cover.Add(new Panel_ActiveDeActive { Snipers = display });
            // The cover is built switched off, so that switching it on in the test is what starts
            // the wait.
            cover.SetActive(false);
        });
        cover!.SetActive(true);
        Assert.False(display!.ActiveSelf);
        fx.Seconds(1.05);
        Assert.True(display.ActiveSelf);
        Assert.False(cover.ActiveSelf);
    }

    [Fact]
    public void a_click_plays_its_source_for_a_tenth_of_a_second()
    {
        AudioSource? source = null;
        Click? click = null;
        using var fx = With(s =>
        {
            var o = s.Create("Click");
            // The source starts disabled and plays when enabled, so the click works by enabling it
            // and later disabling it.
            source = o.Add(new AudioSource { Clip = "click", PlayWhenEnabled = true, Enabled = false });
            click = o.Add(new Click());
        });
        click!.Button_Click();
        Assert.True(source!.IsPlaying);
        fx.Seconds(0.05);
        // A second click does not extend the first. The check comes at 0.11 seconds, past the
        // first click's tenth but only 0.06 after the second.
        click.Button_Click();
        fx.Seconds(0.06);
        Assert.False(source.Enabled);
    }

    [Fact]
    public void a_description_is_picked_from_the_first_four()
    {
        List<SceneObject>? desc = null;
        SceneObject? holder = null;
        using var fx = With(s =>
        {
            holder = s.Create("Tips");
            desc = Enumerable.Range(0, 6).Select(i => { var d = new SceneObject(s, "D" + i, holder); d.SetActive(false); return d; }).ToList();
            holder.Add(new DescriptionRan { Desc = desc });
        });
        // Each switch off and on makes a new pick, and thirty of them give the two entries beyond
        // the first four ample chance to turn up by mistake.
        for (var i = 0; i < 30; i++) { holder!.SetActive(false); holder.SetActive(true); }
        Assert.False(desc![4].ActiveSelf || desc[5].ActiveSelf);
        // Asks for two at the same time, so the picks must vary and an earlier one must stay on.
        Assert.True(desc.Take(4).Count(d => d.ActiveSelf) >= 2);
    }

    [Fact]
    public void check_cash_shows_zero_for_an_absent_key()
    {
        UiText? label = null;
        // The label starts as a question mark, so the 0 must have been written by the component.
        using var fx = With(s => { var o = s.Create("L"); label = o.Add(new UiText { Text = "?" }); o.Add(new CheckCash { Data = label, Name = "NoSuchKey" }); });
        fx.Frames(1);
        Assert.Equal("0", label!.Text);
    }
}

public sealed class CashRewardTests
{
    /// <summary>
    /// The rows fit 1000 plus 100 for each mission number, and mission 0 is paid like mission 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1100)]
    [InlineData(12, 2200)]
    [InlineData(40, 5000)]
    [InlineData(0, 1100)]
    public void finishing_a_mission_pays_cash_once(int mission, int cash)
    {
        UiText? label = null;
        SceneObject? screen = null;
        CashReward? reward = null;
        using var fx = GameFixture.WithScenes(("S", s =>
        {
            screen = s.Create("Reward");
            label = new SceneObject(s, "Cash", screen).Add(new UiText());
            reward = screen.Add(new CashReward { Cash_Text = label });
            screen.SetActive(false);
        }
        ));
        // The mission and the starting cash are stored before the scene comes in, so the reward
        // finds them whenever it first runs.
        fx.Runtime.Prefs.SetInt("CLevel", mission);
        fx.Runtime.Prefs.SetInt("Money", 100);
        fx.Swap("S");
        fx.Frames(2);
        // Nothing is paid while the screen is hidden, even though frames pass.
        Assert.Equal(100, fx.Runtime.Prefs.GetInt("Money"));
        screen!.SetActive(true);
        fx.Frames(2);
        Assert.Equal(100 + cash, fx.Runtime.Prefs.GetInt("Money"));
        Assert.Equal(cash, CashReward.ForMission(mission));
        Assert.Equal("+" + cash.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), label!.Text);
        // Showing the screen again and calling Pay directly are the two ways to be paid twice, and
        // neither may add anything.
        screen.SetActive(false);
        screen.SetActive(true);
        fx.Frames(2);
        reward!.Pay();
        Assert.Equal(100 + cash, fx.Runtime.Prefs.GetInt("Money"));
        // The second payment is also granted only once. For mission 12 the cash goes from 100 to
        // 2300 and then to 4500, and the label shows the sum of both payments, +4,400.
        reward.PayAgain();
        reward.PayAgain();
        Assert.Equal(100 + 2 * cash, fx.Runtime.Prefs.GetInt("Money"));
        Assert.Equal("+" + (2 * cash).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), label.Text);
    }

    [Fact]
    public void the_cash_of_the_campaign_reaches_the_first_pack_weapon_early_and_the_whole_pack_by_the_end()
    {
        // The first entry of the pack is skipped, which leaves the guns that have to be bought.
        var prices = Tamsyrn.Game.Shops.ShopWeapons.Table.Pack.Skip(1).Select(w => w.Price).ToList();
        // Adds up the gift and the pay of missions 1 to the given number, each finished once and
        // without the second payment. At 1000 plus 100 per mission number, four missions bring
        // 5000 before the gift.
        int After(int missions) => GameMain.GiftMoney + Enumerable.Range(1, missions).Sum(CashReward.ForMission);
        Assert.True(After(4) >= prices.Min(), $"four missions and the gift pay {After(4)}, the cheapest pack weapon costs {prices.Min()}");
        Assert.True(After(40) >= prices.Sum(), $"the campaign pays {After(40)}, the whole pack costs {prices.Sum()}");
    }
}
