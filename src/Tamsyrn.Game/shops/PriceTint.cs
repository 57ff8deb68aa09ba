using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;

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
