using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Game.Missions;

/// <summary>
/// The per-mission settings of the shared screens, applied when the mission's level content is switched on: the
/// mission's title lines, the reward ranges of the reward screen, the mission and par time its record counts, and
/// (in the training, until it is passed) the share of health no hit takes from the player.
/// </summary>
public sealed class LevelSettings : Component
{
    public string Title = "";
    public string Brief = "";
    public List<UiText> TitleLabels = new();
    public UiText? BriefLabel;
    public LevelComplete? Reward;
    public int ScoreStart = 80;
    public int ScoreEnd = 120;
    public int Gold = 3;
    public MissionRecord? Record;
    public int Nb;
    public float ParSeconds = MissionStars.ParPerKill;

    /// <summary>The player the training spares.</summary>
    public FpsPlayer? Player;

    /// <summary>While this key does not read 1 (the training's own unlock key), no hit takes the player below a quarter of their health.</summary>
    public string? SpareUntilUnlocked;

    protected override void OnEnabled()
    {
        // a training teaches rather than kills, at any difficulty
        if (Player is not null) Player.HealthFloor = SpareUntilUnlocked is { } key && Prefs.GetInt(key) != 1 ? FpsPlayer.MaxHitPoints / 4 : 0;
        if (Record is not null)
        {
            Record.Mission = Nb;
            Record.ParSeconds = ParSeconds;
        }
        foreach (var label in TitleLabels) label.Text = Title;
        if (BriefLabel is not null) BriefLabel.Text = Brief;
        if (Reward is null) return;
        Reward.ScoreStart = ScoreStart;
        Reward.ScoreEnd = ScoreEnd;
        Reward.gold = Gold;
    }
}
