/*
 * Paints trackside board images in code, one fresh texture per call. Both public methods get a
 * texture and a painter bound to it from New, let a switch on the index draw one design, and
 * finish with the shared border before returning the texture. Later shapes cover earlier ones, so
 * background, plates, logos and text must keep their order, and the border comes last because many
 * designs run to the edges. An index without its own case gets the default design instead of an
 * error.
 */
using System.Numerics;
using Pista.Engine.Rendering;
using static Pista.Content.Textures.TexturePainter;

namespace Pista.Content.Textures;

/// <summary>
/// Trackside board prints: seven for the first three boards and five for the fourth. Stripes, chequers and
/// logos of the game's own make-believe brands, no real sponsor. 512×160, framed by a dark border.
/// </summary>
public static class BoardTextures
{
    /// <summary>
    /// Most designs use literal coordinates worked out for 512×160, so changing these sizes alone
    /// would not rescale them.
    /// </summary>
    public const int Width = 512;
    public const int Height = 160;
    /// <summary>
    /// The counts are not checked by the switches below; adding a print means adding a case and
    /// raising the count together.
    /// </summary>
    public const int FirstSetCount = 7;
    public const int SecondSetCount = 5;

    private static readonly Vector4 White = Rgb(0.97f, 0.97f, 0.97f);
    private static readonly Vector4 Black = Rgb(0.06f, 0.06f, 0.07f);

    /// <summary>Board print <paramref name="index"/> (0…6) of the first set.</summary>
    public static TextureData FirstSet(int index)
    {
        var (t, p) = New();
        switch (index)
        {
            case 0:
                p.Fill(Rgb(0.82f, 0.08f, 0.1f));
                p.Rect(0, 112, Width, 124, White);
                p.Text("PISTA", 256, 62, 13f, White);
                break;
            case 1:
                p.Fill(Rgb(0.1f, 0.25f, 0.7f));
                // Twelve columns of 29.5 and four rows of 28 span x 80 to 434 and y 24 to 136. The
                // parity of x + y alternates the colours along both axes.
                for (int y = 0; y < 4; y++)
                    for (int x = 0; x < 12; x++)
                        p.Rect(80 + x * 29.5f, 24 + y * 28f, 80 + (x + 1) * 29.5f, 24 + (y + 1) * 28f, ((x + y) & 1) == 0 ? White : Black);
                break;
            case 2:
                p.Fill(Rgb(0.1f, 0.1f, 0.12f));
                // Stripes are 20 wide every 40, so the dark fill shows between them, and each
                // leans 60 to the right towards y = 0. Because of that lean the range starts at a
                // negative k and runs past the right edge; otherwise corners would stay bare.
                for (int k = -4; k < 16; k++)
                {
                    var col = (k & 1) == 0 ? Rgb(1f, 0.55f, 0.05f) : Rgb(1f, 0.85f, 0.1f);
                    p.Polygon([new(k * 40f, 160f), new(k * 40f + 20f, 160f), new(k * 40f + 80f, 0f), new(k * 40f + 60f, 0f)], col);
                }
                // A plate in the fill colour hides the stripes behind the word, so it has to come
                // after them and before the text.
                p.Rect(110, 40, 402, 120, Rgb(0.1f, 0.1f, 0.12f));
                p.Text("TURBO", 256, 80, 8f, White);
                break;
            case 3:
                p.Fill(Rgb(0.05f, 0.45f, 0.8f));
                p.Circle(110, 80, 56, White);
                // The star repeats the fill colour, so it looks cut out of the white disc; change
                // both together. Its outer radius of 44 keeps it inside the disc's 56.
                Star(p, 110, 80, 44, 18, Rgb(0.05f, 0.45f, 0.8f));
                p.Text("GRIP", 330, 80, 11f, White);
                break;
            case 4:
                p.Fill(Rgb(0.1f, 0.55f, 0.25f));
                Tyre(p, 100, 80, 58);
                p.Text("RACING", 320, 80, 8f, White);
                break;
            case 5:
                p.Fill(Rgb(1f, 0.82f, 0.1f));
                // Centres run from 70 to 430 in steps of 90, wider than one arrow's 54.5, which
                // leaves gaps of about 35.
                for (int k = 0; k < 5; k++)
                    Chevron(p, 70 + k * 90, 80, 60, 48, Black, pointRight: true);
                break;
            default:
                // The gradient is drawn as one-pixel rows. The blend stops at 159/160, just short
                // of the second colour.
                for (int y = 0; y < Height; y++)
                    p.Rect(0, y, Width, y + 1, Rgb(Vector3.Lerp(new Vector3(0.35f, 0.05f, 0.55f), new Vector3(0.9f, 0.2f, 0.5f), y / (float)Height)));
                p.Polygon([new(90f, 18f), new(40f, 90f), new(80f, 90f), new(60f, 142f), new(130f, 62f), new(90f, 62f), new(115f, 18f)], Rgb(1f, 0.9f, 0.2f));
                p.Text("NITRO", 300, 80, 11f, White);
                break;
        }
        Frame(p);
        return t;
    }

    /// <summary>Board print <paramref name="index"/> (0…4) of the second set, for the fourth board.</summary>
    public static TextureData SecondSet(int index)
    {
        var (t, p) = New();
        switch (index)
        {
            case 0:
                p.Fill(Black);
                p.Circle(256, 80, 62, Rgb(0.1f, 0.75f, 0.2f));
                p.Text("GO", 256, 80, 8f, White);
                p.Rect(20, 70, 160, 90, Rgb(0.1f, 0.75f, 0.2f));
                p.Rect(352, 70, 492, 90, Rgb(0.1f, 0.75f, 0.2f));
                break;
            case 1:
                p.Fill(White);
                // Centres step leftwards from 440 to 80, with the arrows mirrored to point the
                // same way.
                for (int k = 0; k < 5; k++)
                    Chevron(p, 440 - k * 90, 80, 60, 50, Rgb(0.85f, 0.1f, 0.1f), pointRight: false);
                break;
            case 2:
                p.Fill(Rgb(1f, 0.5f, 0.05f));
                // The slanted edge runs from x = 300 at y = 0 to x = 220 at y = 160. The word and
                // the digit sit on opposite sides of it, each in the other side's colour.
                p.Polygon([new(300f, 0f), new(512f, 0f), new(512f, 160f), new(220f, 160f)], Black);
                p.Text("PISTA", 125, 80, 7f, Black);
                p.Text("8", 400, 80, 14f, Rgb(1f, 0.5f, 0.05f));
                break;
            case 3:
                p.Fill(Rgb(0.0f, 0.5f, 0.55f));
                for (int x = 0; x < Width; x++)
                {
                    for (int band = 0; band < 4; band++)
                    {
                        // Bands lie 32 apart and swing 9 either way, so the lowest ends at 126 + 9
                        // + 8 = 143, clear of the border at 154. Adding band to the angle shifts
                        // each wave by one radian so they don't move in step.
                        float y = 30 + band * 32 + 9f * MathF.Sin(x / 40f + band);
                        p.Rect(x, y, x + 1, y + 8, Rgb(0.6f, 0.95f, 0.95f, 0.85f));
                    }
                }
                break;
            default:
                for (int k = 0; k < 16; k++)
                    p.Rect(k * 32, 0, k * 32 + 32, Height, (k & 1) == 0 ? Rgb(0.85f, 0.1f, 0.1f) : White);
                // The white disc covers the stripes first, otherwise the red digit would be lost
                // against the red ones.
                p.Circle(256, 80, 58, White);
                p.Circle(256, 80, 58, Rgb(0.85f, 0.1f, 0.1f), 50);
                p.Text("1", 256, 80, 11f, Rgb(0.85f, 0.1f, 0.1f));
                break;
        }
        Frame(p);
        return t;
    }

    /// <summary>
    /// The painter draws into the very texture returned beside it, so callers paint through one and
    /// hand back the other.
    /// </summary>
    private static (TextureData, TexturePainter) New()
    {
        var t = new TextureData(Width, Height);
        return (t, new TexturePainter(t));
    }

    /// <summary>A dark border; the panel's edges and back sample the top-left pixel, so it is dark too.</summary>
    private static void Frame(TexturePainter p)
    {
        var c = Rgb(0.12f, 0.12f, 0.14f);
        p.Rect(0, 0, Width, 6, c);
        p.Rect(0, Height - 6, Width, Height, c);
        p.Rect(0, 0, 6, Height, c);
        p.Rect(Width - 6, 0, Width, Height, c);
    }

    /// <summary>
    /// Ten corners, 36 degrees apart, alternate between the outer and inner radius. The first is at
    /// -90 degrees, so a point lies straight at cy - outer.
    /// </summary>
    private static void Star(TexturePainter p, float cx, float cy, float outer, float inner, Vector4 c)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int k = 0; k < 10; k++)
        {
            float a = -MathF.PI * 0.5f + MathF.PI * k / 5f;
            float r = (k & 1) == 0 ? outer : inner;
            pts[k] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        p.Polygon(pts, c);
    }

    /// <summary>
    /// The rim dots use the green of the board that calls this, so they read as notches; keep the
    /// two colours equal. They reach 0.9r + 0.08r = 0.98r, just inside the edge.
    /// </summary>
    private static void Tyre(TexturePainter p, float cx, float cy, float r)
    {
        p.Circle(cx, cy, r, Black);
        for (int k = 0; k < 16; k++)
        {
            float a = MathF.Tau * k / 16f;
            p.Circle(cx + MathF.Cos(a) * r * 0.9f, cy + MathF.Sin(a) * r * 0.9f, r * 0.08f, Rgb(0.1f, 0.55f, 0.25f));
        }
        p.Circle(cx, cy, r * 0.55f, Rgb(0.8f, 0.8f, 0.82f));
        p.Circle(cx, cy, r * 0.2f, Rgb(0.3f, 0.3f, 0.32f));
    }

    /// <summary>
    /// Six corners form a bent arrow, and s flips the x offsets to mirror it. With cx 70, w 48 and
    /// pointing right, th is 21.6: the back edge is at 46, the arm's other corner at 67.6, the tip
    /// at 100.5 and the inner notch at 78.9, so the arm is 21.6 wide at the ends and at the tip
    /// alike.
    /// </summary>
    private static void Chevron(TexturePainter p, float cx, float cy, float h, float w, Vector4 c, bool pointRight)
    {
        float s = pointRight ? 1f : -1f;
        float th = w * 0.45f;
        p.Polygon([
            new(cx - s * w * 0.5f, cy - h), new(cx - s * w * 0.5f + s * th, cy - h), new(cx + s * w * 0.5f + s * th * 0.3f, cy),
            new(cx - s * w * 0.5f + s * th, cy + h), new(cx - s * w * 0.5f, cy + h), new(cx + s * w * 0.5f - s * th * 0.7f, cy),
        ], c);
    }
}
