using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Ads;

/// <summary>The banner rotation: after <see cref="Time"/> seconds, moves from the current slot to the next.</summary>
public sealed class Ad_Refresh : Component
{
    public SceneObject? Parent_Obj_Current;
    public SceneObject? Parent_Obj_Next;
    public SceneObject? NextAD;
    public float Time;

    protected override void OnEnabled() => Invoke(Delay, Time);

    private void Delay()
    {
        if (Parent_Obj_Current?.Get<UiImage>() is { } current) current.Enabled = false;
        if (Parent_Obj_Next?.Get<UiImage>() is { } next) next.Enabled = true;
        NextAD?.SetActive(true);
        Owner.SetActive(false);
    }
}
