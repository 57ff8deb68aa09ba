/*
 * Turns the saved loadout number into a starting index on the kit's weapons component and switches
 * on that loadout's scene objects, once, at creation.
 */
using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Game.Missions;

/// <summary>When the mission scene is created, equips the weapon loadout stored in "Select_Gun".</summary>
public sealed class ActiveGun : Component
{
    /// <summary>The object carrying the kit's player weapons.</summary>
    public SceneObject? Weapon;

    public SceneObject? Weapon2_1, Weapon2_2, Weapon3_1, Weapon3_2, Weapon4_1, Weapon4_2, Weapon5_1, Weapon5_2,
        Weapon6_1, Weapon6_2, Weapon7_1, Weapon7_2, Weapon8_1, Weapon9_1, Weapon10_1;

    protected override void OnCreated()
    {
        // A number outside 1 to 10 matches no case, leaving the index and objects as the scene set
        // them.
        switch (Prefs.GetInt(Keys.SelectGun))
        {
            case 1: SetFirst(3); break;
            case 2: SetFirst(4); On(Weapon2_1, Weapon2_2); break;
            case 3: SetFirst(4); On(Weapon3_1, Weapon3_2); break;
            case 4: On(Weapon4_1, Weapon4_2); SetFirst(5); break;
            case 5: On(Weapon5_1, Weapon5_2); SetFirst(5); break;
            case 6: On(Weapon6_1, Weapon6_2); SetFirst(5); break;
            case 7: On(Weapon7_1, Weapon7_2); SetFirst(5); break;
            case 8: On(Weapon8_1); SetFirst(7); break;
            case 9: On(Weapon9_1); SetFirst(7); break;
            case 10: On(Weapon10_1); SetFirst(7); break;
        }
    }

    private void SetFirst(int index)
    {
        // Without the object or its component the index is skipped silently, yet the loadout's
        // objects still switch on.
        var weapons = Weapon?.Get<PlayerWeapons>();
        if (weapons is not null) weapons.FirstWeaponIndex = index;
    }

    /// <summary>
    /// Only switches on, so other loadouts' objects must start inactive to stay hidden; unassigned
    /// fields are skipped.
    /// </summary>
    private static void On(params SceneObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(true);
    }
}
