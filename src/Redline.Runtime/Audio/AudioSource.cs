namespace Redline.Runtime;

/// <summary>
/// Plays clips into the game's <see cref="AudioSystem"/> queue. One-shots overlap whatever plays;
/// <see cref="Play"/> starts the source's own <see cref="Clip"/> (looping when <see cref="Loop"/>).
/// A muted, disabled or inactive source plays nothing.
/// </summary>
public sealed class AudioSource : Behaviour
{
    float volume = 1f, pitch = 1f;
    bool playing;
    double startedAt;

    public AudioClip? Clip { get; set; }

    /// <summary>Volume in [0, 1].</summary>
    public float Volume { get => volume; set => volume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f); }

    /// <summary>Playback rate (1: normal), kept within 0.01 .. 3.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.01f, 3f); }

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>Starts <see cref="Clip"/> when the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Playing its own clip: looping, or within the clip's length since <see cref="Play"/>.</summary>
    public bool IsPlaying =>
        playing && Clip != null && (Loop || Game.Time.UnscaledTimeAsDouble - startedAt < Clip.Length * (double)(1f / pitch));

    /// <summary>Plays <paramref name="clip"/> once at this source's volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || Mute || !IsActiveAndEnabled) return;
        if (float.IsNaN(volumeScale) || volumeScale < 0f) volumeScale = 0f;
        Game.Audio.Enqueue(new AudioRequest(AudioRequestKind.OneShot, clip, volume * volumeScale, pitch, false, this));
    }

    /// <summary>Starts <see cref="Clip"/> from its beginning, replacing what this source played.</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        playing = true;
        startedAt = Game.Time.UnscaledTimeAsDouble;
        Game.Audio.Enqueue(new AudioRequest(AudioRequestKind.Play, Clip, volume, pitch, Loop, this));
    }

    /// <summary>Stops the source's own clip (one-shots play out).</summary>
    public void Stop()
    {
        if (!playing) return;
        playing = false;
        if (IsAttached) Game.Audio.Enqueue(new AudioRequest(AudioRequestKind.Stop, Clip, 0f, pitch, false, this));
    }

    protected internal override void OnEnable() { if (PlayOnAwake) Play(); }
    protected internal override void OnDisable() => Stop();
}
