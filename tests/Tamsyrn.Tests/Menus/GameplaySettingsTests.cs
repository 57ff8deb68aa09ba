/*
 * Checks the default gameplay settings and the "setting" word of scenario scripts. The script
 * tests pass their text to Run, which plays it through a ScenarioRunner on a temporary store, and
 * then judge the exit code and output.
 */
using Tamsyrn.Engine.Scenarios;
using Tamsyrn.Game;
using Tamsyrn.Game.Core;
using Tamsyrn.Tests.Scenarios;

namespace Tamsyrn.Tests.Menus;

/// <summary>The gameplay settings and the script word that sets any desktop setting.</summary>
public sealed class GameplaySettingsTests
{
    [Fact]
    public void a_new_player_plays_arcade_shooting_at_regular_difficulty_without_the_bullet_camera()
    {
        var s = new GameSettings();
        Assert.Equal((BallisticsMode.Arcade, BulletCameraMode.Off, DifficultyLevel.Regular), (s.Ballistics, s.BulletCamera, s.Difficulty));
    }

    [Theory]
    [InlineData("setting Ballistics sideways\n", "not one of arcade, marksman, expert")]
    [InlineData("setting Difficulty 2\n", "not one of recruit, regular, veteran")]
    [InlineData("setting Speed 3\n", "no setting called \"Speed\"")]
    [InlineData("setting Bindings Key:F\n", "no setting called \"Bindings\"")]
    [InlineData("setting FieldOfView wide\n", "\"wide\" is not a number")]
    [InlineData("setting InvertY maybe\n", "not on or off")]
    [InlineData("setting Ballistics\n", "usage: setting NAME VALUE")]
    public void a_setting_word_with_a_wrong_name_or_value_is_refused_before_anything_runs(string script, string message)
    {
        var result = Run(script);
        // A refused script ends with exit code 2, while one whose expectations hold ends with 0.
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(message, result.Output);
    }

    [Fact]
    public void a_setting_word_keeps_the_value_in_range_as_the_page_would()
    {
        // 500 must be cut to 100, and the value is read back after a scene load to show that it
        // survives one. "on" is accepted as input but reads back as "true".
        var result = Run("setting FieldOfView 500\nload MainMenu\nexpect setting FieldOfView 100\nsetting InvertY on\nexpect setting InvertY true\n");
        Assert.True(result.ExitCode == 0, result.Output);
    }

    private static ScenarioResult Run(string text)
    {
        // The store lives for one run, so no setting carries over from one script to the next.
        using var store = new TempStore();
        return new ScenarioRunner(GameScenarios.CreateHost(store.Open)).RunText("gameplay.scn", text);
    }
}
