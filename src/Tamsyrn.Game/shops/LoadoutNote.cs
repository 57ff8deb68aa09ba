using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Game.Shops;

/// <summary>
/// Says which weapon the next mission starts with in hand and which control reaches the other one it hands over
/// (see <see cref="WeaponChoice"/>), so a pistol chosen in the pack shop does not surprise the player at 300 m.
/// </summary>
public sealed class LoadoutNote : Component
{
    public UiText? Text { get; set; }

    /// <summary>Describe the mission as it starts once the rifle on show is selected (the rifle page's note).</summary>
    public bool RifleSelected { get; set; }

    /// <summary>Put before the note, e.g. the control that makes it come true.</summary>
    public string Prefix { get; set; } = "";

    private (int Rifle, int Pack, int Hand, bool Grenades, bool Pad) _shown = (int.MinValue, 0, 0, false, false);

    protected override void OnEnabled()
    {
        _shown = (int.MinValue, 0, 0, false, false);
        OnFrame();
    }

    protected override void OnFrame()
    {
        var now = (Prefs.GetInt(Keys.Select), Prefs.GetInt(Keys.SelectPack), Prefs.GetInt(Keys.SelectHand), Prefs.GetInt(Keys.Grenade) > 0, Runtime.Input.GamepadInUse);
        if (now == _shown) return;
        _shown = now;
        var choice = WeaponChoice.Read(Prefs);
        if (RifleSelected) choice = choice with { PackInHand = false };
        if (Text is { } t)
            t.Text = Prefix + Describe(choice, now.Item4, KeyLabels.Of(Runtime, GameAction.NextWeapon), KeyLabels.Of(Runtime, GameAction.PreviousWeapon));
    }

    /// <summary>The note for a choice: the weapon in hand, then the control that reaches the other weapon.</summary>
    public static string Describe(WeaponChoice choice, bool hasGrenades, string nextKey, string previousKey)
    {
        var table = WeaponTable.Default;
        // the weapons in the kit's weapon order, as a switch passes them
        var order = new List<WeaponRow> { choice.Rifle, choice.Pack };
        if (hasGrenades) order.AddRange(table.Weapons.Where(w => w.Kind == WeaponKind.Grenade));
        order.Sort((a, b) => table.SlotOf(a).CompareTo(table.SlotOf(b)));
        var at = order.IndexOf(choice.InHand);
        var next = order[(at + 1) % order.Count];
        var key = next == choice.Other ? nextKey : previousKey;
        return $"The mission starts with the {choice.InHand.Name} in hand; {key} switches to the {choice.Other.Name}.";
    }
}
