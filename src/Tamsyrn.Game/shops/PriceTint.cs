using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Shops;

/// <summary>
/// Colours a price label (and its buy button) by whether the balance under <see cref="Key"/> covers the price;
/// redrawn when it shows and whenever the store changes, not every frame.
/// </summary>
public sealed class PriceTint : StoreDisplay
{
    private Color? _hover;

    public UiText? Label { get; set; }
    public string Key { get; set; } = "";

    /// <summary>The price, when it is fixed.</summary>
    public int Price { get; set; }

    /// <summary>The price as stored state gives it (the rifle on view); when set, it wins over <see cref="Price"/>.</summary>
    public Func<IPreferenceStore, int>? PriceOf { get; set; }

    public Color Affordable { get; set; } = new(110, 210, 120);
    public Color TooDear { get; set; } = new(235, 90, 80);

    /// <summary>A buy button to colour as well, if any.</summary>
    public Button? Button { get; set; }
    public Color AffordableButton { get; set; }
    public Color TooDearButton { get; set; }

    protected override void Redraw()
    {
        if (Label is null) return;
        var price = PriceOf?.Invoke(Prefs) ?? Price;
        var affordable = Prefs.GetInt(Key) >= price;
        Label.Color = affordable ? Affordable : TooDear;
        if (Button is null) return;
        _hover ??= Button.HoverColor;
        Button.Color = affordable ? AffordableButton : TooDearButton;
        Button.HoverColor = affordable ? _hover.Value : Color.Lerp(TooDearButton, Color.White, 0.15f);
    }
}
