using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Missions;

/// <summary>
/// The per-mission settings of the shared screens, applied when the mission's level content is switched on: the
/// mission's title lines, the reward ranges of the reward screen, and the mission and par time its record counts.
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

    protected override void OnEnabled()
    {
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
