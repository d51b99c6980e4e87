using System.Globalization;
using System.Numerics;
using Pista.Content.Dev;
using Pista.Engine.Input;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;
using Pista.Testing;

namespace Pista.Content.Tests.Dev;

public class FreeDriveTests
{
    /// <summary>Drives the free-drive car headless: full throttle, then a long right-hand lock (into the wall, often).</summary>
    /// <returns>The final pose, the speed just before the lock, and anything logged as a warning or worse.</returns>
    private static (Vector3 Position, Quaternion Rotation, float Speed, IReadOnlyList<string> Problems) Drive(int car)
    {
        using var game = new HeadlessGame(["--level", "1", "--car", car.ToString(CultureInfo.InvariantCulture)], seed: 5);
        Assert.True(game.Load(FreeDriveScene.Name));
        var driven = game.Engine.Find(FreeDriveScene.CarName)!.GetComponent<DriveModel>()!;
        game.Keys.Press(Key.Up);
        game.RunFrames(200);
        float speed = driven.CurrentSpeed;
        game.Keys.Press(Key.Right);
        game.RunFrames(160);
        return (driven.Transform.Position, driven.Transform.Rotation, speed, game.Log.Problems);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_headless_run_drives_off_the_grid_and_repeats_exactly(int car)
    {
        var first = Drive(car);
        var second = Drive(car);
        Assert.Empty(first.Problems);
        Assert.True(first.Speed > 30f, $"only {first.Speed} mph after three seconds of throttle");
        Assert.Equal(first.Position, second.Position);
        Assert.Equal(first.Rotation, second.Rotation);
    }

    [Theory]
    // car, level, speed at which the wheel is turned (mph), which way (-1 left) -> from runs that rolled cars over:
    [InlineData(2, 8, 116f, -1f)] // the Lamborllini flat out into the outside wall of a bend, at up to 160 mph
    [InlineData(2, 8, 132f, -1f)]
    [InlineData(2, 3, 132f, -1f)] // across a kerb at 138 mph
    [InlineData(3, 3, 116f, -1f)]
    [InlineData(0, 6, 132f, -1f)]
    [InlineData(2, 6, 116f, 1f)]
    public void Flat_out_with_the_wheel_held_at_full_lock_a_car_stays_on_its_wheels(int car, int level, float at,
        float steer)
    {
        using var game = new HeadlessGame(["--level", level.ToString(CultureInfo.InvariantCulture),
            "--car", car.ToString(CultureInfo.InvariantCulture)], seed: 3);
        Assert.True(game.Load(FreeDriveScene.Name));
        var driven = game.Engine.Find(FreeDriveScene.CarName)!.GetComponent<DriveModel>()!;
        var body = driven.GetComponent<Rigidbody>()!;
        game.Keys.Press(Key.Up);
        float turnedAt = float.NaN, lowestUp = 1f;
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            float t = frame / 60f;
            if (float.IsNaN(turnedAt) && (driven.CurrentSpeed >= at || t > 20f))
                turnedAt = t;
            // Onto full lock over half a second, then held there for twelve.
            float lockShare = float.IsNaN(turnedAt) ? 0f : Math.Clamp((t - turnedAt) * 2f, 0f, 1f);
            game.Input.SetVirtualAxis(InputService.Horizontal, steer * lockShare);
            game.Engine.RunFrame(1f / 60f);
            lowestUp = MathF.Min(lowestUp, body.Up.Y);
            if (t - turnedAt > 12f)
                break;
        }
        Assert.True(lowestUp > 0.3f, $"on its side or roof: up.y fell to {lowestUp:0.00}");
        Assert.Equal(0, driven.GetComponent<SelfRighting>()!.Resets);
    }

    [Fact]
    public void Driving_a_lap_allocates_nothing_per_frame_once_warmed_up()
    {
        using var game = new HeadlessGame(["--level", "1", "--car", "2"], seed: 1);
        Assert.True(game.Load(FreeDriveScene.Name));
        var carObject = game.Engine.Find(FreeDriveScene.CarName)!;
        var car = carObject.GetComponent<DriveModel>()!;
        var route = carObject.GetComponent<SelfRighting>()!.Route!;
        // A driver on the keys: steer for a point of the centreline ahead, throttle up to a brisk speed. The car stays
        // on the road, as in normal play, so the figure is the game's and not that of scraping along a wall.
        void Drive(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                var p = car.Transform.Position;
                var ahead = route.Nearest(p + route.Nearest(p).Forward * 18f).Position;
                float side = Vector3.Dot(ahead - p, car.Transform.Right);
                game.Keys.Set(Key.Right, side > 0.5f);
                game.Keys.Set(Key.Left, side < -0.5f);
                game.Keys.Set(Key.Up, car.CurrentSpeed < 70f);
                game.Engine.RunFrame(1f / 60f);
            }
        }
        Drive(240);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Drive(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Empty(game.Log.Problems);
        Assert.True(car.CurrentSpeed > 50f, $"the driver kept the car going ({car.CurrentSpeed:0} mph)");
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 600 frames ({allocated / 600.0:0.#} per frame)");
    }
}
