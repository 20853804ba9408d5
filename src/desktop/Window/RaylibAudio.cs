using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Logging;

namespace ShootingRange.Desktop.Window;

/// <summary>
/// Plays clips through raylib. Each clip is uploaded once with a few aliases, so the same sound can
/// overlap itself (rapid fire). With no sound device the game runs silent and says so once.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private const int Voices = 6;
    private readonly bool _ready;
    private readonly List<ClipVoices> _loaded = new();
    /// <summary>
    /// Filled on pause and emptied on resume, so voices that were already silent are not started.
    /// </summary>
    private readonly List<Sound> _held = new();

    private sealed class ClipVoices
    {
        public required Sound Main;
        public required Sound[] Aliases;
        public int Next;
    }

    public RaylibAudio(DebugLog log)
    {
        Raylib.InitAudioDevice();
        // The libraries' own account first, then the game's one line about it.
        NativeMessages.WriteTo(log);
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready) log.Write("audio: no sound device; the game runs silent");
        else unsafe { Raylib.AttachAudioMixedProcessor(&Limit); }
    }

    /// <summary>Every clip plays at this share of its own level: a single shot peaks some 5 dB under full scale, a pile-up meets the limiter.</summary>
    public const float MixGain = 0.8f;

    // The sound thread's own limiter over the whole mix (raylib mixes in stereo floats).
    private static readonly MixLimiter Limiter = new(2);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Limit(void* buffer, uint frames) => Limiter.Process(new Span<float>(buffer, checked((int)frames * 2)));

    public bool Ready => _ready;

    public void SetMasterVolume(float volume)
    {
        if (_ready) Raylib.SetMasterVolume(volume);
    }

    /// <summary>Holds the sounds playing now (behind a full-screen advert) and lets exactly those go on.</summary>
    public void SetPaused(bool paused)
    {
        if (!_ready) return;
        if (paused)
        {
            foreach (var v in _loaded)
                foreach (var sound in v.Aliases)
                    if (Raylib.IsSoundPlaying(sound))
                    {
                        Raylib.PauseSound(sound);
                        _held.Add(sound);
                    }
        }
        else
        {
            foreach (var sound in _held) Raylib.ResumeSound(sound);
            _held.Clear();
        }
    }

    public void Play(AudioClip clip, float volume, float pitch) => Play(clip, volume, pitch, 0);

    public void Play(AudioClip clip, float volume, float pitch, float pan)
    {
        if (!_ready) return;
        var voices = Voiced(clip);
        var sound = voices.Aliases[voices.Next];
        voices.Next = (voices.Next + 1) % voices.Aliases.Length;
        Raylib.SetSoundVolume(sound, volume * MixGain);
        Raylib.SetSoundPitch(sound, pitch);
        // This raylib takes the pan as the left speaker's share: 1 is all left, 0.5 the middle.
        Raylib.SetSoundPan(sound, 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f));
        Raylib.PlaySound(sound);
    }

    /// <summary>Uploads a clip now, so its first play (a first shatter, a first blast) does not wait on it.</summary>
    public void Preload(AudioClip clip)
    {
        if (_ready) Voiced(clip);
    }

    private ClipVoices Voiced(AudioClip clip)
    {
        if (clip.BackendHandle is ClipVoices voices) return voices;
        voices = Load(clip);
        clip.BackendHandle = voices;
        _loaded.Add(voices);
        return voices;
    }

    private static ClipVoices Load(AudioClip clip)
    {
        var wav = ToWav(clip);
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        var main = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        var aliases = new Sound[Voices];
        // The main sound is also voice 0, so six voices need five aliases, which share its sample
        // data.
        aliases[0] = main;
        for (int i = 1; i < Voices; i++) aliases[i] = Raylib.LoadSoundAlias(main);
        return new ClipVoices { Main = main, Aliases = aliases };
    }

    /// <summary>16-bit mono PCM in a RIFF wrapper, the simplest thing raylib reads from memory.</summary>
    private static byte[] ToWav(AudioClip clip)
    {
        var samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        using var ms = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 100 samples give 200 data bytes, 236
        // here and 244 in all.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // Clamping keeps loud samples from wrapping: 1.5 becomes 32767, while 0.5 is cut to 16383.
        foreach (var s in samples) w.Write((short)Math.Clamp(s * 32767f, -32768f, 32767f));
        w.Flush();
        return ms.ToArray();
    }

    public void Dispose()
    {
        if (!_ready) return;
        unsafe { Raylib.DetachAudioMixedProcessor(&Limit); }
        foreach (var v in _loaded)
        {
            for (int i = 1; i < v.Aliases.Length; i++) Raylib.UnloadSoundAlias(v.Aliases[i]);
            Raylib.UnloadSound(v.Main);
        }
        Raylib.CloseAudioDevice();
    }
}
