namespace Conquest.Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/>. Headless it keeps state only; a host that has a sound device plays what
/// the state says (see <see cref="AudioSystem"/>).
///
/// The rules:
/// - <see cref="Play"/> starts the clip from its beginning, also when it is already playing; <see cref="Stop"/>
///   ends it. A source that is disabled, or whose object is inactive, does not play: disabling stops it, and
///   <see cref="Play"/> there is refused with a warning.
/// - Playing time is counted in real (unscaled) seconds, as the host plays sound at the clock's pace whatever
///   the time scale: a clip that does not loop stops playing once its length has passed. A looping clip plays
///   until stopped; switching looping off lets the current pass finish.
/// - The volume heard is <see cref="Volume"/> × the gain of the mixer the source goes through
///   (<see cref="OutputMixer"/>, else the world's default mixer), or 0 while muted.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _loop;
    private bool _playing;
    private double _startedAt;
    private long _playCount;
    private bool _warnedDisabled;
    private bool _warnedNoClip;

    /// <summary>Place in the world's source list, or -1 while unlisted.</summary>
    internal int Slot = -1;

    /// <summary>The sound it plays. Changing it stops the playing one.</summary>
    public AudioClip? Clip
    {
        get => Alive(_clip);
        set
        {
            ThrowIfDestroyed();
            if (!ReferenceEquals(_clip, value))
            {
                _clip = value;
                _playing = false;
            }
        }
    }

    public bool Loop
    {
        get => Alive(_loop);
        set
        {
            ThrowIfDestroyed();
            if (_loop && !value && _playing && _clip is { Length: > 0f } clip)
            {
                // The pass under way finishes: count it as if it had just begun at its last loop point.
                double elapsed = Now - _startedAt;
                _startedAt = Now - (elapsed % clip.Length);
            }

            _loop = value;
        }
    }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => Alive(_volume);
        set
        {
            ThrowIfDestroyed();
            if (float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A volume is a number from 0 to 1.");
            }

            _volume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }

    /// <summary>Plays the clip each time the source becomes enabled on an active object.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The mixer it goes through; none means the world's default mixer.</summary>
    public AudioMixer? OutputMixer { get; set; }

    public bool IsPlaying
    {
        get
        {
            ThrowIfDestroyed();
            if (!_playing || _clip is null)
            {
                return false;
            }

            return _loop || Now - _startedAt + GameTime.Slack < _clip.Length;
        }
    }

    /// <summary>Seconds into the clip while playing (wrapped when looping); 0 otherwise.</summary>
    public float PlaybackTime
    {
        get
        {
            if (!IsPlaying)
            {
                return 0f;
            }

            double elapsed = Now - _startedAt;
            return (float)(_loop && _clip!.Length > 0f ? elapsed % _clip.Length : elapsed);
        }
    }

    /// <summary>
    /// How many times playback has started. A host compares it with the count it saw last, so a restart within
    /// one frame is not missed.
    /// </summary>
    public long PlayCount => Alive(_playCount);

    /// <summary>The volume to play at: <see cref="Volume"/> × the mixer's gain, or 0 while muted.</summary>
    public float EffectiveVolume
    {
        get
        {
            ThrowIfDestroyed();
            if (Mute)
            {
                return 0f;
            }

            var mixer = OutputMixer ?? World.Audio.DefaultMixer;
            return mixer is null ? _volume : _volume * mixer.EffectsGain;
        }
    }

    private double Now => Owner.WorldInternal.Time.RealTimeExact;

    /// <summary>Starts the clip from its beginning.</summary>
    public void Play()
    {
        ThrowIfDestroyed();
        if (!EnabledState)
        {
            if (!_warnedDisabled)
            {
                _warnedDisabled = true;
                Log.Warning($"Cannot play the sound source on '{Owner.DisplayName}': it is disabled or its object is inactive.");
            }

            return;
        }

        if (_clip is null)
        {
            if (!_warnedNoClip)
            {
                _warnedNoClip = true;
                Log.Warning($"The sound source on '{Owner.DisplayName}' has no clip to play.");
            }

            return;
        }

        _playing = true;
        _startedAt = Now;
        _playCount++;
    }

    public void Stop()
    {
        ThrowIfDestroyed();
        _playing = false;
    }

    protected internal override void Awake() => World.Audio.Add(this);

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => _playing = false;

    protected internal override void OnDestroy() => World.Audio.Remove(this);
}
