using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Missions;

/// <summary>
/// While the player's scope picture is up, the mission's panels that would sit inside the lens (the kill count,
/// the head-shot panel) step aside, and copies of them show on <see cref="Band"/>, a canvas drawn above the scope
/// in the black band beside the lens; everything else of the mission's HUD stays under the scope's black.
/// </summary>
public sealed class OutOfTheLens : Component
{
    private static readonly Vector2 Away = new(-10000, -10000);

    /// <summary>The scope picture; its being on is what "scoped" means here.</summary>
    public SceneObject? Scope;

    /// <summary>The canvas over the scope that carries the copies; drawn only while the scope is up.</summary>
    public Canvas? Band;

    /// <summary>Panels moved out of sight while the scope is up (their copies stand in).</summary>
    public List<UiElement> StepAside = new();

    /// <summary>Texts copied onto the band while the scope is up.</summary>
    public List<(UiText From, UiText To)> Texts = new();

    /// <summary>Objects whose being shown the band's copies follow.</summary>
    public List<(SceneObject From, SceneObject To)> Shown = new();

    private readonly List<Vector2> _home = new();
    private bool _up;

    protected override void OnLateFrame()
    {
        var up = Scope is { ActiveInHierarchy: true };
        if (up != _up)
        {
            _up = up;
            if (_home.Count != StepAside.Count)
            {
                _home.Clear();
                foreach (var e in StepAside) _home.Add(e.Position);
            }
            for (var i = 0; i < StepAside.Count; i++) StepAside[i].Position = up ? Away : _home[i];
            if (Band is { } band) band.Enabled = up;
        }
        if (!up) return;
        foreach (var (from, to) in Texts)
            if (to.Text != from.Text) to.Text = from.Text;
        foreach (var (from, to) in Shown)
            if (to.ActiveSelf != from.ActiveSelf) to.SetActive(from.ActiveSelf);
    }
}
