using System.Globalization;
using System.Numerics;
using System.Text;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Testing;

namespace Pista.Engine.Tests.Physics;

public class SolveOrderTests
{
    /// <summary>
    /// Jitter keeps its broad-phase pairs in a hash set whose hash is seeded afresh by every process, so each run of
    /// the game walks the same pairs in its own order. A seeded run must come out the same whatever that order: a
    /// heap of boxes tumbling over a mesh floor, once as the set falls and once with the pairs laid out anew, must
    /// end in the same poses to the last bit and report the same contacts on the way.
    /// </summary>
    [Fact]
    public void A_tumbling_heap_ends_bit_identical_whatever_order_the_broad_phase_pairs_are_walked_in()
    {
        string asLaid = Heap(relay: false);
        string relaid = Heap(relay: true);
        Assert.Equal(asLaid, relaid);
    }

    private static string Heap(bool relay)
    {
        var engine = TestEngine.Create(seed: 3);
        var boxes = new List<Rigidbody>();
        var reports = new StringBuilder();
        var scene = engine.LoadScene(s =>
        {
            PhysicsFixtures.Ground(s, half: 12f, cell: 1f);
            for (int i = 0; i < 48; i++)
            {
                var go = s.CreateObject("Box" + i);
                // Three layers, each a little turned and offset from the one below, so the boxes topple into each other.
                int layer = i / 16;
                go.Transform.SetPositionAndRotation(
                    new Vector3(i % 4 * 1.05f - 2f + 0.3f * layer, 0.6f + layer * 1.1f, i / 4 % 4 * 1.05f - 2f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.25f * layer));
                go.AddComponent<BoxCollider>();
                var rb = go.AddComponent<Rigidbody>();
                rb.Mass = 5f + i % 3;
                boxes.Add(rb);
                go.AddComponent<ReportLog>().Log = reports;
            }
            boxes[^1].Velocity = new Vector3(-6f, 0f, -3f);
        });
        engine.RunFrames(2);
        if (relay)
        {
            var tree = PhysicsWorld.Of(scene).Jitter.DynamicTree;
            PairSetTrim.Relay(tree, tree.HashSetInfo.TotalSize * 2);
        }
        engine.RunFrames(240);
        var poses = new StringBuilder();
        foreach (var b in boxes)
        {
            var t = b.Transform;
            poses.Append(CultureInfo.InvariantCulture, $"{t.Position.X:R} {t.Position.Y:R} {t.Position.Z:R} {t.Rotation.X:R} {t.Rotation.Y:R} {t.Rotation.Z:R} {t.Rotation.W:R}\n");
        }
        return poses.Append(reports).ToString();
    }

    /// <summary>Writes down every collision report of its object with its first contact and impact speed.</summary>
    private sealed class ReportLog : Component
    {
        public StringBuilder Log = null!;

        protected internal override void OnCollisionEnter(Collision c) => Write("enter", c);
        protected internal override void OnCollisionStay(Collision c) => Write("stay", c);

        private void Write(string phase, Collision c)
        {
            var p = c.ContactCount > 0 ? c.GetContact(0) : default;
            Log.Append(CultureInfo.InvariantCulture,
                $"{GameObject.Name} {phase} {c.GameObject?.Name} {c.ContactCount} {p.Point.X:R} {p.Point.Y:R} {p.Point.Z:R} {p.Penetration:R} {c.RelativeVelocity.X:R}\n");
        }
    }
}
