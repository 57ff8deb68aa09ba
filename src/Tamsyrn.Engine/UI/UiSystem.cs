using System.Numerics;
using Tamsyrn.Engine.Core;

namespace Tamsyrn.Engine.UI;

/// <summary>
/// The retained UI of the running game: draw order, top-most hit testing, pointer and focus handling.
/// Usable headless; the window host draws <see cref="DrawList"/> and forwards input here first.
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiElement> _drawList = new();
    private readonly List<Canvas> _roots = new();
    private readonly List<UiElement> _focusSnapshot = new();
    private readonly List<UiModal> _modals = new();
    private long _openStamp;
    private Button? _pressedButton;
    private Slider? _draggedSlider;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>The focused element (keyboard and gamepad), or null.</summary>
    public UiElement? Focused { get; private set; }

    /// <summary>A short notice shown over everything (share copied, settings saved); the host fades it.</summary>
    public string? Notice { get; private set; }
    public double NoticeUntil { get; private set; }

    public void ShowNotice(string text, float seconds = 2.5f)
    {
        Notice = text;
        NoticeUntil = _runtime.Clock.RealSeconds + seconds;
    }

    /// <summary>True while a panel marked <see cref="UiModal"/> shows, in any scene of this game.</summary>
    public bool ModalShowing
    {
        get
        {
            for (var i = _modals.Count - 1; i >= 0; i--)
            {
                var modal = _modals[i];
                if (!modal.IsAlive) _modals.RemoveAt(i);
                else if (modal.IsActiveAndEnabled) return true;
            }
            return false;
        }
    }

    internal void ModalShown(UiModal modal)
    {
        if (!_modals.Contains(modal)) _modals.Add(modal);
    }

    /// <summary>After a scene unloads: nothing of it stays referenced here, whether or not the UI was drawn or asked.</summary>
    internal void SceneUnloaded()
    {
        _modals.RemoveAll(static m => !m.IsAlive);
        _canvases.RemoveAll(static c => !c.IsAlive);
        if (Focused is { IsAlive: false }) Focused = null;
        if (_pressedButton is { IsAlive: false }) _pressedButton = null;
        if (_draggedSlider is { IsAlive: false }) _draggedSlider = null;
        if (_focusPending is { IsAlive: false }) _focusPending = null;
        _drawList.Clear();
    }

    internal void ModalHidden(UiModal modal) => _modals.Remove(modal);

    internal void AddCanvas(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);
    internal long NextOpenStamp() => ++_openStamp;

    internal void DialogOpened(UiDialog dialog)
    {
        if (dialog.FirstFocus is { } first) Focused = first;
        _focusPending = dialog;
    }

    // a dialog whose first focus may not be pressable once it is drawn (switched off or covered by a button
    // the screen shows in its place): focus then goes to the dialog's first reachable element instead
    private UiDialog? _focusPending;

    private void EnsureDialogFocus()
    {
        if (_focusPending is not { } dialog) return;
        _focusPending = null;
        if (!dialog.IsAlive || !dialog.IsActiveAndEnabled || TopDialog() != dialog) return;
        if (Focused is Button b && IsPressable(b)) return;
        if (Focused is Slider s && s.Interactable && IsDrawn(s.Owner)) return;
        var list = Focusable();
        if (list.Count > 0) Focused = list[0];
    }

    /// <summary>Visible elements in draw order (back to front). Rebuilt on each call; the host calls it once a frame.</summary>
    public IReadOnlyList<UiElement> DrawList() => BuildDrawList();

    private List<UiElement> BuildDrawList()
    {
        _drawList.Clear();
        _roots.Clear();
        foreach (var c in _canvases)
        {
            if (!c.IsActiveAndEnabled || c.Owner.GetInParentsExcludingSelf<Canvas>() is not null) continue;
            // by sort order, keeping the order canvases came in among equals
            var at = _roots.Count;
            while (at > 0 && _roots[at - 1].SortOrder > c.SortOrder) at--;
            _roots.Insert(at, c);
        }
        foreach (var canvas in _roots) Collect(canvas.Owner, _drawList);
        _roots.Clear();
        return _drawList;
    }

    private static void Collect(SceneObject obj, List<UiElement> into)
    {
        if (!obj.ActiveInHierarchy) return;
        var canvas = obj.Get<Canvas>();
        if (canvas is not null && !canvas.Enabled) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UiElement e && e.IsActiveAndEnabled) into.Add(e);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    /// <summary>True when the element is drawn: active in the hierarchy and under drawing canvases only.</summary>
    public static bool IsDrawn(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return false;
        var underCanvas = false;
        for (var o = obj; o is not null; o = o.Parent)
        {
            var canvas = o.Get<Canvas>();
            if (canvas is null) continue;
            if (!canvas.Enabled) return false;
            underCanvas = true;
        }
        return underCanvas;
    }

    /// <summary>
    /// True when <paramref name="element"/> is part of a button that cannot be pressed (not interactable): its
    /// label and icon are drawn dimmed with it, so a disabled button looks disabled whatever its colours.
    /// </summary>
    public static bool InDisabledButton(UiElement element)
    {
        for (var o = element.Owner; o is not null; o = o.Parent)
        {
            if (o.Get<Canvas>() is not null) return false;
            if (o.Get<Button>() is { } button && button.IsAlive) return !button.Interactable;
        }
        return false;
    }

    /// <summary>The top-most element that takes hits at <paramref name="point"/> (reference pixels), or null.</summary>
    public UiElement? HitTest(Vector2 point)
    {
        var list = BuildDrawList();
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (e.TakesHits && e.Rect.Contains(point)) return e;
        }
        return null;
    }

    /// <summary>
    /// Why <paramref name="button"/> cannot be pressed now, or null when it can: inactive, under a canvas whose
    /// drawing is off, not interactable, or covered by another element at its centre.
    /// </summary>
    public string? WhyNotPressable(Button button) => ProblemPressing(button, out var hit) switch
    {
        PressProblem.None => null,
        PressProblem.Destroyed => "it is destroyed",
        PressProblem.Inactive => $"{button.Owner.Path} is inactive",
        PressProblem.Disabled => $"{button.Owner.Path} is disabled",
        PressProblem.NotDrawn => $"{button.Owner.Path} is not under a drawing canvas",
        PressProblem.NotInteractable => $"{button.Owner.Path} is not interactable",
        PressProblem.NoHit => $"{button.Owner.Path} takes no hit at its centre",
        _ => $"{button.Owner.Path} is covered by {hit!.Owner.Path}",
    };

    /// <summary>True when <paramref name="button"/> can be pressed now (<see cref="WhyNotPressable"/> has no reason).</summary>
    public bool IsPressable(Button button) => ProblemPressing(button, out _) == PressProblem.None;

    private enum PressProblem { None, Destroyed, Inactive, Disabled, NotDrawn, NotInteractable, NoHit, Covered }

    private PressProblem ProblemPressing(Button button, out UiElement? hit)
    {
        hit = null;
        if (!button.IsAlive) return PressProblem.Destroyed;
        if (!button.Owner.ActiveInHierarchy) return PressProblem.Inactive;
        if (!button.Enabled) return PressProblem.Disabled;
        if (!IsDrawn(button.Owner)) return PressProblem.NotDrawn;
        if (!button.Interactable) return PressProblem.NotInteractable;
        hit = HitTest(button.Rect.Center);
        if (hit is null) return PressProblem.NoHit;
        if (hit != button && !IsInside(hit.Owner, button.Owner)) return PressProblem.Covered;
        return PressProblem.None;
    }

    private static bool IsInside(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj; o is not null; o = o.Parent) if (o == ancestor) return true;
        return false;
    }

    /// <summary>Clicks at a point: presses the button hit there, if it is interactable. Returns the element hit.</summary>
    public UiElement? Click(Vector2 point)
    {
        var hit = HitTest(point);
        var button = hit as Button ?? hit?.Owner.GetInParents<Button>();
        if (button is not null && button.Interactable && (hit == button || IsInside(hit!.Owner, button.Owner)))
        {
            Focused = button;
            button.Press();
        }
        else if (hit is Slider s && s.Interactable)
        {
            SetSliderFromPoint(s, point);
        }
        return hit;
    }

    /// <summary>
    /// Pointer input from the host for this frame. Returns true when the UI took the pointer
    /// (so the game should not use the click).
    /// </summary>
    public bool HandlePointer(Vector2 point, bool down, bool pressedThisFrame, bool releasedThisFrame)
    {
        var hit = HitTest(point);
        foreach (var e in _drawList) if (e is Button b) { b.Hovered = b == hit || (hit is not null && IsInside(hit.Owner, b.Owner)); }
        if (pressedThisFrame)
        {
            var button = hit as Button ?? hit?.Owner.GetInParents<Button>();
            if (button is not null && button.Interactable) { _pressedButton = button; button.Pressed = true; }
            if (hit is Slider s && s.Interactable) { _draggedSlider = s; SetSliderFromPoint(s, point); }
        }
        if (down && _draggedSlider is { } dragged) SetSliderFromPoint(dragged, point);
        if (releasedThisFrame)
        {
            var pressed = _pressedButton;
            _pressedButton = null;
            _draggedSlider = null;
            if (pressed is not null)
            {
                pressed.Pressed = false;
                var now = hit as Button ?? hit?.Owner.GetInParents<Button>();
                if (now == pressed && pressed.Interactable && IsDrawn(pressed.Owner))
                {
                    Focused = pressed;
                    pressed.Press();
                }
            }
        }
        return hit is not null || _pressedButton is not null || _draggedSlider is not null;
    }

    private static void SetSliderFromPoint(Slider s, Vector2 point)
    {
        var r = s.Rect;
        var t = r.Width <= 0 ? 0 : Math.Clamp((point.X - r.X) / r.Width, 0f, 1f);
        s.Value = s.MinValue + t * (s.MaxValue - s.MinValue);
    }

    /// <summary>The open dialog that owns input now (highest priority, then most recently opened), or null.</summary>
    public UiDialog? TopDialog()
    {
        UiDialog? best = null;
        foreach (var e in BuildDrawList())
        {
            var d = e.Owner.Get<UiDialog>();
            if (d is null || !d.IsActiveAndEnabled) continue;
            if (best is null || d.Priority > best.Priority || (d.Priority == best.Priority && d.OpenedAt > best.OpenedAt)) best = d;
        }
        return best;
    }

    /// <summary>Elements that keyboard and gamepad focus can reach now, in focus order.</summary>
    public List<UiElement> Focusable()
    {
        var dialog = TopDialog();
        var list = new List<UiElement>();
        // a snapshot: the pressability check below hit-tests, which rebuilds the draw list
        foreach (var e in DrawList().ToArray())
        {
            if (dialog is not null && !IsInside(e.Owner, dialog.Owner)) continue;
            if (e is Button b && IsPressable(b)) list.Add(e);
            else if (e is Slider s && s.Interactable) list.Add(e);
        }
        return list.OrderBy(e => e.FocusOrder).ToList();
    }

    /// <summary>True when keyboard and gamepad focus can reach something now (<see cref="Focusable"/> is not empty).</summary>
    public bool HasFocusable()
    {
        var dialog = TopDialog();
        // a snapshot: the pressability check below hit-tests, which rebuilds the draw list
        _focusSnapshot.Clear();
        _focusSnapshot.AddRange(BuildDrawList());
        var found = false;
        foreach (var e in _focusSnapshot)
        {
            if (dialog is not null && !IsInside(e.Owner, dialog.Owner)) continue;
            if (e is Button b && IsPressable(b) || e is Slider s && s.Interactable)
            {
                found = true;
                break;
            }
        }
        _focusSnapshot.Clear();
        return found;
    }

    /// <summary>Moves focus forwards (+1) or backwards (−1), wrapping.</summary>
    public void MoveFocus(int direction)
    {
        var list = Focusable();
        if (list.Count == 0) { Focused = null; return; }
        var i = Focused is null ? -1 : list.IndexOf(Focused);
        if (i < 0) { Focused = direction >= 0 ? list[0] : list[^1]; return; }
        Focused = list[((i + direction) % list.Count + list.Count) % list.Count];
    }

    /// <summary>Moves focus to the nearest focusable element in a screen direction (arrows, d-pad).</summary>
    public void MoveFocusSpatial(Vector2 direction)
    {
        var list = Focusable();
        if (list.Count == 0) return;
        if (Focused is null || !list.Contains(Focused)) { Focused = list[0]; return; }
        if (Focused is Slider s && direction.Y == 0)
        {
            s.Value += (direction.X > 0 ? 1 : -1) * (s.WholeNumbers ? 1 : s.Step * (s.MaxValue - s.MinValue));
            return;
        }
        var from = Focused.Rect.Center;
        UiElement? best = null;
        var bestScore = float.MaxValue;
        foreach (var e in list)
        {
            if (e == Focused) continue;
            var d = e.Rect.Center - from;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = e; }
        }
        if (best is not null) Focused = best;
    }

    /// <summary>Presses the focused button (Enter, the gamepad's confirm button).</summary>
    public bool Submit()
    {
        if (Focused is Button b && WhyNotPressable(b) is null)
        {
            b.Press();
            return true;
        }
        return false;
    }

    /// <summary>Runs the top dialog's cancel action (Esc); returns false when no dialog is open.</summary>
    public bool Cancel()
    {
        var dialog = TopDialog();
        if (dialog is null) return false;
        dialog.OnCancel.Invoke(_runtime);
        return true;
    }

    /// <summary>
    /// A key the player pressed, as the window host and scripts deliver it: the UI acts on navigation keys
    /// (Tab / Shift+Tab / arrows move focus, Enter presses, Escape runs the open dialog's cancel action or asks
    /// the game to pause), and the game sees every key through <see cref="Input.InputState.KeyWentDown"/> in the next frame.
    /// Returns true when the UI used the key.
    /// </summary>
    public bool HandleKey(string key)
    {
        EnsureDialogFocus();
        _runtime.Input.PressKey(key);
        switch (key)
        {
            case "Escape":
                if (Cancel()) return true;
                _runtime.PauseRequested?.Invoke();
                return true;
            case "Tab": MoveFocus(1); return true;
            case "Shift+Tab": MoveFocus(-1); return true;
            case "Enter": return Submit();
            case "Up": MoveFocusSpatial(new Vector2(0, -1)); return Focused is not null;
            case "Down": MoveFocusSpatial(new Vector2(0, 1)); return Focused is not null;
            case "Left": MoveFocusSpatial(new Vector2(-1, 0)); return Focused is not null;
            case "Right": MoveFocusSpatial(new Vector2(1, 0)); return Focused is not null;
        }
        return false;
    }

    /// <summary>Keeps focus valid after screens change; called by the host once a frame.</summary>
    public void Refresh()
    {
        EnsureDialogFocus();
        if (Focused is null) return;
        if (!Focused.IsAlive || !IsDrawn(Focused.Owner)) Focused = null;
    }

    /// <summary>Buttons whose binding includes the handler, top-most first.</summary>
    public List<Button> ButtonsBoundTo(string typeName, string method, string? argument)
    {
        var all = _runtime.FindAll<Button>().Where(b => b.OnClick.Includes(typeName, method, argument)).ToList();
        var order = DrawList();
        return all.OrderByDescending(b => order is List<UiElement> l ? l.IndexOf(b) : -1).ToList();
    }
}

internal static class SceneObjectUiExtensions
{
    public static T? GetInParentsExcludingSelf<T>(this SceneObject obj) where T : class =>
        obj.Parent?.GetInParents<T>();
}
