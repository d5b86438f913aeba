namespace Redline.Runtime;

/// <summary>What a request asks the host to do.</summary>
public enum AudioRequestKind
{
    /// <summary>Play the clip once, over anything else.</summary>
    OneShot,
    /// <summary>Start the source's own clip (replacing what it played); the host reads the source's live volume and mute.</summary>
    Play,
    /// <summary>Stop the source's own clip.</summary>
    Stop,
}

/// <summary>One sound request. <see cref="Volume"/> already includes the source's volume but not the master volume.</summary>
public readonly record struct AudioRequest(AudioRequestKind Kind, AudioClip? Clip, float Volume, float Pitch, bool Loop, AudioSource? Source);

/// <summary>
/// Master volume and the sounds requested since the host last looked. The host drains the queue each
/// frame; a game that nobody listens to (headless) keeps only the newest <see cref="Capacity"/> requests.
/// </summary>
public sealed class AudioSystem
{
    readonly Queue<AudioRequest> queue = new(64);
    float masterVolume = 1f;
    int capacity = 256;

    /// <summary>Master volume in [0, 1], applied by the host.</summary>
    public float MasterVolume { get => masterVolume; set => masterVolume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f); }

    /// <summary>Most requests kept waiting; older ones are dropped first.</summary>
    public int Capacity { get => capacity; set => capacity = Math.Max(1, value); }

    /// <summary>Requests waiting for the host.</summary>
    public int PendingCount => queue.Count;

    /// <summary>Requests made since the game started (dropped ones included).</summary>
    public long TotalRequests { get; private set; }

    /// <summary>Plays a clip once without a source (interface sounds).</summary>
    public void PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip == null) return;
        volume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        Enqueue(new AudioRequest(AudioRequestKind.OneShot, clip, volume, 1f, false, null));
    }

    /// <summary>Takes the oldest waiting request.</summary>
    public bool TryDequeue(out AudioRequest request) => queue.TryDequeue(out request);

    /// <summary>Drops every waiting request.</summary>
    public void Clear() => queue.Clear();

    internal void Enqueue(in AudioRequest request)
    {
        TotalRequests++;
        while (queue.Count >= capacity) queue.Dequeue();
        queue.Enqueue(request);
    }
}
