using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Missions;

/// <summary>
/// On the objects shown at the end of the tutorial: marks the tutorial finished and offers the next-tutorial button
/// the first time, grants the second sniper rifle while the tutorial is not finished, and can light an outline.
/// </summary>
public sealed class TutorialFinish : Component
{
    public SceneObject? Next_Tutorial;

    /// <summary>This object offers the next-tutorial button and marks the tutorial finished.</summary>
    public bool Next_;

    /// <summary>Switch on this object's outline once the tutorial is finished.</summary>
    public bool Only_obj;

    protected override void OnEnabled()
    {
        using var batch = Prefs.Batch();
        if (Next_)
        {
            if (Prefs.GetInt(Keys.Tutorial) == 1)
            {
                Next_Tutorial?.SetActive(false);
            }
            else
            {
                Next_Tutorial?.SetActive(true);
                Prefs.SetInt(Keys.Tutorial, 1);
            }
        }
        if (Prefs.GetInt(Keys.Tutorial) == 1 && Only_obj)
        {
            var outline = Owner.Get<OutlineEffect>();
            if (outline is not null) outline.Enabled = true;
        }
        if (Prefs.GetInt(Keys.Tutorial) != 1)
        {
            Prefs.SetInt(Keys.Sniper(2), 1);
            Prefs.SetInt(Keys.SelectGun, 1);
            // the granted rifle is also the one the next mission hands over
            Prefs.SetInt(Keys.Select, 1);
            Prefs.SetInt(Keys.SelectHand, 0);
        }
    }
}
