using System.Numerics;
using Pista.Engine.Audio;
using Pista.Game.Vehicles;
using Pista.Testing.Vehicles;

namespace Pista.Game.Tests.Vehicles;

public sealed class CarAudioTests
{
    private static readonly AudioClip Hum = new("hum", new float[44100]);

    /// <summary>A car with the single-clip engine sound as a component of its own, heard to 60 m; held still at the
    /// origin unless it is to be driven.</summary>
    private static (VehicleRig<TestCar> Rig, CarAudio Audio, AudioSource Source) Car(bool driven = false)
    {
        var rig = new VehicleRig<TestCar>(driver: driven);
        if (!driven)
        {
            rig.Body.IsKinematic = true;
            rig.Body.Position = Vector3.Zero;
        }
        var audio = rig.Car.GameObject.AddComponent<CarAudio>();
        audio.Sound.highAccelClip = Hum;
        audio.Sound.maxRolloffDistance = 60f;
        return (rig, audio, rig.Car.GetComponent<AudioSource>()!);
    }

    private static void ListenAt(VehicleRig<TestCar> rig, float distance)
    {
        rig.Listener.Transform.Position = rig.Body.Position + new Vector3(0f, 0f, distance);
        rig.Steps(1);
    }

    [Theory]
    // where the listener was, where it is now -> sound running
    [InlineData(30f, 60f, true)] // exactly at the limit a running sound keeps running
    [InlineData(90f, 60f, false)] // and a silent one stays silent
    [InlineData(30f, 60.01f, false)]
    [InlineData(90f, 59.99f, true)]
    public void The_engine_runs_strictly_within_its_distance(float before, float now, bool running)
    {
        var (rig, audio, source) = Car();
        ListenAt(rig, before);
        ListenAt(rig, now);
        Assert.Equal(running, audio.Sound.m_StartedSound);
        Assert.Equal(running, source.IsPlaying);
    }

    [Theory]
    // use doppler, doppler level -> the source's doppler
    [InlineData(true, 0.7f, 0.7f)]
    [InlineData(false, 0.7f, 0f)]
    public void The_car_s_own_source_plays_the_loop_full_loud_pitched_by_both_factors(bool useDoppler, float level,
        float doppler)
    {
        var (rig, audio, source) = Car();
        audio.Sound.lowPitchMin = 2f;
        audio.Sound.pitchMultiplier = 1.5f;
        audio.Sound.highPitchMultiplier = 0.5f;
        audio.Sound.useDoppler = useDoppler;
        audio.Sound.dopplerLevel = level;
        ListenAt(rig, 20f);
        Assert.Same(Hum, source.Clip);
        Assert.True(source.Loop);
        Assert.Equal(1f, source.Volume);
        // Standing: revs 0, so 2 before the factors.
        Assert.Equal(1.5f, source.Pitch, 4);
        Assert.Equal(doppler, source.DopplerLevel);
        Assert.Equal(5f, source.MinDistance);
        Assert.Equal(60f, source.MaxDistance);
    }

    [Fact]
    public void The_pitch_follows_the_revs_of_the_car_on_the_same_object()
    {
        var (rig, _, source) = Car(driven: true);
        rig.Seconds(0.5f);
        rig.Drive(1f);
        rig.Seconds(2f, () => rig.Listener.Transform.Position = rig.Body.Position + new Vector3(0f, 0f, 10f));
        float revs = rig.Car.Revs;
        Assert.True(revs > 0.2f, $"revs {revs}");
        // The default tuning: 1 at revs 0 to 6 at revs 1, times the high-revs factor 0.25; read one frame late.
        Assert.Equal((1f + 5f * revs) * 0.25f, source.Pitch, 1);
    }
}
