using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Menus;

/// <summary>
/// Labels that show a saved count (credit, gold, cash, health packs…) and are drawn again whenever what they sit
/// on comes back into view (their object switched on, the dialog that covered it closed), whenever the store says
/// one of their keys changed (a payment, a reward, a purchase), and when <see cref="Refresh"/> is called. Put it on
/// the panel the labels belong to.
/// </summary>
public sealed class BalanceLabels : Component
{
    /// <summary>Each label with the saved key whose value it shows.</summary>
    public List<(UiText Label, string Key)> Labels { get; set; } = new();

    private UiDialog? _coveredBy;

    protected override void OnEnabled()
    {
        _coveredBy = Runtime.Ui.TopDialog();
        Prefs.Changed += OnStoreChanged;
        Refresh();
    }

    protected override void OnDisabled() => Prefs.Changed -= OnStoreChanged;

    protected override void OnFrame()
    {
        // a page or dialog over the panel closed (or another one took its place): the counts may have moved meanwhile
        var top = Runtime.Ui.TopDialog();
        if (top == _coveredBy) return;
        _coveredBy = top;
        Refresh();
    }

    private void OnStoreChanged(string key)
    {
        foreach (var (_, shown) in Labels)
            if (shown == key)
            {
                Refresh();
                return;
            }
    }

    /// <summary>Draws every label from the store now.</summary>
    public void Refresh()
    {
        foreach (var (label, key) in Labels)
        {
            var text = Prefs.GetInt(key).ToString(CultureInfo.InvariantCulture);
            if (label.Text != text) label.Text = text;
        }
    }
}
