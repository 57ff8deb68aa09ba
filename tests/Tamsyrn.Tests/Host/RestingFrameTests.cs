/*
 * Guards two signals: the number UiRenderer.Signature makes from the drawn UI, and the redraw rate
 * of each camera. The UI test takes the signature of a settled main menu, makes the one change its
 * case names and takes it again. The camera test leads a mission through play, pause and resume,
 * running two frames after each step before it reads the rates.
 */
using System.Numerics;
using Tamsyrn.Desktop.Host.Rendering;
using Tamsyrn.Desktop.Host.Ui;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Kit;
using Tamsyrn.Game.Missions;
using Tamsyrn.Game.Scenes;
using Tamsyrn.Tests.Menus;
using Tamsyrn.Tests.Missions;

namespace Tamsyrn.Tests.Host;

/// <summary>A screen at rest is not drawn again: what tells the window that nothing on it changed.</summary>
public sealed class RestingFrameTests
{
    /// <summary>
    /// One fixed layout for all readings, so that only the "layout" case differs in window size.
    /// </summary>
    private static readonly UiLayout Layout = UiLayout.For(1280, 720, 100);

    private static int Signature(GameFixture game, UiRenderer ui) => ui.Signature(game.Runtime, Layout, 0);

    public static TheoryData<string> Changes => new() { "text", "colour", "hidden", "moved", "notice", "fill", "disabled", "layout" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void the_ui_summary_holds_on_a_steady_menu_and_moves_with_anything_it_draws(string change)
    {
        using var game = GameFixture.Menus().Load("MainMenu");
        var ui = new UiRenderer(new GpuResources(), new FontSet());
        game.Frames(2);
        var steady = Signature(game, ui);
        game.Frames(3);
        // Three more frames have passed, so the signature must not depend on time or a frame
        // count.
        Assert.Equal(steady, Signature(game, ui));

        var drawn = game.Runtime.Ui.DrawList();
        // An empty or fully transparent text shows nothing, so changing its colour would prove
        // little.
        var text = drawn.OfType<UiText>().First(t => t.Text.Length > 0 && t.Color.A > 0);
        var button = drawn.OfType<Button>().First(b => b.Interactable);
        // The changes are as small as they can be: "colour" flips the lowest bit of red, so 200
        // becomes 201, and "moved" shifts by one unit. "layout" falls to the last arm, which
        // leaves the menu alone and asks for another window size.
        var after = change switch
        {
            "text" => Change(() => text.Text += "!"),
            "colour" => Change(() => text.Color = text.Color with { R = (byte)(text.Color.R ^ 1) }),
            "hidden" => Change(() => text.Owner.SetActive(false)),
            "moved" => Change(() => button.Position += new Vector2(1, 0)),
            "notice" => Change(() => game.Runtime.Ui.ShowNotice("saved")),
            "fill" => Change(() => button.Owner.Add(new UiImage { Fill = 0.5f, Color = Color.White })),
            "disabled" => Change(() => button.Interactable = false),
            _ => ui.Signature(game.Runtime, UiLayout.For(1920, 1080, 100), 0),
        };
        Assert.NotEqual(steady, after);

        // Reads the signature straight after the change with no frame between, so it must come
        // from the live state of the UI.
        int Change(Action act)
        {
            act();
            return Signature(game, ui);
        }
    }

    [Fact]
    public void menu_backdrops_redraw_at_their_own_rate_and_a_paused_mission_is_drawn_from_a_backdrop_until_resumed()
    {
        using (var menu = GameFixture.Menus().Load("MainMenu"))
            Assert.All(menu.Runtime.Cameras.InDrawOrder(), c => Assert.Equal(MenuBackdrop.RedrawRate, c.RedrawRate));

        using var f = GameFixture.Missions(("CLevel", 3)).Load();
        var buttons = f.Only<ButtonsCode>();
        CheckLevel.Instance!.Continue_Button();
        f.Frames(2);
        Assert.All(f.Runtime.Cameras.InDrawOrder(), c => Assert.Equal(0f, c.RedrawRate));
        buttons.Pause();
        f.Frames(2);
        var paused = f.Runtime.Cameras.InDrawOrder();
        // Assert.All passes on an empty list, so the check of the paused rate needs at least one
        // camera to mean anything.
        Assert.NotEmpty(paused);
        Assert.All(paused, c => Assert.Equal(BackdropCamera.RedrawRate, c.RedrawRate));
        buttons.Resume();
        f.Frames(2);
        Assert.All(f.Runtime.Cameras.InDrawOrder(), c => Assert.Equal(0f, c.RedrawRate));
    }
}
