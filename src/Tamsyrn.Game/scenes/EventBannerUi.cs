using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Promo;
using Tamsyrn.Game.Ui;
using static Tamsyrn.Game.Ui.MenuUi;

namespace Tamsyrn.Game.Scenes;

/// <summary>
/// The main menu's event banner: a rotation of two slots in one spot, each filled from its own remote keys.
/// Slot 1 shows first; slot 2 comes to life when the rotation first reaches it, and each slot's rotation hands
/// over to the other after its display time.
/// </summary>
internal static class EventBannerUi
{
    /// <summary>Above the rifle and beside the title, clear of the top banner strip.</summary>
    public static readonly UiRect Spot = new(470, 68, 400, 150);

    public const string DefaultPicture = "bundled:event-default";
    public const float SlotSeconds = 8f;

    public static (OrvikEvents First, OrvikEvents Second) Build(SceneObject parent)
    {
        var root = new SceneObject(parent.Scene, "EventBanner", parent);
        var (_, events1, bg1, show1) = Slot(root, 1, active: true);
        var (slot2, events2, bg2, _) = Slot(root, 2, active: false);

        // slot 1's rotation lives on its content and hands over to slot 2's root
        show1.Add(new Ad_Refresh { Parent_Obj_Current = bg1, Parent_Obj_Next = bg2, NextAD = slot2, Time = SlotSeconds, Enabled = false });
        events1.AD_Refresh = show1;
        // slot 2's rotation lives on its root, so handing back switches the whole slot off
        slot2.Add(new Ad_Refresh { Parent_Obj_Current = bg2, Parent_Obj_Next = bg1, NextAD = show1, Time = SlotSeconds, Enabled = false });
        events2.AD_Refresh = slot2;
        return (events1, events2);
    }

    private static (SceneObject Root, OrvikEvents Events, SceneObject Background, SceneObject Content) Slot(SceneObject parent, int n, bool active)
    {
        var root = new SceneObject(parent.Scene, "Slot" + n, parent);
        var bg = Image(root, "BG_Image", Spot.X, Spot.Y, Spot.Width, Spot.Height, Amber, radius: 10);
        var content = new SceneObject(parent.Scene, "RefreshAD", root);
        var picture = Image(content, "Picture", Spot.X + 3, Spot.Y + 3, Spot.Width - 6, Spot.Height - 6, Color.White, radius: 8);
        picture.Enabled = false;
        Panel(content, "NameBack", Spot.X + 3, Spot.Bottom - 37, Spot.Width - 6, 34, new Color(0, 0, 0, 150), takesHits: false, radius: 0);
        var name = Text(content, "Name", "", Spot.X + 14, Spot.Bottom - 36, Spot.Width - 120, 32, 20, TextAlign.Left, Ink, bold: true);
        Text(content, "Tag", "EVENT", Spot.Right - 96, Spot.Bottom - 36, 84, 32, 16, TextAlign.Right, Amber, bold: true);
        var button = MenuUi.Button(content, "Open", "", Spot.X, Spot.Y, Spot.Width, Spot.Height, 60, Style.Quiet);
        button.Color = Color.Clear;
        button.HoverColor = new Color(255, 255, 255, 28);
        button.PressedColor = new Color(0, 0, 0, 40);
        button.Owner.Find("Label")?.SetActive(false);
        var events = root.Add(new OrvikEvents
        {
            Check = true,
            Analytics_Name = "Event" + n,
            Icon = false,
            Banner = true,
            AD_Key1 = $"event{n}_name",
            AD_Key2 = $"event{n}_image",
            AD_Key3 = $"event{n}_url",
            Change_Time_AD = $"event{n}_time",
            Time_ = SlotSeconds,
            AD_Game = "Weekend Operation",
            AD = picture,
            AD_Game_ShowName = name,
            TextureURL = DefaultPicture,
            AD_URL = "https://tamsyrn.example/events/weekend?from=menu",
            RefreshAD = content,
            BG_Image = bg.Owner,
        });
        button.OnClick.Call(events.Ad_Link);
        if (!active) root.SetActive(false);
        return (root, events, bg.Owner, content);
    }
}
