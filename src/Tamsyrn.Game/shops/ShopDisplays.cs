using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Shops;

/// <summary>Colours a price label by whether the balance under <see cref="Key"/> covers it.</summary>
public sealed class PriceTint : Component
{
    public UiText? Label { get; set; }
    public string Key { get; set; } = "";

    /// <summary>The price when the label shows something else (a button caption); 0 reads the label.</summary>
    public int Price { get; set; }

    public Color Affordable { get; set; } = new(110, 210, 120);
    public Color TooDear { get; set; } = new(235, 90, 80);

    /// <summary>A buy button to colour as well, if any.</summary>
    public Button? Button { get; set; }
    public Color AffordableButton { get; set; }
    public Color TooDearButton { get; set; }

    protected override void OnLateFrame()
    {
        if (Label is null) return;
        var price = Price;
        if (price == 0 && !int.TryParse(Label.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out price)) return;
        var affordable = Prefs.GetInt(Key) >= price;
        Label.Color = affordable ? Affordable : TooDear;
        if (Button is null) return;
        _hover ??= Button.HoverColor;
        Button.Color = affordable ? AffordableButton : TooDearButton;
        Button.HoverColor = affordable ? _hover.Value : Color.Lerp(TooDearButton, Color.White, 0.15f);
    }

    private Color? _hover;
}

/// <summary>Shows <see cref="Owned"/> or <see cref="NotOwned"/> by an ownership key (none: always owned).</summary>
public sealed class OwnershipBadge : Component
{
    /// <summary>Key that reads 1 once owned; empty for the weapon every player owns.</summary>
    public string Key { get; set; } = "";
    public SceneObject? Owned { get; set; }
    public SceneObject? NotOwned { get; set; }

    protected override void OnLateFrame()
    {
        var owned = Key.Length == 0 || Prefs.GetInt(Key) == 1;
        Owned?.SetActive(owned);
        NotOwned?.SetActive(!owned);
    }
}

/// <summary>The purchase dialog's question, written from the weapon in "Gun" each time the dialog opens.</summary>
public sealed class PurchaseQuestion : Component
{
    public UiText? Label { get; set; }

    protected override void OnEnabled()
    {
        if (Label is null) return;
        var gun = Prefs.GetInt(Keys.Gun);
        if (gun is < WeaponPack.FirstGun or > WeaponPack.LastGun) { Label.Text = ""; return; }
        var weapon = ShopWeapons.Table.Pack[gun - 1];
        Label.Text = string.Create(CultureInfo.InvariantCulture, $"Buy the {weapon.Name} for {weapon.Price:N0} cash?");
    }
}

/// <summary>Shows the display model of the weapon selected under <see cref="Key"/>.</summary>
public sealed class LoadoutDisplay : Component
{
    public string Key { get; set; } = Keys.SelectGun;
    public List<SceneObject> Models { get; set; } = new();

    protected override void OnLateFrame()
    {
        var selected = Prefs.GetInt(Key);
        for (var i = 0; i < Models.Count; i++) Models[i].SetActive(i == selected);
    }
}
