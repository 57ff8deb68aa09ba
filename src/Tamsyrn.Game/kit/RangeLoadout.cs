using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Kit;

/// <summary>Equips the range with what the shops chose, exactly as a mission does.</summary>
public sealed class RangeLoadout : Component
{
    public PlayerRigParts? Parts { get; set; }

    protected override void OnCreated()
    {
        if (Parts is null) return;
        MissionLoadout.Apply(WeaponChoice.Read(Prefs), Parts.Find, Parts.Weapons);
    }
}
