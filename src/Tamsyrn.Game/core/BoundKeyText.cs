using Tamsyrn.Engine;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Core;

/// <summary>
/// Keeps a text's control names current: the text is written from <see cref="Template"/> (or, with none, from
/// whatever the label holds when it still has <c>{…}</c> in it) when it is shown, whenever the controls are
/// rebound, and whenever the player turns from keyboard to gamepad or back.
/// </summary>
public sealed class BoundKeyText : Component
{
    public UiText? Text { get; set; }

    /// <summary>The text with its controls as <c>{Action}</c>; null to take the label's own text as it is set.</summary>
    public string? Template { get; set; }

    private string? _captured;
    private bool _dirty = true;
    private bool _pad;

    protected override void OnEnabled()
    {
        Text ??= GetComponent<UiText>();
        Runtime.Services.Settings.Changed += OnSettingsChanged;
        Capture();
        Render();
    }

    protected override void OnDisabled() => Runtime.Services.Settings.Changed -= OnSettingsChanged;

    protected override void OnLateFrame()
    {
        Capture();
        if (Runtime.Input.GamepadInUse != _pad) _dirty = true;
        if (_dirty) Render();
    }

    // a label written by someone else with controls in it takes that text as its template
    private void Capture()
    {
        if (Template is not null || Text is null || !Text.Text.Contains('{')) return;
        _captured = Text.Text;
        _dirty = true;
    }

    private void OnSettingsChanged(Engine.Settings.DesktopSettings before, Engine.Settings.DesktopSettings now) => _dirty = true;

    private void Render()
    {
        _pad = Runtime.Input.GamepadInUse;
        _dirty = false;
        if (Text is null || (Template ?? _captured) is not { } template) return;
        var text = KeyLabels.Fill(Runtime, template);
        if (Text.Text != text) Text.Text = text;
    }
}
