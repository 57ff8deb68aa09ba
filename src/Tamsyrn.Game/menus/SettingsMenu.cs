using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Menus;

/// <summary>
/// The settings panel: its pages (controls, aiming, display, audio, comfort, gameplay), the choices stepped with ‹ and ›,
/// and rebinding an action by pressing the control for it. Every change applies at once through the player's
/// desktop settings and is written to their file (sliders once they come to rest).
/// </summary>
public sealed class SettingsMenu : Component
{
    /// <summary>Seconds a slider has to rest before its value is written.</summary>
    public const double SaveDelay = 0.5;

    /// <summary>Clip played at the start of each button handler.</summary>
    public string? Click { get; set; }

    public List<SceneObject> Pages { get; set; } = new();
    public List<Button> Tabs { get; set; } = new();
    public List<SceneObject> TabMarkers { get; set; } = new();

    /// <summary>The controls page's pages of action rows.</summary>
    public List<SceneObject> BindingPages { get; set; } = new();
    public UiText? BindingPageNumber { get; set; }

    /// <summary>The controls page's line for conflicts and the last rebinding.</summary>
    public UiText? Status { get; set; }

    public List<SettingSlider> Sliders { get; set; } = new();
    public List<SettingChoice> Choices { get; set; } = new();
    public List<BindingRow> Bindings { get; set; } = new();

    /// <summary>The "press a control" overlay shown while a rebinding waits.</summary>
    public SceneObject Capture => CaptureDialog.Owner;
    public required UiDialog CaptureDialog { get; init; }
    public required UiText CaptureCaption { get; init; }
    public required UiText CaptureAction { get; init; }
    public required UiText CaptureCountdown { get; init; }

    /// <summary>The panel's dialog: its first focus follows the page shown.</summary>
    public required UiDialog Dialog { get; init; }

    /// <summary>Seconds a rebinding waits for a control before it gives up.</summary>
    public float CaptureSeconds { get; set; } = 8f;

    private int _page;
    private int _bindingPage;
    private GameAction? _waiting;
    private double _waitUntil;
    private double _changedAt;
    private SettingsStore? _store;

    private SettingsStore Store => Runtime.Services.Settings;

    private GameSettings Current => GameSettings.Of(Runtime);

    private void Change(Action<GameSettings> edit) => Store.Change(edit);

    /// <summary>The page shown: 0 controls, 1 aiming, 2 display, 3 audio, 4 comfort, 5 gameplay.</summary>
    public int CurrentPage => _page;

    /// <summary>The action a rebinding waits for, if any.</summary>
    public GameAction? WaitingFor => _waiting;

    protected override void OnEnabled()
    {
        _store = Store;
        _store.Changed += OnChanged;
        ShowPage(_page);
        ShowBindingPage(_bindingPage);
        Refresh();
        ShowConflictOrHint();
    }

    protected override void OnFrame()
    {
        var now = Runtime.Clock.RealSeconds;
        if (_waiting is not null)
        {
            if (now >= _waitUntil) CancelRebind();
            else CaptureCountdown.Text = $"Esc cancels  ·  {Math.Ceiling(_waitUntil - now):0}";
        }
        if (Store.HasUnsavedChanges && now - _changedAt >= SaveDelay) Store.Save();
    }

    protected override void OnDisabled()
    {
        EndCapture();
        if (_store is null) return;
        _store.Changed -= OnChanged;
        if (_store.HasUnsavedChanges) _store.Save();
        _store = null;
    }

    /// <summary>Opens the panel, for screens that have no settings handler of their own (the mission's pause panel).</summary>
    public void Open()
    {
        PlayClick();
        Owner.SetActive(true);
    }

    public void Close()
    {
        PlayClick();
        Owner.SetActive(false);
    }

    // ---------- pages ----------

    public void Page(int index)
    {
        PlayClick();
        ShowPage(index);
    }

    public void NextBindings()
    {
        PlayClick();
        ShowBindingPage((_bindingPage + 1) % Math.Max(1, BindingPages.Count));
    }

    public void PreviousBindings()
    {
        PlayClick();
        ShowBindingPage((_bindingPage - 1 + BindingPages.Count) % Math.Max(1, BindingPages.Count));
    }

    // ---------- choices ----------

    public void Next(string setting) => Step(setting, +1);
    public void Previous(string setting) => Step(setting, -1);

    private void Step(string setting, int by)
    {
        PlayClick();
        var choice = SettingsCatalog.Choice(setting);
        var count = choice.Options.Count;
        var next = ((choice.Get(Current) + by) % count + count) % count;
        Change(s => choice.Set(s, next));
    }

    // ---------- controls ----------

    /// <summary>Waits for the key or mouse button that is to do <paramref name="action"/>.</summary>
    public void Rebind(GameAction action) => BeginCapture(action, pad: false);

    /// <summary>Waits for the gamepad button or stick push that is to do <paramref name="action"/>.</summary>
    public void RebindPad(GameAction action) => BeginCapture(action, pad: true);

    public void Clear(GameAction action)
    {
        PlayClick();
        Change(s => s.Bindings.Clear(action));
        SetStatus($"{ControlNames.Of(action)} has no controls now.", MenusPalette.Muted);
    }

    public void Reset(GameAction action)
    {
        PlayClick();
        Change(s => s.Bindings.ResetToDefaults(action));
        var conflict = ConflictText();
        SetStatus(conflict ?? $"{ControlNames.Of(action)} is back to its own controls.", conflict is null ? MenusPalette.Good : MenusPalette.Bad);
    }

    public void ResetAll()
    {
        PlayClick();
        Change(s => s.Bindings.ResetAllToDefaults());
        SetStatus("Every action is back to its own controls.", MenusPalette.Good);
    }

    /// <summary>Gives up waiting for a control (Esc, or the wait running out); nothing changes.</summary>
    public void CancelRebind()
    {
        if (_waiting is null) return;
        EndCapture();
        ShowConflictOrHint();
    }

    private void BeginCapture(GameAction action, bool pad)
    {
        PlayClick();
        _waiting = action;
        _waitUntil = Runtime.Clock.RealSeconds + CaptureSeconds;
        CaptureCaption.Text = pad ? "Press a gamepad button or push a stick for" : "Press a key or mouse button for";
        CaptureAction.Text = ControlNames.Of(action).ToUpperInvariant();
        CaptureCountdown.Text = $"Esc cancels  ·  {CaptureSeconds:0}";
        Capture.SetActive(true);
        Runtime.Input.ControlCapture = Captured;
    }

    private void Captured(InputBinding control)
    {
        if (_waiting is not { } action) return;
        EndCapture();
        // Esc always pauses and closes dialogs, so it only cancels here
        if (control == InputBinding.Key("Escape"))
        {
            ShowConflictOrHint();
            return;
        }
        var others = Current.Bindings.UsersOf(control, except: action);
        Change(s => s.Bindings.Rebind(action, control));
        if (others.Count > 0)
            SetStatus($"{ControlNames.Of(control)} also does {string.Join(" and ", others.Select(ControlNames.Of))}: pressing it does both.", MenusPalette.Bad);
        else SetStatus($"{ControlNames.Of(action)}: {ControlNames.Of(control)}.", MenusPalette.Good);
    }

    private void EndCapture()
    {
        if (_waiting is null) return;
        _waiting = null;
        if (Runtime.Input.ControlCapture?.Target == this) Runtime.Input.ControlCapture = null;
        Capture.SetActive(false);
    }

    // ---------- showing ----------

    private void OnChanged(DesktopSettings before, DesktopSettings now)
    {
        _changedAt = Runtime.Clock.RealSeconds;
        Refresh();
    }

    /// <summary>Shows every row's value from the current settings.</summary>
    public void Refresh()
    {
        var s = Current;
        foreach (var slider in Sliders) slider.Show(s);
        foreach (var choice in Choices) choice.Show(s);
        var conflicts = s.Bindings.Conflicts();
        foreach (var row in Bindings)
        {
            bool keys = false, pad = false;
            foreach (var c in conflicts)
            {
                if (c.First != row.Action && c.Second != row.Action) continue;
                if (c.Binding.IsKeyboardOrMouse) keys = true;
                else pad = true;
            }
            row.Show(s.Bindings.Of(row.Action), keys, pad);
        }
    }

    private void ShowPage(int index)
    {
        if (Pages.Count == 0) return;
        _page = Math.Clamp(index, 0, Pages.Count - 1);
        for (var i = 0; i < Pages.Count; i++) Pages[i].SetActive(i == _page);
        for (var i = 0; i < TabMarkers.Count; i++) TabMarkers[i].SetActive(i == _page);
        for (var i = 0; i < Tabs.Count; i++) Tabs[i].Color = i == _page ? MenusPalette.TabOn : MenusPalette.TabOff;
        if (_page < Tabs.Count) Dialog.FirstFocus = Tabs[_page];
    }

    private void ShowBindingPage(int index)
    {
        if (BindingPages.Count == 0) return;
        _bindingPage = Math.Clamp(index, 0, BindingPages.Count - 1);
        for (var i = 0; i < BindingPages.Count; i++) BindingPages[i].SetActive(i == _bindingPage);
        if (BindingPageNumber is not null) BindingPageNumber.Text = $"{_bindingPage + 1} of {BindingPages.Count}";
    }

    /// <summary>The first shared control, if any; otherwise how rebinding works.</summary>
    private void ShowConflictOrHint()
    {
        if (ConflictText() is { } conflict) SetStatus(conflict, MenusPalette.Bad);
        else SetStatus("Pick a control, then press the new key or button.", MenusPalette.Muted);
    }

    private string? ConflictText()
    {
        var conflicts = Current.Bindings.Conflicts();
        if (conflicts.Count == 0) return null;
        var c = conflicts[0];
        return $"{ControlNames.Of(c.Binding)} does both {ControlNames.Of(c.First)} and {ControlNames.Of(c.Second)}.";
    }

    private void SetStatus(string? text, Color color)
    {
        if (Status is null) return;
        Status.Text = text ?? "";
        Status.Color = color;
    }

    private void PlayClick()
    {
        if (Click is { Length: > 0 } clip) Runtime.Audio.PlayOneShot(clip, Owner.Position);
    }
}
