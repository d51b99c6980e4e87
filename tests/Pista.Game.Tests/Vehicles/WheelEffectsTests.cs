/*
 * Checks a wheel's smoke, skid sound, skid routine and tyre marks by calling its effects directly
 * on a settled car. Smoke calls open a skid, which lasts until it is explicitly ended, while the
 * routine started with it finishes earlier, once no skid sound is playing. The tests therefore
 * check the skid flag and the routine separately, stepping the rig between calls so the routine
 * can advance.
 */
using System.Numerics;
using Pista.Engine.Audio;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;
using Pista.Testing.Vehicles;

namespace Pista.Game.Tests.Vehicles;

public sealed class WheelEffectsTests
{
    private static readonly AudioClip Hiss = new("hiss", new float[22050]);

    /// <summary>
    /// No driver is attached, so the drive step is not run each fixed step and the effects change
    /// only through the test's own calls. The 25 steps let the car settle first.
    /// </summary>
    private static (VehicleRig<TestCar> Rig, WheelEffects1 Fx) Wheel()
    {
        var rig = new VehicleRig<TestCar>(driver: false, look: new CarLook { SkidClip = Hiss });
        rig.Steps(25);
        return (rig, rig.Car.m_WheelEffects[0]);
    }

    [Fact]
    public void Ending_or_silencing_an_idle_wheel_changes_nothing()
    {
        var (_, fx) = Wheel();
        fx.EndSkidTrail();
        fx.StopAudio();
        Assert.False(fx.skidding);
        Assert.False(fx.PlayingAudio);
        Assert.False(fx.particulas.ActiveSelf);
        Assert.False(fx.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void Each_smoke_call_emits_one_puff_and_a_skid_starts_its_routine_once()
    {
        var (rig, fx) = Wheel();
        var puffs = SmokePuffs.Of(rig.Engine.ActiveScene);
        fx.EmitTyreSmoke();
        Assert.True(fx.skidding);
        Assert.True(fx.SkidRoutineRunning);
        Assert.True(fx.particulas.ActiveSelf);
        rig.Steps(1);
        // No sound: the routine is over after one frame, but the skid lasts until it is ended.
        Assert.False(fx.SkidRoutineRunning);
        fx.EmitTyreSmoke();
        fx.EmitTyreSmoke();
        Assert.False(fx.SkidRoutineRunning); // still the same skid: no second routine
        // One puff from the call before the step and two after it; a running skid still emits per
        // call.
        Assert.Equal(3, puffs.Emitted);
        var below = fx.Transform.Position - fx.Transform.Up * fx.GetComponent<WheelCollider>()!.Radius;
        Assert.True(Vector3.Distance(below, fx.skidParticles.Transform.Position) < 1e-4f);
        fx.EndSkidTrail();
        Assert.False(fx.skidding);
        Assert.False(fx.particulas.ActiveSelf);
    }

    [Fact]
    public void The_skid_routine_waits_while_the_skid_sound_plays()
    {
        var (rig, fx) = Wheel();
        fx.EmitTyreSmoke();
        fx.PlayAudio();
        Assert.True(fx.GetComponent<AudioSource>()!.IsPlaying);
        rig.Steps(5);
        Assert.True(fx.SkidRoutineRunning);
        fx.StopAudio();
        // The routine notices the silence only when it next runs, hence one step before the check.
        rig.Steps(1);
        Assert.False(fx.SkidRoutineRunning);
        Assert.True(fx.skidding);
    }

    [Fact]
    public void A_sliding_wheel_leaves_a_mark_that_fades_away()
    {
        var (rig, fx) = Wheel();
        var marks = SkidMarks.Of(rig.Engine.ActiveScene);
        // Shorter than the 1.5 s wait below, so the last piece has fully faded by then.
        marks.FadeSeconds = 1f;
        rig.Body.Velocity = new Vector3(0f, 0f, 10f);
        rig.Steps(20, fx.EmitTyreSmoke);
        Assert.InRange(marks.PiecesLaid, 10, 20);
        // Each piece takes four vertices, so this is the first vertex of the newest one: with 20
        // pieces, index 76. W is its opacity.
        var rubber = marks.Mesh.Colors[(marks.PiecesLaid - 1) * 4];
        Assert.True(rubber.W > 0.1f);
        // A mark lies on the road, behind the wheel.
        var p = marks.Mesh.Positions[(marks.PiecesLaid - 1) * 4];
        Assert.InRange(p.Y, 0f, 0.1f);
        fx.EndSkidTrail();
        rig.Seconds(1.5f);
        Assert.Equal(0f, marks.Mesh.Colors[(marks.PiecesLaid - 1) * 4].W);
    }
}
