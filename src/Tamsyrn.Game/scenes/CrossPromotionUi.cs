using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Promo;
using Tamsyrn.Game.Ui;
using static Tamsyrn.Game.Ui.MenuUi;

namespace Tamsyrn.Game.Scenes;

/// <summary>
/// The cross-promotion layer: the switchboard with its three banner groups, on a canvas of its own that is kept
/// across scene loads. The first menu scene builds it; later ones reuse the one alive.
/// </summary>
internal static class CrossPromotionUi
{
    /// <summary>Above the menus' canvas, below nothing else the menus draw.</summary>
    public const int SortOrder = 5;

    // free spots of each screen: clear of the top banner strip, the bottom-left rectangle and the buttons
    public static readonly UiRect MainMenuCard = new(330, 574, 440, 76);
    public static readonly UiRect LevelMapCard = new(420, 540, 440, 76);
    public static readonly UiRect HubCard = new(330, 650, 320, 50);

    /// <summary>The container the screens' gates show and hide: the live layer's, or a new layer's.</summary>
    public static SceneObject Container(Scene scene)
    {
        if (UTM_Controller.Instance is { } live && live.Owner.Get<PromoLayer>()?.Container is { IsDestroyed: false } kept) return kept;
        return Build(scene);
    }

    private static SceneObject Build(Scene scene)
    {
        var root = scene.Create("CrossPromotion");
        var canvas = root.Add(new Canvas { SortOrder = SortOrder });
        var container = Group(root, "Container");
        var main = Group(container, "MainMenu", active: false);
        var levels = Group(container, "LevelSelection", active: false);
        var small = Group(container, "SmallBanner", active: false);
        Card(main, PromoApps.In(PromoGroup.MainMenu), MainMenuCard, small: false);
        Card(levels, PromoApps.In(PromoGroup.LevelSelection), LevelMapCard, small: false);
        Card(small, PromoApps.In(PromoGroup.SmallBanner), HubCard, small: true);
        root.Add(new UTM_Controller { MainMenu = main, LevelSelection = levels, SmallBanner = small });
        root.Add(new PromoLayer { Layer = canvas, Container = container });
        return container;
    }

    private static void Card(SceneObject group, PromoAppRow app, UiRect at, bool small)
    {
        var holder = new SceneObject(group.Scene, app.Name.Replace(" ", ""), group);
        var banner = holder.Add(new UTM_Banner { PackageName = app.Id, Link = app.Link });
        var card = MenuUi.Button(holder, "Banner", "", at.X, at.Y, at.Width, at.Height, 90, Style.Quiet);
        card.Color = new Color(14, 18, 26, 235);
        card.HoverColor = new Color(30, 38, 52, 245);
        card.OnClick.Call(banner.Install);
        // the button's empty label is not needed
        card.Owner.Find("Label")?.SetActive(false);
        // a thin frame keeps the card apart from dark screens behind it
        Panel(card.Owner, "Frame", 0, 0, at.Width, at.Height, Color.Clear, takesHits: false, radius: 10, border: new Color(240, 178, 60, 120));
        var icon = at.Height - 12;
        var img = Image(card.Owner, "Icon", 6, 6, icon, icon, Color.White);
        img.Texture = PromoArt.Icon(app.Id);
        var textX = icon + 16;
        if (small)
        {
            Text(card.Owner, "Name", app.Name, textX, 4, at.Width - textX - 76, 24, 19, TextAlign.Left, Ink, bold: true);
            Text(card.Owner, "Tagline", app.Tagline, textX, 26, at.Width - textX - 76, 20, 13, TextAlign.Left, Muted);
        }
        else
        {
            Text(card.Owner, "From", "FROM OUR STUDIO", textX, 6, 220, 18, 13, TextAlign.Left, Amber, bold: true);
            Text(card.Owner, "Name", app.Name, textX, 22, at.Width - textX - 96, 30, 24, TextAlign.Left, Ink, bold: true);
            Text(card.Owner, "Tagline", app.Tagline, textX, 50, at.Width - textX - 96, 20, 15, TextAlign.Left, Muted);
        }
        var getW = small ? 64f : 80f;
        var getH = small ? 30f : 36f;
        Panel(card.Owner, "Get", at.Width - getW - 10, (at.Height - getH) / 2, getW, getH, Amber, takesHits: false, radius: 8);
        Text(card.Owner, "GetLabel", "GET", at.Width - getW - 10, (at.Height - getH) / 2, getW, getH, small ? 16 : 19, TextAlign.Center, new Color(28, 24, 18), bold: true);
        banner.Banner = card.Owner;
    }
}
