/*
 * Checks how a race hands out its pickups and how a car takes one away. Layout builds a seeded
 * engine with two rows of pickups and a MedallasSelect, then runs one frame, after which the
 * choice can be read from active flags, points and materials. The tests go by those results alone:
 * one set is wholly visible at 100 points, and a few of the other show at 180. Since the seed
 * decides the draw, a test over many seeds can state exact totals without being flaky.
 */
using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Engine.Rendering;
using Pista.Game.Ai;
using Pista.Game.Race;

namespace Pista.Game.Tests.Race;

public class MedalTests
{
    /// <summary>
    /// The order carries meaning: the first three are the ordinary colours and the last is the
    /// special one. The tests compare these same instances, not their names.
    /// </summary>
    private static readonly Material[] Colours = [new("a"), new("b"), new("c"), new("special")];

    private static (GameEngine Engine, GameObject[] Pares, GameObject[] Impares) Layout(int seed, int perSet = 8)
    {
        var engine = new GameEngine(seed: seed);
        // Empty until LoadNow runs the registered callback, which fills both; they must not be
        // read before that.
        GameObject[] pares = [], impares = [];
        engine.Scenes.Register("m", s =>
        {
            pares = Pickups(s, "par", perSet);
            impares = Pickups(s, "impar", perSet);
            s.CreateObject("MedallasSelect").AddComponent(new MedallasSelect { pares = pares, impares = impares, My_color = Colours });
        });
        engine.Scenes.LoadNow("m");
        // A frame of zero length lets the components start and make their selection without moving
        // time on.
        engine.RunFrame(0f);
        return (engine, pares, impares);
    }

    /// <summary>
    /// Places the pickups 10 apart in a row at z = 10 × the length of the name: 30 for "par" and 50
    /// for "impar". The rows stay apart, so a car crossing one pickup does not touch another.
    /// </summary>
    private static GameObject[] Pickups(Scene s, string name, int n)
    {
        var list = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            list[i] = s.CreateObject(name + i, null);
            list[i].Transform.Position = new Vector3(i * 10f, 0f, name.Length * 10f);
            list[i].AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2f) });
            list[i].AddComponent<Medallas>();
            // The renderer sits on a child, so the colour has to be looked up with
            // GetComponentInChildren.
            list[i].CreateChild("Coin").AddComponent<MeshRenderer>();
        }
        return list;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void One_set_shows_at_100_points_in_the_ordinary_colours_and_one_to_four_specials_of_the_other_at_180(int seed)
    {
        var (_, pares, impares) = Layout(seed);
        // At most four of the eight specials are shown, so a set that is active throughout can
        // only be the ordinary one.
        bool paresOrdinary = pares.All(p => p.ActiveSelf);
        var ordinary = paresOrdinary ? pares : impares;
        var special = paresOrdinary ? impares : pares;
        Assert.All(ordinary, p =>
        {
            Assert.True(p.ActiveSelf);
            Assert.Equal(100, p.GetComponent<Medallas>()!.puntos);
            Assert.Contains(p.GetComponentInChildren<MeshRenderer>()!.Material, Colours[..3]);
        });
        var shown = special.Where(p => p.ActiveSelf).ToArray();
        Assert.InRange(shown.Length, 1, 4);
        Assert.All(shown, p =>
        {
            Assert.Equal(180, p.GetComponent<Medallas>()!.puntos);
            Assert.Same(Colours[3], p.GetComponentInChildren<MeshRenderer>()!.Material);
        });
        // Specials that were not drawn are hidden and also worth 0, so they add nothing to a sum
        // of points.
        Assert.All(special.Where(p => !p.ActiveSelf), p => Assert.Equal(0, p.GetComponent<Medallas>()!.puntos));
    }

    /// <summary>Over many races: either set may be the ordinary one, every ordinary colour is drawn, and the four
    /// special draws are independent, so a race offers 8 × 100 + 4 × 180 points when they differ and 180 less for each
    /// repeat.</summary>
    [Fact]
    public void Four_independent_special_draws_give_at_most_four_specials_and_each_repeat_one_fewer()
    {
        var totals = new HashSet<int>();
        var colours = new HashSet<Material>();
        var ordinarySets = new HashSet<string>();
        // Forty fixed seeds give the same outcomes on each run, enough for the colours, sets and
        // totals asked for below to turn up.
        for (int seed = 1; seed <= 40; seed++)
        {
            var (_, pares, impares) = Layout(seed);
            var all = pares.Concat(impares).Where(p => p.ActiveSelf).ToArray();
            totals.Add(all.Sum(p => p.GetComponent<Medallas>()!.puntos));
            ordinarySets.Add(pares.All(p => p.ActiveSelf) ? "pares" : "impares");
            foreach (var p in all.Where(p => p.GetComponent<Medallas>()!.puntos == 100))
                colours.Add(p.GetComponentInChildren<MeshRenderer>()!.Material!);
        }
        Assert.Equal(1520, totals.Max());
        Assert.Contains(1340, totals); // two of the four draws fell on the same pickup
        // 800 for the ordinary set plus 180 for each different special: one gives 980, two 1160,
        // three 1340 and four 1520.
        Assert.All(totals, t => Assert.Contains(t, new[] { 980, 1160, 1340, 1520 }));
        Assert.Equal(Colours[..3].ToHashSet(), colours);
        Assert.Equal(2, ordinarySets.Count);
    }

    [Fact]
    public void A_computer_car_driving_through_a_pickup_takes_it_away()
    {
        var (engine, pares, impares) = Layout(2);
        var pickup = pares.Concat(impares).First(p => p.ActiveSelf);
        var car = engine.ActiveScene.CreateObject("coche");
        car.Tag = ColiderES.Car1Tag;
        // The car starts 5 behind the pickup. The boxes reach 1 and 0.75 from their centres, so
        // they meet after 3.25, about 17 frames at 0.2 a frame. Sixty frames cover 12, enough to
        // pass right through.
        car.Transform.Position = pickup.Transform.Position + new Vector3(0f, 0f, -5f);
        var body = car.AddComponent<Rigidbody>();
        body.UseGravity = false;
        car.AddComponent(new BoxCollider { Size = new Vector3(1.5f) });
        for (int i = 0; i < 60 && pickup.ActiveSelf; i++)
        {
            // Set again before each frame so that nothing met on the way can slow the car and
            // leave it short of the pickup.
            body.Velocity = new Vector3(0f, 0f, 10f);
            engine.RunFrame(0.02f);
        }
        Assert.False(pickup.ActiveSelf);
    }
}
