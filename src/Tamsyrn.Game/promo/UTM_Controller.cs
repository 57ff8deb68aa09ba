using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Promo;

/// <summary>
/// The cross-promotion switchboard: three banner groups, of which each show operation shows one and hides the
/// other two. The first one created survives scene loads; a later copy removes its own object at once.
/// </summary>
public sealed class UTM_Controller : Component
{
    private static readonly InstanceSlot<UTM_Controller> Slot = new(InstancePolicy.FirstWins);

    /// <summary>The single switchboard, while it is alive.</summary>
    public static UTM_Controller? Instance => Slot.Value;

    /// <summary>The banner group of the main menu.</summary>
    public SceneObject? MainMenu;

    /// <summary>The banner group of the level map.</summary>
    public SceneObject? LevelSelection;

    /// <summary>The small banner group.</summary>
    public SceneObject? SmallBanner;

    protected override void OnCreated()
    {
        if (!Slot.Set(this))
        {
            Owner.Destroy();
            return;
        }
        var root = Owner;
        while (root.Parent is not null) root = root.Parent;
        Runtime.KeepAcrossLoads(root);
    }

    protected override void OnDestroyed() => Slot.Clear(this);

    public void Main_Menu_Show() => Set(true, false, false);

    public void Main_Menu_Hide() => Set(false, null, null);

    public void LevelSelection_Show() => Set(false, true, false);

    public void LevelSelection_Hide() => Set(null, false, null);

    public void SmallBanner_Show() => Set(false, false, true);

    public void SmallBanner_Hide() => Set(null, null, false);

    public void No_Banner() => Set(false, false, false);

    private void Set(bool? mainMenu, bool? levelSelection, bool? smallBanner)
    {
        Switch(MainMenu, mainMenu);
        Switch(LevelSelection, levelSelection);
        Switch(SmallBanner, smallBanner);
    }

    private static void Switch(SceneObject? group, bool? active)
    {
        if (active is { } on && group is { IsDestroyed: false }) group.SetActive(on);
    }
}
