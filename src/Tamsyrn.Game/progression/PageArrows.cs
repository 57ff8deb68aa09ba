using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Progression;

/// <summary>
/// The picker's page arrows as a player reads them: "‹" shows only where there is a page before, "›" only where
/// there is one after, and a press always lands on the page it points to (the picker's shared page counter can
/// leave a first press on the page it was on; the arrow then presses once more).
/// </summary>
public sealed class PageArrows : Component
{
    public SelectLevel? Picker { get; set; }
    public SceneObject? First { get; set; }
    public SceneObject? Last { get; set; }
    public SceneObject? Left { get; set; }
    public SceneObject? Right { get; set; }

    protected override void OnEnabled() => OnFrame();

    protected override void OnFrame()
    {
        if (First is null || Last is null) return;
        Left?.SetActive(!First.ActiveSelf);
        Right?.SetActive(!Last.ActiveSelf);
    }

    /// <summary>Bound after the picker's own left arrow handler.</summary>
    public void AfterLeft()
    {
        if (First is { ActiveSelf: false }) Picker?.Left();
        OnFrame();
    }

    /// <summary>Bound after the picker's own right arrow handler.</summary>
    public void AfterRight()
    {
        if (Last is { ActiveSelf: false }) Picker?.Right();
        OnFrame();
    }
}
