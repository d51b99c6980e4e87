using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Game.Vehicles;
using Pista.Testing.Vehicles;

namespace Pista.Game.Tests.Vehicles;

public sealed class SelfRightingTests
{
    // A straight road along +z, 12 m to the car's right, and back along x = 40.
    private static readonly WaypointRoute Road = new([
        new Vector3(12f, 0f, -200f), new Vector3(12f, 0f, 200f), new Vector3(40f, 0f, 200f), new Vector3(40f, 0f, -200f),
    ]);

    private static (VehicleRig<CarControllerAI> Rig, SelfRighting Righting) Car(bool route = true,
        bool player = false)
    {
        var rig = new VehicleRig<CarControllerAI>(driver: false);
        var righting = rig.Car.GameObject.AddComponent<SelfRighting>();
        righting.Route = route ? Road : null;
        righting.PlayerControlled = player;
        rig.Steps(25);
        return (rig, righting);
    }

    /// <summary>Lays the car down at <paramref name="x"/> on the z = 0 line, turned away from the road and rolled by
    /// <paramref name="roll"/> degrees.</summary>
    private static void Lay(VehicleRig<CarControllerAI> rig, float roll, float x = 0f)
    {
        rig.Body.Rotation = MathX.Euler(0f, 130f, roll);
        rig.Body.Position = new Vector3(x, 1.4f, 0f);
        rig.Body.Velocity = Vector3.Zero;
        rig.Body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>On the road at <paramref name="roadX"/>, upright and facing the way it runs there (+z or −z).</summary>
    private static void AssertOnTheRoadFacingAlongIt(VehicleRig<CarControllerAI> rig, float roadX = 12f, float along = 1f)
    {
        var p = rig.Body.Position;
        Assert.True(MathF.Abs(p.X - roadX) < 0.3f && MathF.Abs(p.Z) < 0.5f, $"put back at {p}");
        Assert.True(rig.Body.Up.Y > 0.99f, $"up {rig.Body.Up}");
        Assert.True(Vector3.Dot(rig.Body.Forward, Vector3.UnitZ * along) > 0.99f, $"facing {rig.Body.Forward}");
        Assert.True(rig.Car.m_WheelColliders[0].IsGrounded, "not on its wheels");
    }

    [Theory]
    // roll, where it lies -> the road it goes back on, the way that road runs
    [InlineData(180f, 0f, 12f, 1f)] // on its roof, nearest the road running along +z
    [InlineData(90f, 0f, 12f, 1f)] // on its side
    [InlineData(-95f, 0f, 12f, 1f)]
    [InlineData(90f, 34f, 40f, -1f)] // nearest the way back, which runs along −z
    public void A_car_left_tipped_for_two_seconds_goes_back_on_the_road_facing_along_it(float roll, float x, float roadX,
        float along)
    {
        var (rig, righting) = Car();
        Lay(rig, roll, x);
        rig.Seconds(1.8f);
        Assert.True(righting.IsTipped);
        Assert.Equal(0, righting.Resets);
        rig.Seconds(0.4f);
        Assert.Equal(1, righting.Resets);
        rig.Seconds(1.5f); // the drop onto its wheels
        AssertOnTheRoadFacingAlongIt(rig, roadX, along);
        Assert.True(rig.Body.Velocity.Length() < 0.5f);
        Assert.Equal(1, righting.Resets);
    }

    [Fact]
    public void A_car_put_back_carries_no_speed_or_spin_with_it()
    {
        var (rig, righting) = Car();
        Lay(rig, 180f);
        rig.Body.Velocity = new Vector3(25f, -4f, 10f);
        rig.Body.AngularVelocity = new Vector3(3f, 6f, -2f);
        righting.ResetToRoute();
        Assert.Equal(Vector3.Zero, rig.Body.Velocity);
        Assert.Equal(Vector3.Zero, rig.Body.AngularVelocity);
    }

    [Fact]
    public void A_car_back_on_its_wheels_within_two_seconds_is_left_where_it_is()
    {
        var (rig, righting) = Car();
        Lay(rig, 180f);
        rig.Seconds(1.5f);
        Assert.True(righting.TippedFor > 1f);
        rig.Body.Rotation = Quaternion.Identity; // a tumble that ends on the wheels
        rig.Seconds(0.2f);
        Assert.Equal(0f, righting.TippedFor);
        Lay(rig, 180f);
        rig.Seconds(1.5f); // tipped again, counting from zero
        Assert.Equal(0, righting.Resets);
        Assert.True(MathF.Abs(rig.Body.Position.X) < 1f);
    }

    [Fact]
    public void A_car_that_falls_off_the_circuit_goes_back_as_soon_as_it_is_well_below_its_route()
    {
        var (rig, righting) = Car();
        // Off the edge of the ground, falling upright: never tipped, but gone.
        rig.Body.Position = new Vector3(-2100f, 0.5f, 0f);
        rig.Seconds(1.2f);
        Assert.Equal(0, righting.Resets); // 7 m down: not yet
        rig.Seconds(0.3f);
        Assert.Equal(1, righting.Resets);
        rig.Seconds(1.5f);
        Assert.True(MathF.Abs(rig.Body.Position.X - 12f) < 0.3f, $"at {rig.Body.Position}");
        Assert.True(rig.Car.m_WheelColliders[0].IsGrounded);
    }

    [Fact]
    public void Leaning_hard_is_not_tipped()
    {
        var (rig, righting) = Car();
        rig.Body.Rotation = MathX.Euler(0f, 0f, 60f);
        Assert.False(righting.IsTipped);
        rig.Body.Rotation = MathX.Euler(0f, 0f, 80f);
        Assert.True(righting.IsTipped);
    }

    [Fact]
    public void Without_a_route_the_car_goes_back_where_it_started()
    {
        var (rig, righting) = Car(route: false);
        var start = rig.Body.Position;
        rig.Body.Position = new Vector3(30f, 0.5f, 70f);
        rig.Body.Rotation = MathX.Euler(0f, 90f, 0f);
        righting.ResetToRoute();
        rig.Seconds(1f);
        Assert.True(Vector3.Distance(start, rig.Body.Position) < 0.2f, $"at {rig.Body.Position}");
        Assert.True(Vector3.Dot(rig.Body.Forward, Vector3.UnitZ) > 0.99f);
    }

    [Theory]
    [InlineData(true, false, true, Key.None)] // the player's car: R
    [InlineData(true, true, true, Key.None)] // or the gamepad's Y
    [InlineData(false, false, false, Key.None)] // a computer car ignores the keys
    [InlineData(true, false, true, Key.T)] // the key the player bound instead
    [InlineData(true, false, false, Key.R)] // and no longer R once another is bound
    public void The_players_car_goes_back_on_the_road_on_a_key(bool player, bool pad, bool reset, Key rebound)
    {
        var (rig, righting) = Car(player: player);
        var keys = new ScriptedInputBackend { GamepadConnected = pad };
        var input = new InputService(keys);
        if (rebound != Key.None)
            input.Options = input.Options with { PutBack = [rebound == Key.R ? Key.T : rebound] };
        input.BindClock(rig.Engine.Time);
        rig.Engine.SetService(input);
        rig.Steps(2);
        if (pad)
            keys.Set(SelfRighting.ResetButton, true);
        else
            keys.Press(rebound == Key.None ? SelfRighting.ResetKey : rebound);
        rig.Steps(1);
        Assert.Equal(reset ? 1 : 0, righting.Resets);
        rig.Steps(10); // held down: once per press
        Assert.Equal(reset ? 1 : 0, righting.Resets);
        if (!reset)
            return;
        rig.Seconds(1.5f);
        AssertOnTheRoadFacingAlongIt(rig);
    }

    [Fact]
    public void A_reset_ends_the_skid_and_keeps_the_car_driving()
    {
        var (rig, righting) = Car();
        rig.Car.iniciando();
        var fx = rig.Car.m_WheelEffects[0];
        fx.EmitTyreSmoke();
        fx.PlayAudio();
        float torque = rig.Car.CurrentTorque;
        righting.ResetToRoute();
        Assert.False(fx.PlayingAudio);
        Assert.False(fx.skidding);
        Assert.True(rig.Car.parando);
        Assert.Equal(torque, rig.Car.CurrentTorque);
    }
}
