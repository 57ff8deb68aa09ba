using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Game.Shops;

/// <summary>
/// Says which weapon the next mission starts with in hand (from "Select_Gun") and which one a single weapon
/// switch reaches, so a pistol chosen in the pack shop does not surprise the player at 300 m.
/// </summary>
public sealed class LoadoutNote : Component
{
    public UiText? Text { get; set; }

    private int _select = int.MinValue;
    private bool _hasGrenades;
    private bool _pad;

    protected override void OnEnabled()
    {
        _select = int.MinValue;
        OnFrame();
    }

    protected override void OnFrame()
    {
        var select = Prefs.GetInt(Keys.SelectGun);
        var grenades = Prefs.GetInt(Keys.Grenade) > 0;
        var pad = Runtime.Input.GamepadInUse;
        if (select == _select && grenades == _hasGrenades && pad == _pad) return;
        _select = select;
        _hasGrenades = grenades;
        _pad = pad;
        if (Text is { } t) t.Text = Describe(select, grenades, KeyLabels.Of(Runtime, GameAction.NextWeapon));
    }

    /// <summary>The note for a "Select_Gun" value: the weapon in hand, then the one the next-weapon control reaches.</summary>
    public static string Describe(int selectGun, bool hasGrenades, string nextKey)
    {
        var table = WeaponTable.Default;
        var inHand = table.Find(table.Loadout(selectGun).InHand);
        if (inHand is null) return "";
        var carried = table.Carried(selectGun).Where(w => w.Kind != WeaponKind.Grenade || hasGrenades).ToList();
        var at = carried.FindIndex(w => w.Id == inHand.Id);
        var next = at < 0 || carried.Count < 2 ? null : carried[(at + 1) % carried.Count];
        return next is null
            ? $"The mission starts with the {inHand.Name} in hand."
            : $"The mission starts with the {inHand.Name} in hand; {nextKey} switches to the {next.Name}.";
    }
}
