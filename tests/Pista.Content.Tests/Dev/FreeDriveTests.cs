using System.Globalization;
using System.Numerics;
using Pista.Content.Dev;
using Pista.Engine.Input;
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
}
