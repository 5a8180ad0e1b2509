/*
 * Checks audio playback and volume by stepping a world in 0.02 s frames and reading the state of
 * its sources. A test builds its sources through Source, moves time on with Run or Step, then
 * compares play state, position or effective volume. Frame counts are chosen to land just before a
 * clip's end and then exactly on it. The volume tests step no frames, because a change to a mixer
 * or source shows in EffectiveVolume at once.
 */
using Conquest.Engine;

namespace Conquest.Engine.Tests.Audio;

public class AudioTests
{
    private const float Frame = 0.02f;

    /// <summary>
    /// The second Play comes 0.6 s into a 1 s clip. Had it kept the old position, the clip would
    /// end after 20 more frames; lasting through 49 and ending on the 50th proves a full restart.
    /// </summary>
    [Fact]
    public void Play_restarts_the_clip_from_its_start()
    {
        using var world = new World();
        var source = Source(world, new AudioClip("coin", 1f));

        source.Play();
        Run(world, 30);
        Assert.Equal(0.6f, source.PlaybackTime, 3);

        source.Play();
        Assert.Equal((2L, 0f), (source.PlayCount, source.PlaybackTime));
        Run(world, 49);
        Assert.True(source.IsPlaying);
        Run(world, 1);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Were clips timed by scaled time, the 0 case would never end and the 0.25 case would need 200
    /// frames instead of 50.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void A_clip_stops_playing_once_its_length_has_passed_in_real_time_whatever_the_time_scale(float timeScale)
    {
        using var world = new World();
        world.Time.TimeScale = timeScale;
        var source = Source(world, new AudioClip("shot", 1f));
        source.Play();

        Run(world, 49);
        Assert.True(source.IsPlaying);

        // The 50th frame of 0.02 s ends the clip, although the float frames add up to a hair under 1 s.
        world.Step(Frame);
        Assert.False(source.IsPlaying);
        // A clip that ends by itself leaves the position at zero, not at its length.
        Assert.Equal(0f, source.PlaybackTime);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped_and_switching_looping_off_finishes_the_pass()
    {
        using var world = new World();
        var source = Source(world, new AudioClip("engine", 0.5f));
        source.Loop = true;
        source.Play();

        // One pass of 0.5 s takes 25 frames, so 110 frames are four passes plus 10 frames, 0.2 s
        // into the fifth.
        Run(world, 110);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.PlaybackTime, 3);

        source.Loop = false;
        // Ten frames of this pass are already played, so 14 more reach frame 24 and the next one
        // completes it.
        Run(world, 14);
        Assert.True(source.IsPlaying);
        Run(world, 1);
        Assert.False(source.IsPlaying);
    }

    public static TheoryData<string, Action<AudioSource>> Endings => new()
    {
        { "stopped", s => s.Stop() },
        { "disabled", s => s.Enabled = false },
        { "object deactivated", s => s.GameObject.SetActive(false) },
        { "clip changed", s => s.Clip = new AudioClip("other", 5f) },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_playing_source_ends_when_stopped_disabled_deactivated_or_given_another_clip(string name, Action<AudioSource> end)
    {
        using var world = new World();
        var source = Source(world, new AudioClip(name, 5f));
        source.Loop = true;
        source.Play();
        world.Step(Frame);

        // The source loops a 5 s clip, so it cannot run out here and only the action can end it.
        // The step afterwards shows that playback does not resume.
        end(source);

        Assert.False(source.IsPlaying);
        world.Step(Frame);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_source_that_cannot_play_says_so_once_and_one_that_plays_on_awake_starts_when_activated()
    {
        using var world = new World();
        var silent = Source(world, clip: null);
        silent.Play();
        silent.Play();
        var disabled = Source(world, new AudioClip("click", 0.1f));
        disabled.Enabled = false;
        disabled.Play();
        disabled.Play();
        Assert.False(silent.IsPlaying || disabled.IsPlaying);
        // Four refused Play calls leave two warnings, one per source: the first source has no
        // clip, the second is disabled.
        Assert.Equal(2, world.Log.Entries.Count(e => e.Level == LogLevel.Warning));

        var go = world.CreateObject("win");
        // Deactivated first so that the clip and PlayOnAwake are set before the creation hooks
        // run; on an active object those hooks run as soon as the component is added.
        go.SetActive(false);
        var onAwake = go.AddComponent<AudioSource>();
        onAwake.Clip = new AudioClip("fanfare", 1f);
        onAwake.PlayOnAwake = true;
        Assert.False(onAwake.IsPlaying);
        go.SetActive(true);
        Assert.True(onAwake.IsPlaying);
        Assert.Empty(world.Errors());
    }

    /// <summary>
    /// Gain is 10^(dB/20), so -20 gives 0.1 and 20 gives 10. The outer rows pin the limits: 40
    /// gives no more than 20 does, and -80 is full silence, not the 0.0001 of the formula.
    /// </summary>
    public static TheoryData<float, float> DecibelCases => new()
    {
        // decibels set, linear gain reported
        { 0f, 1f },
        { -6.0206f, 0.5f },
        { -20f, 0.1f },
        { -80f, 0f },
        { -200f, 0f },
        { 20f, 10f },
        { 40f, 10f },
    };

    [Theory]
    [MemberData(nameof(DecibelCases))]
    public void The_mixer_turns_its_effects_volume_in_decibels_into_the_gain_of_its_sources(float decibels, float gain)
    {
        using var world = new World();
        var mixer = new AudioMixer("Master", effectsVolumeParameter: "SFX");
        var source = Source(world, new AudioClip("coin", 1f));
        source.Volume = 0.8f;
        source.OutputMixer = mixer;

        Assert.True(mixer.SetFloat("SFX", decibels));

        Assert.Equal(gain, mixer.EffectsGain, 4);
        Assert.Equal(0.8f * gain, source.EffectiveVolume, 4);
        Assert.True(mixer.GetFloat("SFX", out float read));
        // The mixer keeps the limited value, so a setting beyond the range reads back as the
        // nearest bound.
        Assert.Equal(Math.Clamp(decibels, AudioMixer.MinDecibels, AudioMixer.MaxDecibels), read);
    }

    [Fact]
    public void A_source_goes_through_its_own_mixer_else_the_world_default_and_mute_silences_it()
    {
        using var world = new World();
        var source = Source(world, new AudioClip("coin", 1f));
        source.Volume = 1.5f;
        Assert.Equal(1f, source.EffectiveVolume);

        var quiet = new AudioMixer("quiet");
        quiet.SetFloat(AudioMixer.EffectsVolume, -80f);
        world.Audio.DefaultMixer = quiet;
        Assert.Equal(0f, source.EffectiveVolume);

        var own = new AudioMixer("own");
        own.SetFloat(AudioMixer.EffectsVolume, -20f);
        source.OutputMixer = own;
        // The volume of 1.5 counts as 1 before the gain is applied: 1 x 0.1 gives 0.1, where
        // limiting only the product would give 0.15.
        Assert.Equal(0.1f, source.EffectiveVolume, 4);

        source.Mute = true;
        Assert.Equal(0f, source.EffectiveVolume);

        // This mixer was built without the name "SFX", so the unknown parameter is refused and the
        // volume stays at -20.
        Assert.False(own.SetFloat("SFX", -80f));
        Assert.False(own.GetFloat("SFX", out _));
        Assert.Equal(-20f, own.EffectsVolumeDecibels);
    }

    [Fact]
    public void The_world_lists_its_sources_from_creation_until_they_are_destroyed()
    {
        using var world = new World();
        using var other = new World();
        var a = Source(world, null);
        var b = Source(world, null);
        var c = Source(world, null);
        Source(other, null);

        world.Destroy(a.GameObject);
        // Destroy takes effect at the end of a frame, so the list is read only after a step.
        world.Step(Frame);

        Assert.Equal([b, c], world.Audio.Sources.OrderBy(s => s.GameObject.Name));
        Assert.Single(other.Audio.Sources);
    }

    private static void Run(World world, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }
    }

    private static AudioSource Source(World world, AudioClip? clip)
    {
        // The count is read before this source joins the list, so names run source0, source1 and
        // so on within each world, and sorting by name gives creation order.
        var source = world.CreateObject($"source{world.Audio.Sources.Count}").AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }
}
