using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;

namespace Pista.Game.Vehicles;

/// <summary>
/// Tyre smoke of a whole scene: a pool of soft puffs that rise, swell and fade, drawn as camera-facing quads in one
/// mesh. <see cref="TyreSmoke"/> emitters on the wheels feed it.
/// </summary>
public sealed class SmokePuffs : QuadPool
{
    public const string ObjectName = "TyreSmoke";
    public const int MaxPuffs = 256;

    /// <summary>
    /// Built once, then shared by the pools of later scenes as well.
    /// </summary>
    private static TextureData? s_puffTexture;

    private readonly Vector3[] _position = new Vector3[MaxPuffs];
    private readonly Vector3[] _velocity = new Vector3[MaxPuffs];
    private readonly float[] _age = new float[MaxPuffs];
    private readonly float[] _life = new float[MaxPuffs];
    private int _alive;

    /// <summary>Seconds a puff lives.</summary>
    public float Lifetime { get; set; } = 1.6f;

    /// <summary>Puff width when emitted and when it vanishes, metres.</summary>
    public float StartSize { get; set; } = 0.8f;
    public float EndSize { get; set; } = 3f;

    /// <summary>Opacity of a fresh puff.</summary>
    public float Opacity { get; set; } = 0.65f;

    /// <summary>Puffs emitted since the scene started.</summary>
    public int Emitted { get; private set; }

    /// <summary>Puffs visible now.</summary>
    public int Alive => _alive;

    // A puff's near edge is its bottom, the texture's last row.
    public SmokePuffs() : base(MaxPuffs, Vector3.UnitZ, new Vector4(1f, 1f, 1f, 0f), 1f) { }

    /// <summary>The scene's smoke pool, made on first use.</summary>
    public static SmokePuffs Of(Scene scene) => Of<SmokePuffs>(scene, ObjectName);

    private protected override Material CreateMaterial() => new("Tyre smoke")
    {
        Color = new Vector4(0.86f, 0.86f, 0.84f, 1f),
        Texture = PuffTexture,
        Transparent = true,
        Unlit = true,
    };

    /// <summary>One puff at <paramref name="position"/>, drifting with <paramref name="drift"/> metres per second.</summary>
    public void Emit(Vector3 position, Vector3 drift)
    {
        int i = TakeSlot();
        if (_life[i] <= 0f)
            _alive++;
        var rnd = Random;
        _position[i] = position + new Vector3(rnd.Range(-0.15f, 0.15f), 0.1f, rnd.Range(-0.15f, 0.15f));
        _velocity[i] = drift + new Vector3(rnd.Range(-0.4f, 0.4f), rnd.Range(0.5f, 1.1f), rnd.Range(-0.4f, 0.4f));
        _age[i] = 0f;
        _life[i] = Lifetime * rnd.Range(0.8f, 1.2f);
        Emitted++;
    }

    protected override void LateUpdate()
    {
        if (_alive == 0)
            return;
        float dt = Time.DeltaTime;
        // Headless the puffs still age and drift (they are counted, and a window may open later), but their
        // camera-facing quads are built only for frames that are drawn.
        bool drawn = Engine.DrawsFrames;
        bool hidden = false;
        var cam = drawn ? RenderWorld.Of(Scene).MainCamera : null;
        var right = cam is null ? Vector3.UnitX : cam.Transform.Right;
        var up = cam is null ? Vector3.UnitY : cam.Transform.Up;
        var facing = cam is null ? -Vector3.UnitZ : -cam.Transform.Forward;
        // Drifting air slows a puff down quickly.
        float drag = MathF.Exp(-2.5f * dt);
        for (int i = 0; i < MaxPuffs; i++)
        {
            if (_life[i] <= 0f)
                continue;
            _age[i] += dt;
            int v = i * 4;
            float t = _age[i] / _life[i];
            if (t >= 1f)
            {
                _life[i] = 0f;
                _alive--;
                Hide(v);
                hidden = true;
                continue;
            }
            _velocity[i] *= drag;
            _position[i] += _velocity[i] * dt;
            if (!drawn)
                continue;
            float half = 0.5f * DriveMath.ULerp(StartSize, EndSize, DriveMath.CurveFactor(t));
            var r = right * half;
            var u = up * half;
            var p = _position[i];
            Mesh.Positions[v] = p - r - u;
            Mesh.Positions[v + 1] = p + r - u;
            Mesh.Positions[v + 2] = p - r + u;
            Mesh.Positions[v + 3] = p + r + u;
            // Quick to appear, slow to go.
            float alpha = Opacity * MathF.Min(1f, t * 10f) * (1f - t) * (1f - t);
            var c = new Vector4(1f, 1f, 1f, alpha);
            for (int k = 0; k < 4; k++)
            {
                Mesh.Colors[v + k] = c;
                Mesh.Normals[v + k] = facing;
            }
        }
        if (drawn || hidden)
            Mesh.MarkChanged();
    }

    private void Hide(int v)
    {
        var hidden = new Vector4(1f, 1f, 1f, 0f);
        for (int k = 0; k < 4; k++)
        {
            Mesh.Positions[v + k] = Vector3.Zero;
            Mesh.Colors[v + k] = hidden;
        }
    }

    /// <summary>A soft round blot, white with alpha falling to nothing at the rim.</summary>
    private static TextureData PuffTexture
    {
        get
        {
            if (s_puffTexture is not null)
                return s_puffTexture;
            const int size = 32;
            var tex = new TextureData(size, size);
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    // Pixel centres map to -1…1 across the texture: column 0 gives -0.96875 and
                    // column 31 gives 0.96875.
                    float dx = (x + 0.5f) / size * 2f - 1f;
                    float dy = (y + 0.5f) / size * 2f - 1f;
                    // Corners lie more than 1 from the centre; the clamp keeps the fractional
                    // power below from getting a negative base, which would yield NaN.
                    float a = MathX.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                    tex.SetPixel(x, y, 255, 255, 255, (byte)(MathF.Pow(a, 1.3f) * 255f));
                }
            }
            return s_puffTexture = tex;
        }
    }
}
