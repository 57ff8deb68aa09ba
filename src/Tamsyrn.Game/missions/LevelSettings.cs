using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Missions;

/// <summary>
/// The per-mission settings of the shared screens, applied when the mission's level content is switched on: the
/// mission's title lines and the reward ranges of the reward screen.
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

    protected override void OnEnabled()
    {
        foreach (var label in TitleLabels) label.Text = Title;
        if (BriefLabel is not null) BriefLabel.Text = Brief;
        if (Reward is null) return;
        Reward.ScoreStart = ScoreStart;
        Reward.ScoreEnd = ScoreEnd;
        Reward.gold = Gold;
    }
}
