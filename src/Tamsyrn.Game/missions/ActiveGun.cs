using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Game.Missions;

/// <summary>
/// When the mission scene is created, equips the player with what the shops chose: the rifle selected on the
/// rifle page and the weapon selected in the pack shop, the one chosen last in hand (see <see cref="WeaponChoice"/>).
/// </summary>
public sealed class ActiveGun : Component
{
    /// <summary>The object carrying the kit's player weapons.</summary>
    public SceneObject? Weapon;

    public SceneObject? Weapon2_1, Weapon2_2, Weapon3_1, Weapon3_2, Weapon4_1, Weapon4_2, Weapon5_1, Weapon5_2,
        Weapon6_1, Weapon6_2, Weapon7_1, Weapon7_2, Weapon8_1, Weapon9_1, Weapon10_1;

    /// <summary>The weapons built into the player (pistol, shotgun, first rifle), each object named by its weapon's id.</summary>
    public List<SceneObject> BaseWeapons = new();

    protected override void OnCreated() =>
        MissionLoadout.Apply(WeaponChoice.Read(Prefs), Find, Weapon?.Get<PlayerWeapons>());

    private SceneObject? Find(string name) => name switch
    {
        nameof(Weapon2_1) => Weapon2_1,
        nameof(Weapon2_2) => Weapon2_2,
        nameof(Weapon3_1) => Weapon3_1,
        nameof(Weapon3_2) => Weapon3_2,
        nameof(Weapon4_1) => Weapon4_1,
        nameof(Weapon4_2) => Weapon4_2,
        nameof(Weapon5_1) => Weapon5_1,
        nameof(Weapon5_2) => Weapon5_2,
        nameof(Weapon6_1) => Weapon6_1,
        nameof(Weapon6_2) => Weapon6_2,
        nameof(Weapon7_1) => Weapon7_1,
        nameof(Weapon7_2) => Weapon7_2,
        nameof(Weapon8_1) => Weapon8_1,
        nameof(Weapon9_1) => Weapon9_1,
        nameof(Weapon10_1) => Weapon10_1,
        _ => BaseWeapons.FirstOrDefault(o => o.Name == name),
    };
}
