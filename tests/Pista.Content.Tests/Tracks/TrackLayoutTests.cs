/*
 * Checks each level's built circuit: its road, walls, starting grid, waypoints, triggers, sectors,
 * pickups and meshes. The theories take their level numbers from TrackFixture.AllLevels and the
 * built track from TrackFixture.Get. Positions are mostly judged against the centreline: LineMath
 * gives a point's distance along the lap, negative before the line, and its offset across the
 * road, negative to the left. Rays cast at the road and wall meshes show whether the geometry
 * agrees with the layout's numbers. Circuits_grow_from_a_short_flat_oval_to_a_long_climbing_one is
 * the one test that compares levels with each other.
 */
using System.Numerics;
using Pista.Content.Tests.Helpers;
using Pista.Content.Tracks;
using Pista.Game.Race;

namespace Pista.Content.Tests.Tracks;

public class TrackLayoutTests
{
    public static IEnumerable<object[]> Levels => TrackFixture.AllLevels;

    [Theory]
    [MemberData(nameof(Levels))]
    public void Centreline_is_closed_and_never_crosses_or_crowds_itself(int level)
    {
        var line = TrackFixture.Get(level).Layout.Centreline;
        var first = line[0];
        var last = line[line.Count - 1];
        // The first sample is not repeated at the end, so the gap across the seam must be about
        // one spacing, neither zero nor two.
        Assert.InRange(Vector3.Distance(first.Position, last.Position), line.Spacing * 0.8f, line.Spacing * 1.2f);
        // A dot product of 0.98 allows a turn of about 11 degrees between the two directions.
        Assert.True(Vector3.Dot(first.Forward, last.Forward) > 0.98f, "the direction jumps at the seam");

        // Heights are dropped, so one stretch passing over another counts as a crossing too.
        var plan = line.Samples.Select(s => new Vector2(s.Position.X, s.Position.Z)).ToArray();
        int n = plan.Length;
        for (int i = 0; i < n; i++)
        {
            // Segments i and i + 1 share an end point, so the comparison starts two further on.
            for (int j = i + 2; j < n; j++)
            {
                // The last segment runs back to sample 0 and so touches the first one there; that
                // pair are neighbours as well.
                if (i == 0 && j == n - 1)
                    continue;
                Assert.False(LineMath.SegmentsCross(plan[i], plan[(i + 1) % n], plan[j], plan[(j + 1) % n]), $"segments {i} and {j} cross");
            }
        }
        // Parts of the lap that are far apart along it must keep their roads and kerbs apart.
        int gap = (int)(80f / line.Spacing);
        for (int i = 0; i < n; i += 2)
        {
            // Both ways round the lap must be longer than the gap. With n = 500, gap = 40 and i =
            // 10, j starts at 50 and stays below 470, since from 470 it is just 40 samples on to i
            // across the seam.
            for (int j = i + gap; j < n - gap + i && j < n; j += 2)
            {
                // Both half widths, 1.2 m for each kerb and 2 m between them: two roads with half
                // widths of 5 m need more than 14.4 m.
                float need = line[i].HalfWidth + line[j].HalfWidth + 2f * 1.2f + 2f;
                Assert.True(Vector2.Distance(plan[i], plan[j]) > need, $"samples {i} and {j} are {Vector2.Distance(plan[i], plan[j]):F1} m apart");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Road_has_no_holes_under_the_racing_lines_and_faces_up(int level)
    {
        var built = TrackFixture.Get(level);
        var layout = built.Layout;
        var points = new List<Vector3>();
        foreach (var chain in new[] { layout.WaypointsCar1, layout.WaypointsCar2 })
        {
            for (int i = 0; i < chain.Count; i++)
            {
                var a = chain[i];
                var b = chain[(i + 1) % chain.Count];
                // Rounding up keeps the probes at most 1 m apart: a leg of 7.3 m gives 8 steps of
                // about 0.91 m. The end point is left out because the next leg starts with it.
                int steps = (int)MathF.Ceiling(Vector3.Distance(a, b));
                for (int k = 0; k < steps; k++)
                    points.Add(Vector3.Lerp(a, b, k / (float)steps));
            }
        }
        points.AddRange(layout.Centreline.Samples.Select(s => s.Position));
        foreach (var p in points)
        {
            // The ray starts 3 m above the point and is 4 m long, so the road may lie up to 1 m
            // below it.
            Assert.True(built.Road.Raycast(p + Vector3.UnitY * 3f, -Vector3.UnitY, 4f, out _, out var normal), $"no road under {p}");
            // The normal may lean about 26 degrees from upright at most, and a triangle facing
            // down fails.
            Assert.True(normal.Y > 0.9f, $"the road under {p} faces {normal}");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Start_positions_are_on_the_road_inside_the_walls_apart_and_before_the_line(int level)
    {
        var built = TrackFixture.Get(level);
        var layout = built.Layout;
        var grid = new[] { layout.Car1, layout.Car2, layout.Car3 };
        foreach (var car in grid)
        {
            // Starting 2 m up with a reach of 2.5 m, the ray finds road no more than half a metre
            // below the car.
            Assert.True(built.Road.Raycast(car.Position + Vector3.UnitY * 2f, -Vector3.UnitY, 2.5f, out _, out _), $"no road under {car.Position}");
            var (s, lateral) = LineMath.Nearest(layout.Centreline, car.Position);
            // The 1.1 m stands for the car's side, so its body and not just its middle has to be
            // on the road.
            Assert.True(MathF.Abs(lateral) + 1.1f < s.HalfWidth, $"a car at {lateral:F1} m sticks out of the road");
            foreach (var side in new[] { car.Right, -car.Right })
                Assert.True(built.Walls.Raycast(car.Position + Vector3.UnitY * 0.5f, side, 60f, out _, out _), "no wall beside the grid");
            Assert.True(Vector3.Dot(car.Forward, s.Forward) > 0.97f, "the car does not face the way the race goes");
            float along = LineMath.Along(layout.Centreline, car.Position);
            // Distances before the line are negative, so the grid must lie between 40 m and 4 m
            // short of it.
            Assert.InRange(along, -40f, -4f);
            // The nose must stay clear of the line's trigger, or the clock would start on the grid.
            Assert.False(layout.StartFinish.Contains(car.Position + car.Forward * 2.6f));
        }
        for (int i = 0; i < grid.Length; i++)
            for (int j = i + 1; j < grid.Length; j++)
                Assert.True(Vector3.Distance(grid[i].Position, grid[j].Position) > 5.5f, $"grid slots {i} and {j} overlap");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Waypoint_chains_are_closed_on_the_road_and_on_different_lines(int level)
    {
        var built = TrackFixture.Get(level);
        var layout = built.Layout;
        foreach (var chain in new[] { layout.WaypointsCar1, layout.WaypointsCar2 })
        {
            Assert.True(chain.Count >= 8);
            float max = 0f;
            // The remainder takes the last node back to the first, so the closing leg is measured
            // like the others.
            for (int i = 0; i < chain.Count; i++)
                max = MathF.Max(max, Vector3.Distance(chain[i], chain[(i + 1) % chain.Count]));
            // The follower moves on when it comes within the reach range, so consecutive nodes must not be much further apart.
            Assert.True(max < layout.WaypointReachRange * 2.5f, $"nodes up to {max:F1} m apart");
            Assert.True(Vector3.Distance(chain[^1], chain[0]) <= max + 0.01f, "the chain is not closed");
            foreach (var w in chain)
            {
                Assert.True(built.Road.Raycast(w + Vector3.UnitY * 2f, -Vector3.UnitY, 3f, out float d, out _), $"waypoint {w} is off the road");
                // The ray began 2 m above the waypoint, so this range puts the node within half a
                // metre of the road surface.
                Assert.InRange(d, 1.5f, 2.5f);
                var (s, lateral) = LineMath.Nearest(layout.Centreline, w);
                Assert.True(MathF.Abs(lateral) < s.HalfWidth - 1f, $"waypoint {lateral:F1} m off centre is too near the edge");
            }
            // Both chains begin just past the line, within 20 m of it.
            Assert.InRange(LineMath.Along(layout.Centreline, chain[0]), 0f, 20f);
        }
        // Zip pairs nodes by index and stops at the shorter chain, so this averages the distance
        // between nodes of the same number.
        float apart = layout.WaypointsCar1.Zip(layout.WaypointsCar2, Vector3.Distance).Average();
        Assert.True(apart > 1f, $"the two lines are only {apart:F2} m apart on average");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Line_arming_and_speed_zone_triggers_span_the_circuit(int level)
    {
        var layout = TrackFixture.Get(level).Layout;
        Assert.Equal(TrackObjectNames.StartFinish, layout.StartFinish.Name);
        Assert.Equal(TrackObjectNames.Arming, layout.Arming.Name);
        Assert.InRange(LineMath.Along(layout.Centreline, layout.StartFinish.Center), -1f, 1f);
        float arming = LineMath.Along(layout.Centreline, layout.Arming.Center);
        // The sign is dropped because a point near half a lap away may be counted from either
        // side. On a lap of 1000 m the trigger must be 350 to 500 m from the line.
        Assert.InRange(MathF.Abs(arming), layout.Length * 0.35f, layout.Length * 0.5f);
        foreach (var box in layout.SpeedZones.Prepend(layout.Arming).Prepend(layout.StartFinish))
        {
            // Probe the cross-section at the box's own distance: the box is thinner than the sample spacing.
            var s = layout.Centreline.At(LineMath.Along(layout.Centreline, box.Center));
            // Wall distances are positive on both sides, so the left ones are negated. The five
            // probes run from wall to wall, since a car passing beside a box would not set it off.
            foreach (float lateral in new[] { -s.LeftWall, -s.HalfWidth, 0f, s.HalfWidth, s.RightWall })
            {
                foreach (float height in new[] { 0.3f, 1.5f })
                {
                    var p = s.Position + s.FlatRight * lateral + Vector3.UnitY * height;
                    Assert.True(box.Contains(p), $"{box.Name} misses the circuit at {lateral:F1} m, {height} m up");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Sectors_split_the_lap_from_the_line_and_follow_a_car_anywhere_between_the_walls_round_it(int level)
    {
        var layout = TrackFixture.Get(level).Layout;
        var starts = layout.SectorStarts;
        Assert.InRange(starts.Count, 3, 6);
        Assert.Equal(0f, starts[0]);
        for (int i = 0; i < starts.Count; i++)
        {
            // The last sector has no start after it and ends with the lap.
            float end = i + 1 < starts.Count ? starts[i + 1] : layout.Length;
            Assert.InRange(end - starts[i], 300f, 1200f);
        }

        // A car weaving from wall to wall all the way round: the sector it is in, never lost, every sector passed.
        var line = layout.Centreline;
        // The route's length can differ from the layout's, so the starts are scaled to it: with a
        // route of 990 m for a lap of 1000 m, a start at 500 m becomes 495 m.
        var progress = new RouteProgress(line.ToRoute(), starts.Select(d => d * line.ToRoute().Length / layout.Length).ToArray());
        // This first update places the car 20 m before the line, so the lap begins from a known
        // position.
        progress.Update(line.At(-20f).Position, line.At(-20f).Forward, line.At(-20f).Forward * 30f, 0.02f);
        progress.BeginLap();
        // One update's travel: 30 m/s for 0.02 s is 0.6 m, which agrees with the speed and time
        // passed to Update.
        const float step = 0.6f;
        // Stops 4 m short of the finish, so the lap is judged before the car comes to the line
        // again.
        for (float d = -20f; d < layout.Length - 4f; d += step)
        {
            var s = line.At(d);
            float weave = MathF.Sin(d / 40f);
            // The sine swings the car from side to side about every 251 m. A negative weave times
            // the positive left distance gives an offset to the left, and 1.2 m is kept free at
            // either wall.
            float lateral = weave > 0f ? weave * (s.RightWall - 1.2f) : weave * (s.LeftWall - 1.2f);
            float last = progress.Distance;
            progress.Update(s.Surface(lateral), s.Forward, s.Forward * 30f, 0.02f);
            float moved = progress.Distance - last;
            // Takes out whole laps. When the distance falls from nearly the route's length L to
            // near 0, moved is about 0.6 - L; it rounds to -1 lap, and adding L back gives 0.6.
            moved -= progress.Route.Length * MathF.Round(moved / progress.Route.Length);
            Assert.True(MathF.Abs(moved - step) < 2.5f, $"level {level}: at {d:F0} m the car was put {moved:F1} m on");
            // The expected sector comes from the true distance, wrapped into the lap because the
            // drive starts at -20 m, and scaled to the route.
            Assert.Equal(progress.SectorAt(line.Wrap(d) * progress.Route.Length / layout.Length), progress.CurrentSector);
            Assert.False(progress.WrongWay);
        }
        Assert.True(progress.LapInOrder, $"level {level}: {progress.SectorsPassed} sectors passed");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Speed_zones_start_before_each_sharp_curve_and_end_after_it(int level)
    {
        var layout = TrackFixture.Get(level).Layout;
        var line = layout.Centreline;
        var zones = layout.SpeedZones;
        Assert.NotEmpty(zones);
        Assert.All(zones, z => Assert.Contains(z.Tag, new[] { TrackObjectNames.CurveEntry, TrackObjectNames.CurveExit }));
        for (int i = 0; i < zones.Count; i++)
        {
            var z = zones[i];
            // Wrapped because the distance can be negative for a zone shortly before the line.
            float d = line.Wrap(LineMath.Along(line, z.Center));
            if (z.Tag == TrackObjectNames.CurveEntry)
            {
                // Looks at 40 places, from 10 m to 88 m past the zone, and takes the size of the
                // curvature so that left and right bends count alike.
                float tightest = Enumerable.Range(0, 40).Select(k => MathF.Abs(line.At(d + 10f + k * 2f).Curvature)).Max();
                Assert.True(tightest > 1f / TrackBuilder.SharpCurveRadius, $"entry zone at {d:F0} m has no sharp curve after it");
            }
            else
            {
                // An exit must directly follow an entry. For zone 0 the one before it is the last
                // zone of the lap.
                Assert.Equal(TrackObjectNames.CurveEntry, zones[(i - 1 + zones.Count) % zones.Count].Tag);
            }
        }
        // Every sharp stretch of the lap lies between an entry zone and the next zone.
        var marks = zones.Select(z => (D: line.Wrap(LineMath.Along(line, z.Center)), z.Tag)).OrderBy(m => m.D).ToArray();
        // The limit is 30% above the curvature that makes a curve sharp, which leaves out
        // borderline samples: were SharpCurveRadius 50 m, just bends tighter than about 38 m would
        // be looked at.
        foreach (var s in line.Samples.Where(s => MathF.Abs(s.Curvature) > 1.3f / TrackBuilder.SharpCurveRadius))
        {
            var before = marks.LastOrDefault(m => m.D <= s.Distance);
            // No mark lies before a curve near the start of the lap, and the search returns the
            // tuple's default. The zone in force there is the lap's last one. A real mark is never
            // equal to the default, because it has a tag.
            if (before == default)
                before = marks[^1];
            Assert.True(before.Tag == TrackObjectNames.CurveEntry, $"the sharp curve at {s.Distance:F0} m is driven at straight speed");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Medal_sets_are_equal_on_the_road_off_the_computer_lines_and_worth_800(int level)
    {
        var built = TrackFixture.Get(level);
        var layout = built.Layout;
        Assert.Equal(layout.MedalsPares.Count, layout.MedalsImpares.Count);
        // A pickup counts 100 points here, so a set needs at least eight.
        Assert.True(layout.MedalsPares.Count * 100 >= 800, "an ordinary set alone must reach 800 points");
        foreach (var medal in layout.MedalsPares.Concat(layout.MedalsImpares))
        {
            // The ray starts at the pickup itself, so the road must be within 2 m below it.
            Assert.True(built.Road.Raycast(medal.Position, -Vector3.UnitY, 2f, out _, out _), $"no road under the pickup at {medal.Position}");
            var (s, lateral) = LineMath.Nearest(layout.Centreline, medal.Position);
            Assert.True(MathF.Abs(lateral) < s.HalfWidth - 1f);
            foreach (var chain in new[] { layout.WaypointsCar1, layout.WaypointsCar2 })
                Assert.True(LineMath.DistanceToPolyline(chain, medal.Position) > 1.9f, "a computer car would sweep this pickup up");
        }
        // The two sets are joined first, so the 10 m also holds between a pickup of one set and
        // one of the other.
        var all = layout.MedalsPares.Concat(layout.MedalsImpares).ToArray();
        for (int i = 0; i < all.Length; i++)
            for (int j = i + 1; j < all.Length; j++)
                Assert.True(Vector3.Distance(all[i].Position, all[j].Position) > 10f, "two pickups stand on each other");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Walls_enclose_the_circuit_without_touching_the_road(int level)
    {
        var built = TrackFixture.Get(level);
        var line = built.Layout.Centreline;
        for (int i = 0; i < line.Count; i++)
        {
            var s = line[i];
            // The side is a sign: -1 turns the outward direction and the offset to the left, 1
            // keeps them to the right.
            foreach (float side in new[] { -1f, 1f })
            {
                float wall = side > 0f ? s.RightWall : s.LeftWall;
                var outward = s.FlatRight * side;
                // From the middle of the road and from its edge, just above the surface, straight out to the side.
                foreach (float from in new[] { 0f, s.HalfWidth })
                {
                    var origin = s.Surface(side * from) + Vector3.UnitY * 0.4f;
                    // The ray reaches 5 m beyond where the sample says the wall is, so a gap in
                    // the mesh shows up as a miss.
                    Assert.True(built.Walls.Raycast(origin, outward, wall + 5f, out float d, out var normal), $"a car can leave the circuit at {s.Distance:F0} m");
                    Assert.True(Vector3.Dot(normal, outward) < 0f, $"the wall at {s.Distance:F0} m faces away from the road");
                    // The hit distance counts from the ray's origin, so adding the start offset
                    // gives the distance from the middle. With a half width of 5 m, a hit 3 m from
                    // the edge is at 8 m, clear of the required 6.2 m.
                    Assert.True(d + from > s.HalfWidth + 1.2f, $"the wall at {s.Distance:F0} m stands on the road");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Patrol_and_path_triggers_appear_where_the_track_asks_for_them(int level)
    {
        var layout = TrackFixture.Get(level).Layout;
        var def = layout.Definition;
        // Compared both ways: points must exist where the definition asks for them and be absent
        // where it does not.
        Assert.Equal(def.HasPatrol, layout.PatrolPoints.Count > 0);
        Assert.Equal(def.HasPathTriggers, layout.PathTriggers.Count > 0);
        foreach (var p in layout.PatrolPoints)
        {
            // Off the circuit, behind its walls, standing on the ground.
            var (s, lateral) = LineMath.Nearest(layout.Centreline, p);
            // Uses the farther of the two walls, so the point is clear of the circuit whichever
            // side it is on.
            Assert.True(MathF.Abs(lateral) > MathF.Max(s.LeftWall, s.RightWall) + 5f, "a patrol point lies on the circuit");
            Assert.Equal(layout.Terrain.HeightAt(p.X, p.Z), p.Y, 2);
        }
        for (int i = 0; i < layout.PathTriggers.Count; i++)
        {
            var t = layout.PathTriggers[i];
            // Next holds the index of the following trigger, and the last one leads back to 0.
            Assert.Equal((i + 1) % layout.PathTriggers.Count, t.Next);
            var s = layout.Centreline.At(LineMath.Along(layout.Centreline, t.Box.Center));
            Assert.True(t.Box.Contains(s.Surface(-s.HalfWidth) + Vector3.UnitY) && t.Box.Contains(s.Surface(s.HalfWidth) + Vector3.UnitY));
        }
    }

    [Fact]
    public void Circuits_grow_from_a_short_flat_oval_to_a_long_climbing_one()
    {
        // Levels count from 1, so lengths[0] is level 1. At 115 km/h, about 31.9 m/s, the 40 to 60
        // s asked of it below mean roughly 1280 to 1920 m.
        var lengths = Enumerable.Range(1, TrackCatalog.LevelCount).Select(l => TrackFixture.Get(l).Layout.Length).ToArray();
        for (int i = 1; i < lengths.Length; i++)
            Assert.True(lengths[i] > lengths[i - 1], $"level {i + 1} is not longer than level {i}");
        // Level 1 at a racing average of 115 km/h.
        Assert.InRange(lengths[0] / (115f / 3.6f), 40f, 60f);
        // The difference between the highest and the lowest sample is what counts, not the height
        // at which the circuit lies.
        var heights = TrackFixture.Get(1).Layout.Centreline.Samples.Select(s => s.Position.Y).ToArray();
        Assert.True(heights.Max() - heights.Min() < 0.5f, "level 1 should be flat");
        heights = TrackFixture.Get(TrackCatalog.LevelCount).Layout.Centreline.Samples.Select(s => s.Position.Y).ToArray();
        Assert.True(heights.Max() - heights.Min() > 15f, "the last level should climb");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_circuit_s_meshes_are_kept_without_spare_room(int level)
    {
        var layout = TrackFixture.Get(level).Layout;
        foreach (var mesh in layout.Meshes.Select(p => p.Mesh).Append(layout.CatchFence))
        {
            // The catch fence may be empty; a mesh from the layout's list may not.
            Assert.True(mesh.VertexCount > 0 || mesh == layout.CatchFence);
            // A list filled by adding usually grows past its need, for example to a capacity of 8
            // for 5 items. Equal count and capacity show that the spare room was given back.
            Assert.Equal(mesh.Positions.Count, mesh.Positions.Capacity);
            Assert.Equal(mesh.Normals.Count, mesh.Normals.Capacity);
            Assert.Equal(mesh.UVs.Count, mesh.UVs.Capacity);
            Assert.Equal(mesh.Colors.Count, mesh.Colors.Capacity);
            Assert.Equal(mesh.Indices.Count, mesh.Indices.Capacity);
        }
    }
}
