using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Menus;

/// <summary>
/// The intro's animation player: shows its captions one after the other and runs <see cref="OnEnd"/> when the
/// last one has been on screen. Switching it off stops the intro where it is.
/// </summary>
public sealed class IntroAnimator : Component
{
    /// <summary>Captions shown in turn, each for <see cref="CaptionSeconds"/>.</summary>
    public List<SceneObject> Captions { get; set; } = new();

    public float CaptionSeconds { get; set; } = 2.5f;

    /// <summary>Scene data run once when the intro has played to its end.</summary>
    public UiBinding OnEnd { get; } = new();

    private float _time;
    private bool _ended;

    /// <summary>Seconds the intro has played.</summary>
    public float Played => _time;

    public float Length => CaptionSeconds * Captions.Count;

    protected override void OnEnabled() => ShowCaption();

    protected override void OnFrame()
    {
        if (_ended) return;
        _time += Runtime.Clock.DeltaTime;
        ShowCaption();
        if (_time < Length) return;
        _ended = true;
        OnEnd.Invoke(Runtime);
    }

    private void ShowCaption()
    {
        var current = CaptionSeconds <= 0 ? -1 : (int)(_time / CaptionSeconds);
        for (var i = 0; i < Captions.Count; i++) Captions[i].SetActive(i == current);
    }
}
