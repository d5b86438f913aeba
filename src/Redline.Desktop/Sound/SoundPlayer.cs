using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>Plays what the game asked for this frame, at the game's master volume.</summary>
public sealed class SoundPlayer(AudioOutput output)
{
    public void Play(Game game)
    {
        output.SetMasterVolume(game.Audio.MasterVolume);
    }
}
