using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>
/// The synthesised sound behind each clip name the game uses. Names compare without regard to case; see
/// README, "Sounds".
/// </summary>
public sealed class SoundCatalog
{
    readonly Dictionary<string, SoundId> byName = new(StringComparer.OrdinalIgnoreCase)
    {
        ["engine_stroke"] = SoundId.EngineStroke, ["stroke"] = SoundId.EngineStroke, ["engine"] = SoundId.EngineStroke,
        ["button_click"] = SoundId.ButtonClick, ["button"] = SoundId.ButtonClick, ["click"] = SoundId.ButtonClick,
        ["gear_place"] = SoundId.GearPlace, ["place"] = SoundId.GearPlace,
        ["gear_merge"] = SoundId.GearMerge, ["merge"] = SoundId.GearMerge,
        ["purchase"] = SoundId.Purchase, ["buy"] = SoundId.Purchase,
        ["piston_merge"] = SoundId.PistonMerge,
        ["overtake"] = SoundId.Overtake,
        ["win"] = SoundId.Win,
    };

    public bool TryFind(string name, out SoundId id) => byName.TryGetValue(name, out id);

    /// <summary>The names that are understood.</summary>
    public IEnumerable<string> Names => byName.Keys;
}

/// <summary>Plays what the game asked for this frame, at the game's master volume. The queue is drained every frame.</summary>
public sealed class SoundPlayer(AudioOutput output, GameLog log)
{
    readonly SoundCatalog catalog = new();
    readonly HashSet<string> unknown = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Empties the game's queue without a sound: a minimised game earns on in silence.</summary>
    public void Drop(Game game)
    {
        game.VerifyAccess();
        while (game.Audio.TryDequeue(out _)) { }
    }

    public void Play(Game game)
    {
        game.VerifyAccess();
        var audio = game.Audio;
        output.SetMasterVolume(audio.MasterVolume);
        while (audio.TryDequeue(out var request))
        {
            var clip = request.Clip;
            if (clip == null) continue;
            if (!catalog.TryFind(clip.Name, out var id))
            {
                // Said once per name: the game runs on without that sound.
                if (unknown.Add(clip.Name)) log.Info($"Sound: no sound is made for the clip '{clip.Name}'.");
                continue;
            }
            switch (request.Kind)
            {
                case AudioRequestKind.OneShot:
                case AudioRequestKind.Play:
                    if (request.Source is { Mute: true }) break;
                    output.Play(id, request.Volume, request.Pitch);
                    break;
                case AudioRequestKind.Stop:
                    output.Stop(id);
                    break;
            }
        }
    }
}
