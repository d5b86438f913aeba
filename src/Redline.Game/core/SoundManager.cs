using Redline.Runtime;

namespace Redline;

/// <summary>Plays the game's short sounds. Clip 0 is the engine stroke, clip 1 the button press.</summary>
public sealed class SoundManager : Behaviour
{
    public static SoundManager? instance { get => Singleton<SoundManager>.Instance; private set => Singleton<SoundManager>.Instance = value; }

    /// <summary>Clips after the first two: the payoff sounds the scene adds for purchases, merges, overtakes and wins.</summary>
    public const int PurchaseClip = 2, MergeClip = 3, OvertakeClip = 4, WinClip = 5;

    public AudioSource? aSource;
    public List<AudioClip> aClip = new();

    protected override void Awake() => instance ??= this;

    /// <summary>Plays clip <paramref name="index"/> once, over whatever is already playing.</summary>
    public void PlaySound(int index)
    {
        if (aSource == null || index < 0 || index >= aClip.Count) return;
        aSource.PlayOneShot(aClip[index]);
    }
}

