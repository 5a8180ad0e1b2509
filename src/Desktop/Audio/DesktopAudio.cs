using Conquest.Engine;
using Raylib_cs;

namespace Conquest.Desktop;

/// <summary>
/// Plays the world's sound sources through raylib. Once per frame, after the world has stepped, it starts the
/// sources that began (or restarted) playing since the last frame, stops those that stopped, replays a looping
/// one whose samples ran out, and applies each source's volume × its mixer's gain.
///
/// Without a sound device (<c>--mute</c>, the CI variable set, no sound output on the machine, or a device that
/// would not open) it does nothing at all: no sound is made, nothing is printed, and nothing can throw. Each clip's samples are made
/// once (<see cref="Tones"/>); each source plays them through its own alias, so two sources with the same clip
/// sound at once and at their own volumes. After start-up a frame allocates nothing; a new source or clip
/// allocates once.
/// </summary>
internal sealed class DesktopAudio : IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = [];
    private readonly Dictionary<AudioSource, Voice> _voices = [];
    private readonly List<Voice> _voiceList = [];
    private bool _ready;

    private DesktopAudio(bool ready) => _ready = ready;

    /// <summary>Whether sound is really played.</summary>
    public bool IsActive => _ready;

    /// <summary>Opens the sound device unless told not to; says why it stays silent in the log, at info level.</summary>
    public static DesktopAudio Open(bool mute, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (mute)
        {
            log.Info("Sound is off (--mute).");
            return new DesktopAudio(ready: false);
        }

        if (IsCi())
        {
            log.Info("Sound is off: the CI variable is set.");
            return new DesktopAudio(ready: false);
        }

        if (NoSoundOutput())
        {
            // Opening would fail anyway, after the sound library printed a screenful of complaints.
            log.Info("No sound card or sound server found; the game runs silent.");
            return new DesktopAudio(ready: false);
        }

        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No sound device could be opened; the game runs silent.");
            return new DesktopAudio(ready: false);
        }

        return new DesktopAudio(ready: true);
    }

    /// <summary>Brings what is heard in line with the sources' state; call once per frame after the world's step.</summary>
    public void Update(World world)
    {
        if (!_ready)
        {
            return;
        }

        var sources = world.Audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            Sync(sources[i]);
        }

        // Sources destroyed since the last frame are gone from the list; their voices go too.
        for (int i = _voiceList.Count - 1; i >= 0; i--)
        {
            var voice = _voiceList[i];
            if (voice.Source.IsDestroyed)
            {
                Release(voice);
                _voices.Remove(voice.Source);
                _voiceList.RemoveAt(i);
            }
        }
    }

    /// <summary>Stops and unloads every sound, then closes the device; before the window closes.</summary>
    public void Dispose()
    {
        if (!_ready)
        {
            return;
        }

        _ready = false;
        foreach (var voice in _voiceList)
        {
            Release(voice);
        }

        _voiceList.Clear();
        _voices.Clear();

        // Aliases share their samples with these, so they went first.
        foreach (var sound in _sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private static bool IsCi() =>
        Environment.GetEnvironmentVariable("CI") is { Length: > 0 } value
        && !value.Equals("false", StringComparison.OrdinalIgnoreCase)
        && value != "0";

    /// <summary>
    /// On Linux: no sound card, no sound server socket and no sound configuration of the user's own (which might
    /// route to a null device or a network server). Elsewhere the device is simply tried.
    /// </summary>
    private static bool NoSoundOutput()
    {
        if (!OperatingSystem.IsLinux() || Directory.Exists("/dev/snd"))
        {
            return false;
        }

        if (Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is { Length: > 0 }
            || Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 }
            || File.Exists("/etc/asound.conf")
            || File.Exists(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".asoundrc")))
        {
            return false;
        }

        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return runtime is not { Length: > 0 }
            || !(File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    private void Sync(AudioSource source)
    {
        long playCount = source.PlayCount;
        if (!_voices.TryGetValue(source, out var voice))
        {
            if (playCount == 0)
            {
                return; // never played: it needs no voice
            }

            voice = new Voice(source);
            _voices.Add(source, voice);
            _voiceList.Add(voice);
        }

        bool playing = source.IsPlaying;
        if (playCount != voice.PlayCount)
        {
            voice.PlayCount = playCount;
            if (playing && source.Clip is { } clip)
            {
                Bind(voice, clip);
                ApplyVolume(voice, source);
                Raylib.PlaySound(voice.Sound); // from the start, also when it was playing
                return;
            }

            // Started and stopped again within the frame: what still sounds from before stops below.
        }

        if (!voice.HasSound)
        {
            return;
        }

        bool sounding = Raylib.IsSoundPlaying(voice.Sound);
        if (!playing)
        {
            if (sounding)
            {
                Raylib.StopSound(voice.Sound);
            }

            return;
        }

        ApplyVolume(voice, source);
        if (!sounding && source.Loop)
        {
            Raylib.PlaySound(voice.Sound);
        }
    }

    /// <summary>Gives the voice an alias of the clip's samples, making the samples the first time the clip plays.</summary>
    private void Bind(Voice voice, AudioClip clip)
    {
        if (voice.HasSound && ReferenceEquals(voice.Clip, clip))
        {
            return;
        }

        Release(voice);
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            sound = Make(clip);
            _sounds.Add(clip, sound);
        }

        voice.Sound = Raylib.LoadSoundAlias(sound);
        voice.Clip = clip;
        voice.HasSound = true;
        voice.Volume = -1f;
    }

    private static void ApplyVolume(Voice voice, AudioSource source)
    {
        float volume = Math.Clamp(source.EffectiveVolume, 0f, 1f);
        if (volume != voice.Volume)
        {
            voice.Volume = volume;
            Raylib.SetSoundVolume(voice.Sound, volume);
        }
    }

    private static void Release(Voice voice)
    {
        if (!voice.HasSound)
        {
            return;
        }

        Raylib.StopSound(voice.Sound);
        Raylib.UnloadSoundAlias(voice.Sound);
        voice.HasSound = false;
        voice.Clip = null;
    }

    private static unsafe Sound Make(AudioClip clip)
    {
        int count = Tones.SampleCount(clip.Length);

        // raylib frees the samples in UnloadWave, so they come from its allocator.
        short* data = (short*)Raylib.MemAlloc((uint)(count * sizeof(short)));
        Tones.Fill(Tones.KindFor(clip.Name), new Span<short>(data, count));
        var wave = new Wave
        {
            SampleCount = (uint)count,
            SampleRate = Tones.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };

        var sound = Raylib.LoadSoundFromWave(wave); // copies the samples
        Raylib.UnloadWave(wave);
        return sound;
    }

    /// <summary>What one source sounds through, and what was last seen of it.</summary>
    private sealed class Voice(AudioSource source)
    {
        public AudioSource Source { get; } = source;

        public AudioClip? Clip { get; set; }

        public Sound Sound { get; set; }

        public bool HasSound { get; set; }

        public long PlayCount { get; set; }

        public float Volume { get; set; } = -1f;
    }
}
