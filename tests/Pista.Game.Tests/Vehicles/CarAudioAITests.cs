using System.Numerics;
using Pista.Engine.Audio;
using Pista.Engine.Rendering;
using Pista.Game.Vehicles;
using Pista.Testing.Vehicles;

namespace Pista.Game.Tests.Vehicles;

public sealed class CarAudioAITests
{
    private static readonly AudioClip Loop = new("loop", new float[44100]);

    private static (VehicleRig<CarControllerAI> Rig, CarAudioAI Audio) Car(EngineAudioOptions style)
    {
        var rig = new VehicleRig<CarControllerAI>(driver: false);
        var audio = rig.Car.GameObject.AddComponent<CarAudioAI>();
        audio.engineSoundStyle = style;
        audio.principal = rig.Listener.AddComponent<Camera>();
        audio.maxRolloffDistance = 100f;
        audio.lowAccelClip = audio.lowDecelClip = audio.highAccelClip = audio.highDecelClip = Loop;
        return (rig, audio);
    }

    private static int Sources(VehicleRig<CarControllerAI> rig)
    {
        var list = new List<AudioSource>();
        rig.Car.GameObject.GetComponents(list);
        return list.Count;
    }

    [Theory]
    [InlineData(EngineAudioOptions.FourChannel, 4)]
    [InlineData(EngineAudioOptions.Simple, 1)]
    public void Out_of_range_every_source_goes_and_back_in_range_fresh_ones_come(EngineAudioOptions style, int added)
    {
        var (rig, audio) = Car(style);
        rig.Listener.Transform.Position = new Vector3(0f, 0f, 20f);
        rig.Steps(1);
        Assert.True(audio.StartedSound);
        Assert.Equal(1 + added, Sources(rig)); // the car's own source and the added ones

        rig.Listener.Transform.Position = new Vector3(0f, 0f, 150f);
        rig.Steps(1);
        Assert.False(audio.StartedSound);
        Assert.Equal(0, Sources(rig)); // the scene's own source goes too

        rig.Listener.Transform.Position = new Vector3(0f, 0f, 20f);
        rig.Steps(1);
        Assert.Equal(added, Sources(rig));
        var list = new List<AudioSource>();
        rig.Car.GameObject.GetComponents(list);
        Assert.All(list, s => Assert.True(s.IsPlaying && s.Loop));
    }

    [Fact]
    public void Four_channels_follow_revs_and_throttle_of_the_car()
    {
        var (rig, _) = Car(EngineAudioOptions.FourChannel);
        rig.Listener.Transform.Position = new Vector3(0f, 0f, 20f);
        rig.Steps(1);
        var list = new List<AudioSource>();
        rig.Car.GameObject.GetComponents(list);
        // Standing, no throttle: revs 0, so of the added clips (high accel, low accel, low decel, high decel) only
        // the low decelerating one is heard; the car's own source, first, is left alone.
        Assert.Equal([1f, 0f, 0f, 1f, 0f], list.Select(s => s.Volume));
        Assert.Equal(0.25f, list[1].Pitch, 4);
        Assert.Equal(1f, list[2].Pitch, 4);
    }
}
