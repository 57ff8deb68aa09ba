using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Ads;

/// <summary>Activates an ad placement 1 s after its own activation, then swaps two objects and switches itself off.</summary>
public sealed class Show_Interstitial : Component
{
    public SceneObject? AD_Script;
    public SceneObject? Object_True;
    public SceneObject? Oject_False;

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
        if (AD_Script is not null)
        {
            if (Object_True?.Get<Kit.Animator>() is { } on) on.Enabled = true;
            if (Oject_False?.Get<Kit.Animator>() is { } off) off.Enabled = false;
        }
        Owner.SetActive(false);
    }
}
