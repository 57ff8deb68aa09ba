using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Missions;

/// <summary>On its first frame, switches on the enemy group of "Game Type" and then itself off.</summary>
public sealed class MainMenu : Component
{
    /// <summary>The kit's enemy groups; the first three must be present.</summary>
    public List<SceneObject?> NpcGroups = new();

#pragma warning disable IDE1006 // the design's own names for these fields
    private bool npcGoupsNull;
#pragma warning restore IDE1006

    protected override void OnFirstFrame()
    {
        if (NpcGroups.Count >= 3 && NpcGroups[0] is not null && NpcGroups[1] is not null && NpcGroups[2] is not null)
        {
            foreach (var group in NpcGroups) group?.SetActive(false);
            var index = Prefs.GetInt(Keys.GameType);
            if (index >= 0 && index < NpcGroups.Count) NpcGroups[index]?.SetActive(true);
        }
        else
        {
            npcGoupsNull = true;
        }
        Enabled = false;
    }

    /// <summary>True when the list of groups was refused.</summary>
    public bool Refused => npcGoupsNull;
}
