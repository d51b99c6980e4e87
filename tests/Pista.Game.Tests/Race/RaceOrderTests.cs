using Pista.Game.Race;
using Pista.Game.Vehicles;

namespace Pista.Game.Tests.Race;

/// <summary>The race's order from the cars' progress along the route, on the 400 m loop of <see cref="RouteProgressTests"/>.</summary>
public sealed class RaceOrderTests
{
    private const float Step = 0.02f;
    private const float Speed = 30f;

    /// <summary>Where each car (the player's first) starts and where it has got to, metres round the loop without
    /// wrapping (below 0 behind the line, past 400 a lap on), the places expected, and whether the player's car then
    /// finishes.</summary>
    public static TheoryData<string, float[], float[], int[], bool> Cases => new()
    {
        { "on the grid the order is the grid's", [-23f, -9f, -16f], [-23f, -9f, -16f], [3, 1, 2], false },
        { "across the line is ahead of just short of it", [-23f, -9f, -16f], [5f, -1f, -2f], [1, 2, 3], false },
        { "round the lap by distance", [-23f, -9f, -16f], [150f, 220f, 100f], [2, 1, 3], false },
        { "a car a lap on leads one nearer the line", [-23f, -9f, -16f], [395f, 410f, 300f], [2, 1, 3], false },
        { "a lapped car is last though nearer the line", [-23f, -9f, -16f], [420f, 380f, 10f], [1, 2, 3], false },
        { "the finish counts the whole lap", [-23f, -9f, -16f], [399.2f, 399.6f, 250f], [1, 2, 3], true },
        { "a finish driven round backwards counts no lap", [-23f, -9f, -16f], [-390f, 150f, 120f], [3, 1, 2], true },
        { "the wrong way from the grid falls behind", [-23f, -9f, -16f], [-23f, -40f, -16f], [2, 3, 1], false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Places_follow_the_distance_covered_round_the_route(string name, float[] from, float[] to, int[] places, bool finish)
    {
        var order = new RaceOrder(new WaypointRoute(RouteProgressTests.Loop), from.Length);
        var at = (float[])from.Clone();
        // Every car a step at a time, all in the same physics steps, as the race feeds them.
        for (bool moving = true; moving;)
        {
            moving = false;
            for (int car = 0; car < at.Length; car++)
            {
                float sign = MathF.Sign(to[car] - at[car]);
                if (sign > 0f)
                    at[car] = MathF.Min(to[car], at[car] + Speed * Step);
                else if (sign < 0f)
                    at[car] = MathF.Max(to[car], at[car] - Speed * Step);
                moving |= sign != 0f;
                var (p, f) = RouteProgressTests.On(at[car]);
                var motion = f * (sign == 0f ? 1f : sign);
                order.Update(car, p, motion, sign == 0f ? default : motion * Speed, Step);
            }
        }
        if (finish)
            order.Finish(0);
        var got = new int[at.Length];
        for (int car = 0; car < got.Length; car++)
            got[car] = order.PositionOf(car);
        Assert.True(places.SequenceEqual(got), $"{name}: expected {string.Join(",", places)}, got {string.Join(",", got)}");
    }

    [Fact]
    public void After_the_finish_the_order_stands()
    {
        var order = new RaceOrder(new WaypointRoute(RouteProgressTests.Loop), 2);
        var (p, f) = RouteProgressTests.On(390f);
        order.Update(0, p, f, f * Speed, Step);
        (p, f) = RouteProgressTests.On(380f);
        order.Update(1, p, f, f * Speed, Step);
        order.Finish(0);
        // The other car drives on past the player's car, which has stopped at the line.
        for (float d = 380f; d < 395f; d += Speed * Step)
        {
            (p, f) = RouteProgressTests.On(d);
            order.Update(1, p, f, f * Speed, Step);
        }
        Assert.True(order.Finished);
        Assert.Equal(1, order.PositionOf(0));
        Assert.Equal(2, order.PositionOf(1));
    }

    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    public void Places_read_as_ordinals(int place, string text) => Assert.Equal(text, RacePositions.Ordinal(place));
}
