using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Ads;

/// <summary>Activates an ad placement 1 s after its own activation, then swaps two objects and switches itself off.</summary>
public sealed class Show_Interstitial : Component
{
    public SceneObject? AD_Script;
    public SceneObject? Object_True;
    public SceneObject? Oject_False;

    /// <summary>The animation player an object carries, if any (wired by the scene's builder; none by default).</summary>
    public Func<SceneObject, Component?>? AnimationOf { get; set; }

    protected override void OnEnabled() => Invoke(Delay, 1f);

    private void Delay()
    {
        AD_Script?.SetActive(true);
        Invoke(Delay2, 0.5f);
    }

    private void Delay2()
    {
        if (Object_True is { IsDestroyed: false }) Object_True.SetActive(true);
        if (Oject_False is { IsDestroyed: false }) Oject_False.SetActive(false);
        if (AD_Script is not null && AnimationOf is { } animation)
        {
            if (Object_True is not null && animation(Object_True) is { } on) on.Enabled = true;
            if (Oject_False is not null && animation(Oject_False) is { } off) off.Enabled = false;
        }
        Owner.SetActive(false);
    }
}
