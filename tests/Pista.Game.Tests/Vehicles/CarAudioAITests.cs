using System.Numerics;
using Pista.Engine.Audio;
using Pista.Engine.Rendering;
using Pista.Game.Vehicles;
using Pista.Testing.Vehicles;

namespace Pista.Game.Tests.Vehicles;

public sealed class CarAudioAITests
{
    // One clip per channel, so each added source can be told by its clip.
    private static readonly AudioClip LowAccel = new("low accel", new float[44100]);
    private static readonly AudioClip LowDecel = new("low decel", new float[44100]);
    private static readonly AudioClip HighAccel = new("high accel", new float[44100]);
    private static readonly AudioClip HighDecel = new("high decel", new float[44100]);
    private static readonly AudioClip Own = new("the car's own", new float[44100]);

    /// <summary>A computer car carrying its own playing engine source and a <see cref="CarAudioAI"/> heard to 100 m;
    /// held still at the origin (so distances to the listener are exact) unless it is to be driven.</summary>
    private static (VehicleRig<CarControllerAI> Rig, CarAudioAI Audio, AudioSource OwnSource) Car(EngineAudioOptions style,
        VehicleTuning? driven = null)
    {
        var rig = new VehicleRig<CarControllerAI>(driven, driver: false);
        if (driven is null)
        {
            rig.Body.IsKinematic = true;
            rig.Body.Position = Vector3.Zero;
        }
        var own = rig.Car.GetComponent<AudioSource>()!;
        own.Clip = Own;
        own.Play();
        var audio = rig.Car.GameObject.AddComponent<CarAudioAI>();
        audio.engineSoundStyle = style;
        audio.principal = rig.Listener.AddComponent<Camera>();
        audio.maxRolloffDistance = 100f;
        audio.lowAccelClip = LowAccel;
        audio.lowDecelClip = LowDecel;
        audio.highAccelClip = HighAccel;
        audio.highDecelClip = HighDecel;
        return (rig, audio, own);
    }

    private static void ListenAt(VehicleRig<CarControllerAI> rig, float distance)
    {
        rig.Listener.Transform.Position = new Vector3(0f, 0f, distance);
        rig.Steps(1);
    }

    private static List<AudioSource> Added(VehicleRig<CarControllerAI> rig)
    {
        var list = new List<AudioSource>();
        rig.Car.GameObject.GetComponents(list);
        list.RemoveAll(s => s.Clip == Own);
        return list;
    }

    private static AudioSource Channel(VehicleRig<CarControllerAI> rig, AudioClip clip) => Added(rig).Single(s => s.Clip == clip);

    [Theory]
    // where the listener was, where it is now -> sound running
    [InlineData(50f, 100f, true)] // exactly at the limit a running sound keeps running
    [InlineData(150f, 100f, false)] // and a silent one stays silent
    [InlineData(50f, 100.01f, false)]
    [InlineData(150f, 99.99f, true)]
    public void The_sound_runs_strictly_within_its_distance(float before, float now, bool running)
    {
        var (rig, audio, _) = Car(EngineAudioOptions.FourChannel);
        ListenAt(rig, before);
        ListenAt(rig, now);
        Assert.Equal(running, audio.StartedSound);
        Assert.Equal(running ? 4 : 0, Added(rig).Count);
    }

    [Theory]
    [InlineData(EngineAudioOptions.FourChannel, 4)]
    [InlineData(EngineAudioOptions.Simple, 1)]
    public void Leaving_range_takes_away_only_the_sources_it_added_and_coming_back_adds_fresh_ones(EngineAudioOptions style,
        int added)
    {
        var (rig, audio, own) = Car(style);
        ListenAt(rig, 20f);
        var first = Added(rig);
        Assert.Equal(added, first.Count);

        ListenAt(rig, 150f);
        Assert.False(audio.StartedSound);
        Assert.Empty(Added(rig));
        // The car's own engine source stays, still playing.
        Assert.False(own.IsDestroyed);
        Assert.True(own.IsPlaying);

        ListenAt(rig, 20f);
        var again = Added(rig);
        Assert.Equal(added, again.Count);
        Assert.All(again, s => Assert.DoesNotContain(s, first));
        Assert.All(again, s => Assert.True(s.IsPlaying && s.Loop));
    }

    [Theory]
    [InlineData(EngineAudioOptions.FourChannel)]
    [InlineData(EngineAudioOptions.Simple)]
    public void Added_sources_are_heard_in_3D_with_their_roll_off_distances(EngineAudioOptions style)
    {
        var (rig, _, _) = Car(style);
        ListenAt(rig, 20f);
        Assert.All(Added(rig), s =>
        {
            Assert.Equal(1f, s.SpatialBlend);
            Assert.Equal(5f, s.MinDistance);
            Assert.Equal(100f, s.MaxDistance);
        });
    }

    [Theory]
    // use doppler, doppler level -> doppler on every added source
    [InlineData(true, 0.7f, 0.7f)]
    [InlineData(false, 0.7f, 0f)]
    public void Doppler_is_the_level_set_only_while_doppler_is_used(bool useDoppler, float level, float expected)
    {
        foreach (var style in new[] { EngineAudioOptions.FourChannel, EngineAudioOptions.Simple })
        {
            var (rig, audio, _) = Car(style);
            audio.useDoppler = useDoppler;
            audio.dopplerLevel = level;
            ListenAt(rig, 20f);
            Assert.All(Added(rig), s => Assert.Equal(expected, s.DopplerLevel));
        }
    }

    [Fact]
    public void Four_channels_are_pitched_by_both_factors_and_cross_faded_by_revs_and_throttle()
    {
        var (rig, audio, _) = Car(EngineAudioOptions.FourChannel);
        audio.lowPitchMin = 2f;
        audio.pitchMultiplier = 1.5f;
        audio.highPitchMultiplier = 0.5f;
        ListenAt(rig, 20f);
        // A car standing still: revs 0, so the pitch before the factors is the lowest, 2; no throttle.
        Assert.Equal(3f, Channel(rig, LowAccel).Pitch, 4);
        Assert.Equal(3f, Channel(rig, LowDecel).Pitch, 4);
        Assert.Equal(1.5f, Channel(rig, HighAccel).Pitch, 4);
        Assert.Equal(1.5f, Channel(rig, HighDecel).Pitch, 4);
        // Low revs and no throttle: only the low decelerating loop is heard.
        Assert.Equal(1f, Channel(rig, LowDecel).Volume);
        Assert.Equal(0f, Channel(rig, LowAccel).Volume);
        Assert.Equal(0f, Channel(rig, HighAccel).Volume);
        Assert.Equal(0f, Channel(rig, HighDecel).Volume);
    }

    [Fact]
    public void Flat_out_at_the_top_of_the_revs_only_the_high_accelerating_loop_is_heard()
    {
        // A low cap, so the car reaches its top gear and the top of its revs within a few seconds.
        var (rig, _, _) = Car(EngineAudioOptions.FourChannel, new VehicleTuning { Topspeed = 40f });
        rig.Steps(25);
        rig.Car.iniciando();
        for (int i = 0; i < 400; i++)
        {
            rig.Car.Move(0f, 1f, 1f, 0f);
            rig.Listener.Transform.Position = rig.Body.Position + new Vector3(0f, 0f, 20f);
            rig.Steps(1);
        }
        Assert.True(rig.Car.Revs > 0.8f, $"revs {rig.Car.Revs}");
        Assert.Equal(1f, Channel(rig, HighAccel).Volume, 3);
        Assert.Equal(0f, Channel(rig, HighDecel).Volume, 3);
        Assert.Equal(0f, Channel(rig, LowAccel).Volume, 3);
        Assert.Equal(0f, Channel(rig, LowDecel).Volume, 3);
    }

    [Fact]
    public void The_simple_mode_plays_one_full_loud_clip_pitched_by_both_factors()
    {
        var (rig, audio, _) = Car(EngineAudioOptions.Simple);
        audio.lowPitchMin = 2f;
        audio.pitchMultiplier = 1.5f;
        audio.highPitchMultiplier = 0.5f;
        ListenAt(rig, 20f);
        var only = Assert.Single(Added(rig));
        Assert.Same(HighAccel, only.Clip);
        Assert.Equal(1f, only.Volume);
        Assert.Equal(1.5f, only.Pitch, 4);
    }
}
