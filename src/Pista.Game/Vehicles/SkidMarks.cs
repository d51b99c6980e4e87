using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;

namespace Pista.Game.Vehicles;

/// <summary>
/// The rubber left on the road by sliding tyres: every car of a scene writes into one ring of quads, drawn as a
/// single mesh, each piece fading out over <see cref="FadeSeconds"/> and, when the ring is full, the oldest reused.
/// </summary>
public sealed class SkidMarks : QuadPool
{
    public const string ObjectName = "SkidMarks";
    public const int MaxPieces = 1024;

    // A piece shorter than this is not laid, so a slowly sliding wheel does not burn through the ring.
    private const float MinPieceLength = 0.12f;

    // Lifted off the road against z-fighting.
    private const float Lift = 0.025f;

    // The fades are refreshed a few times a second, not every frame: nobody sees the difference.
    private const float FadeRefreshSeconds = 0.2f;

    private static readonly Vector4 Rubber = new(0.05f, 0.05f, 0.05f, 0f);

    private readonly float[] _born = new float[MaxPieces];
    private readonly float[] _strength = new float[MaxPieces];
    private int _live;
    private float _refreshIn;
    private bool _changed;

    /// <summary>Seconds a mark takes to fade away.</summary>
    public float FadeSeconds { get; set; } = 25f;

    /// <summary>How dark a fresh mark is, 0…1.</summary>
    public float Opacity { get; set; } = 0.75f;

    /// <summary>Pieces laid since the scene started (for tests and the bench).</summary>
    public int PiecesLaid { get; private set; }

    // A piece's near edge is where the mark left off, its far edge where the tyre is now.
    public SkidMarks() : base(MaxPieces, Vector3.UnitY, Rubber, 0f) { }

    /// <summary>The scene's skid marks, made on first use.</summary>
    public static SkidMarks Of(Scene scene) => Of<SkidMarks>(scene, ObjectName);

    private protected override Material CreateMaterial() => new("Skid marks")
    {
        Color = Vector4.One,
        Transparent = true,
        Specular = 0f,
    };

    /// <summary>
    /// Lays the next piece of <paramref name="trail"/> at a tyre's contact point. The first call of a trail only
    /// remembers where it starts.
    /// </summary>
    /// <param name="strength">How dark this piece is, 0…1 (harder slides leave darker marks).</param>
    public void Lay(ref SkidTrail trail, Vector3 point, Vector3 normal, float width, float strength)
    {
        var centre = point + normal * Lift;
        if (trail.IsOpen)
        {
            var along = centre - trail.LastCentre;
            float length = along.Length();
            if (length < MinPieceLength)
                return;
            // A jump (a teleport, a crash through a gap) is not one mark.
            if (length > 4f)
            {
                trail.IsOpen = false;
                Lay(ref trail, point, normal, width, strength);
                return;
            }
            var side = Side(normal, along / length) * (width * 0.5f);
            var left = centre - side;
            var right = centre + side;
            if (!trail.HasEdges)
            {
                // The mark's first edge is square to its first piece.
                trail.LastLeft = trail.LastCentre - side;
                trail.LastRight = trail.LastCentre + side;
                trail.HasEdges = true;
            }
            int piece = TakeSlot();
            int v = piece * 4;
            Mesh.Positions[v] = trail.LastLeft;
            Mesh.Positions[v + 1] = trail.LastRight;
            Mesh.Positions[v + 2] = left;
            Mesh.Positions[v + 3] = right;
            for (int k = 0; k < 4; k++)
                Mesh.Normals[v + k] = normal;
            if (_strength[piece] <= 0f)
                _live++;
            _born[piece] = Time.Time;
            // A piece of strength 0 would count as free; keep it barely there instead.
            _strength[piece] = MathF.Max(0.01f, MathX.Clamp01(strength));
            SetAlpha(piece, Opacity * _strength[piece]);
            PiecesLaid++;
            _changed = true;
            trail.LastLeft = left;
            trail.LastRight = right;
            trail.LastCentre = centre;
            return;
        }

        trail.LastCentre = centre;
        trail.HasEdges = false;
        trail.IsOpen = true;
    }

    protected override void Update()
    {
        _refreshIn -= Time.DeltaTime;
        if (_refreshIn <= 0f && _live > 0)
        {
            _refreshIn = FadeRefreshSeconds;
            float now = Time.Time;
            for (int i = 0; i < MaxPieces; i++)
            {
                if (_strength[i] <= 0f)
                    continue;
                float left = 1f - (now - _born[i]) / FadeSeconds;
                if (left <= 0f)
                {
                    _strength[i] = 0f;
                    _live--;
                    SetAlpha(i, 0f);
                }
                else
                    SetAlpha(i, Opacity * _strength[i] * left);
            }
            _changed = true;
        }
        if (_changed)
        {
            Mesh.MarkChanged();
            _changed = false;
        }
    }

    private void SetAlpha(int piece, float alpha)
    {
        var c = new Vector4(Rubber.X, Rubber.Y, Rubber.Z, alpha);
        int v = piece * 4;
        for (int k = 0; k < 4; k++)
            Mesh.Colors[v + k] = c;
    }

    private static Vector3 Side(Vector3 normal, Vector3 forward)
    {
        // Right-hand side of the path in our left-handed frame: up × forward.
        var side = Vector3.Cross(normal, forward);
        return side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitX;
    }
}
