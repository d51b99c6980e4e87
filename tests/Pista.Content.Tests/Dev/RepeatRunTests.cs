using System.Globalization;
using System.Reflection;
using System.Text;
using Jitter2;
using Pista.Content.Dev;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;
using Pista.Testing;

namespace Pista.Content.Tests.Dev;

[Collection(Scenes.Levels.LevelCollection.Name)]
public class RepeatRunTests
{
    /// <summary>
    /// A seed repeats a drive only if nothing from outside the run reaches its physics: neither what ran before in
    /// the same process, nor the order in which the physics engine happens to walk its pairs of touching shapes
    /// (that order comes from a hash seeded afresh by every process). A car driven flat out into the barriers of
    /// level 3, with many wall contacts at once, must pass the same poses to the last bit.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_seeded_drive_into_the_barriers_repeats_bit_identical(bool anotherLevelInBetween, bool pairsLaidAnew)
    {
        string first = Drive(level: 3, relay: false);
        if (anotherLevelInBetween)
            Drive(level: 8, relay: false);
        string again = Drive(level: 3, relay: pairsLaidAnew);
        Assert.Equal(first, again);
    }

    /// <summary>Free drive: full throttle, then full lock one way and the other. The car's pose every half second.</summary>
    private static string Drive(int level, bool relay)
    {
        using var game = new HeadlessGame(["--level", level.ToString(CultureInfo.InvariantCulture), "--car", "3"], seed: 5);
        Assert.True(game.Load(FreeDriveScene.Name));
        var car = game.Engine.Find(FreeDriveScene.CarName)!.GetComponent<DriveModel>()!;
        var poses = new StringBuilder();
        void Run(int halfSeconds)
        {
            for (int i = 0; i < halfSeconds; i++)
            {
                game.RunFrames(30);
                var p = car.Transform.Position;
                var r = car.Transform.Rotation;
                poses.Append(CultureInfo.InvariantCulture, $"{p.X:R} {p.Y:R} {p.Z:R} {r.X:R} {r.Y:R} {r.Z:R} {r.W:R}\n");
            }
        }
        if (relay)
            game.Engine.ActiveScene.CreateObject("Pair shuffle").AddComponent(new PairShuffle { World = PhysicsWorld.Of(game.Engine.ActiveScene) });
        game.Keys.Press(Key.Up);
        Run(20);
        game.Keys.Press(Key.Right);
        Run(40);
        game.Keys.Release(Key.Right);
        game.Keys.Press(Key.Left);
        Run(40);
        Assert.Empty(game.Log.Problems);
        return poses.ToString();
    }

    /// <summary>Before every physics step, lays the world's broad-phase pairs out in a slot array of another size
    /// than the engine would use: the same pairs, walked in another order, as in another process. The engine keeps
    /// its pair set to itself, so it is reached by name.</summary>
    private sealed class PairShuffle : Component
    {
        private const BindingFlags Hidden = BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        private static readonly PropertyInfo Jitter = typeof(PhysicsWorld).GetProperty("Jitter", Hidden)!;
        private static readonly MethodInfo Relay =
            typeof(PhysicsWorld).Assembly.GetType("Pista.Engine.Physics.PairSetTrim")!.GetMethod("Relay", Hidden)!;

        public PhysicsWorld World = null!;

        protected override void FixedUpdate()
        {
            var tree = ((World)Jitter.GetValue(World)!).DynamicTree;
            int slots = 2048;
            while (slots < tree.HashSetInfo.Count * 16)
                slots *= 2;
            Relay.Invoke(null, [tree, slots]);
        }
    }
}
