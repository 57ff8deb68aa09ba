using Tamsyrn.Engine.Core;

namespace Tamsyrn.Engine.Platform;

/// <summary>A sound source on an object: a clip that plays (or loops) on a channel.</summary>
public sealed class AudioSource : Component
{
    private int _handle;

    public string? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayWhenEnabled { get; set; }
    public AudioChannel Channel { get; set; } = AudioChannel.Effects;
    public float Volume { get; set; } = 1f;

    public bool IsPlaying => _handle != 0;

    protected override void OnEnabled()
    {
        if (PlayWhenEnabled) Play();
    }

    protected override void OnDisabled() => Stop();

    public void Play()
    {
        if (Clip is null) return;
        Stop();
        _handle = Runtime.Audio.PlaySource(Clip, Loop, Channel, Volume);
    }

    /// <summary>Plays a clip once at this object's position.</summary>
    public void PlayOneShot(string clip) => Runtime.Audio.PlayOneShot(clip, Owner.Position, Channel, Volume);

    public void Stop()
    {
        if (_handle == 0) return;
        Runtime.Audio.StopSource(_handle);
        _handle = 0;
    }
}
