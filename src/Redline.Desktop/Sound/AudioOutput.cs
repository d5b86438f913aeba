using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>
/// The sound device and the synthesised clips. Without a device every call is a no-op and the game runs
/// silently; that is logged once, never as an error.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    /// <summary>Copies of each clip so that quick repeats overlap instead of cutting each other off.</summary>
    const int Voices = 4;
    readonly Sound[][]? voices;
    readonly int[] nextVoice = new int[SoundSynth.All.Count];
    float masterVolume = -1f;
    bool disposed;

    public bool Available => voices != null;

    AudioOutput(Sound[][]? voices) { this.voices = voices; }

    /// <summary>Opens the default output device and loads the clips.</summary>
    public static AudioOutput Open(GameLog log)
    {
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("Sound: no audio output device, playing silently.");
            return new AudioOutput(null);
        }
        var all = new Sound[SoundSynth.All.Count][];
        for (int i = 0; i < all.Length; i++)
        {
            short[] pcm = SoundSynth.Generate(SoundSynth.All[i]);
            Sound main;
            fixed (short* p = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = p };
                main = Raylib.LoadSoundFromWave(wave);
            }
            all[i] = new Sound[Voices];
            all[i][0] = main;
            for (int v = 1; v < Voices; v++) all[i][v] = Raylib.LoadSoundAlias(main);
        }
        return new AudioOutput(all);
    }

    /// <summary>Sets the listener's master volume (0..1).</summary>
    public void SetMasterVolume(float volume)
    {
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        if (voices == null || volume == masterVolume) return;
        masterVolume = volume;
        Raylib.SetMasterVolume(volume);
    }

    /// <summary>Starts one clip; overlaps whatever already plays.</summary>
    public void Play(SoundId id, float volume = 1f, float pitch = 1f)
    {
        if (voices == null || disposed) return;
        int i = (int)id;
        if ((uint)i >= (uint)voices.Length) return;
        int v = nextVoice[i];
        nextVoice[i] = (v + 1) % Voices;
        var s = voices[i][v];
        Raylib.SetSoundVolume(s, float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f);
        Raylib.SetSoundPitch(s, float.IsFinite(pitch) && pitch > 0.05f ? Math.Min(pitch, 4f) : 1f);
        Raylib.PlaySound(s);
    }

    /// <summary>Stops every voice of the clip.</summary>
    public void Stop(SoundId id)
    {
        if (voices == null || disposed) return;
        int i = (int)id;
        if ((uint)i >= (uint)voices.Length) return;
        foreach (var s in voices[i]) Raylib.StopSound(s);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (voices == null) return;
        foreach (var set in voices)
        {
            for (int v = 1; v < set.Length; v++) Raylib.UnloadSoundAlias(set[v]);
            Raylib.UnloadSound(set[0]);
        }
        Raylib.CloseAudioDevice();
    }
}

/// <summary>
/// The ALSA library prints its own complaints to stderr when there is no sound card. A quiet handler
/// keeps the console clean; the missing device is reported once by <see cref="AudioOutput"/>.
/// </summary>
static unsafe class AlsaMessages
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        set(&Ignore);
        // The library stays loaded: the audio backend opens the same one later.
    }

    // The C handler is variadic; the extra arguments are the caller's to clean up, so ignoring them is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }
}
