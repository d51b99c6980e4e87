using Pista.Content.Cars;
using Pista.Content.Dev;
using Pista.Content.Tracks;
using Pista.Engine.Input;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;
using Pista.Testing;

namespace Pista.Bench;

/// <summary>
/// How often each model rolls over when the wheel is held at full lock flat out: in free drive on every track, the
/// wheel turned at a spread of speeds, each way, and held there for twelve seconds (off the road, over the kerbs,
/// into the walls). One run is one trajectory, which a small change anywhere can send another way; the count over
/// many of them is the figure to compare.
/// </summary>
/// <remarks><c>flipped</c>: runs in which the car was ever on its side or roof; <c>recovered</c>: of those, the runs
/// that end with it on its wheels again, by itself or put back (see <see cref="SelfRighting"/>); <c>runs</c>: all runs
/// of the model.</remarks>
public static class RolloverBench
{
    private static readonly float[] TurnAtMph = [100f, 116f, 132f, 148f];
    private const float FrameDelta = 1f / 60f;

    public static string Run()
    {
        var lines = new List<string>();
        for (int model = 0; model < CarTuning.ModelCount; model++)
        {
            int runs = 0, flipped = 0, recovered = 0;
            for (int level = 1; level <= TrackCatalog.LevelCount; level++)
            {
                foreach (float at in TurnAtMph)
                {
                    foreach (float steer in (ReadOnlySpan<float>)[-1f, 1f])
                    {
                        var (tipped, upright) = Hold(model, level, at, steer);
                        runs++;
                        flipped += tipped ? 1 : 0;
                        recovered += tipped && upright ? 1 : 0;
                    }
                }
            }
            lines.Add(Json.Line("rollover", ("model", CarTuning.For(model).Name), ("runs", runs), ("flipped", flipped),
                ("recovered", recovered)));
        }
        return string.Join('\n', lines);
    }

    /// <summary>One run: full throttle from the grid, full lock from <paramref name="atMph"/> (or 20 s) on.</summary>
    private static (bool Tipped, bool Upright) Hold(int model, int level, float atMph, float steer)
    {
        using var game = new HeadlessGame(["--level", level.ToString(), "--car", model.ToString()], seed: 3);
        game.Load(FreeDriveScene.Name);
        var car = game.Engine.Find(FreeDriveScene.CarName)!.GetComponent<DriveModel>()!;
        var body = car.GetComponent<Rigidbody>()!;
        var righting = car.GetComponent<SelfRighting>()!;
        game.Keys.Press(Key.Up);
        float turnedAt = float.NaN;
        bool tipped = false;
        for (int frame = 0; frame < 60 * 34; frame++)
        {
            float t = frame * FrameDelta;
            if (float.IsNaN(turnedAt) && (car.CurrentSpeed >= atMph || t > 20f))
                turnedAt = t;
            float share = float.IsNaN(turnedAt) ? 0f : Math.Clamp((t - turnedAt) * 2f, 0f, 1f);
            game.Input.SetVirtualAxis(InputService.Horizontal, steer * share);
            game.Engine.RunFrame(FrameDelta);
            tipped |= body.Up.Y < 0.3f;
            if (t - turnedAt > 12f)
                break;
        }
        // A car still on its side when the run ends gets its two seconds, and the drop back onto the road.
        if (body.Up.Y < 0.95f)
            game.RunSeconds(righting.TippedSeconds + 1.5f);
        return (tipped, body.Up.Y > 0.95f);
    }
}
