using Pista.Content.Textures;
using Pista.Content.Tracks;

namespace Pista.Content.Tests.Textures;

public sealed class TrackOutlineTests
{
    /// <summary>Each track's card picture is its own: drawn, within the picture's margin, and unlike every other track's.</summary>
    [Fact]
    public void Every_track_has_an_outline_of_its_own_inside_its_picture()
    {
        var seen = new List<(int Level, bool[] Ink)>();
        foreach (var track in TrackCatalog.All)
        {
            var t = MenuTextures.TrackOutline(track);
            var ink = new bool[t.Width * t.Height];
            int x0 = t.Width, y0 = t.Height, x1 = -1, y1 = -1;
            for (int y = 0; y < t.Height; y++)
            {
                for (int x = 0; x < t.Width; x++)
                {
                    if (t.Pixels[(y * t.Width + x) * 4 + 3] < 128)
                        continue;
                    ink[y * t.Width + x] = true;
                    (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
                }
            }
            int count = ink.Count(i => i);
            // A ribbon round a loop: a good share of the picture, far from all of it.
            Assert.InRange(count, t.Width * t.Height / 40, t.Width * t.Height / 3);
            Assert.True(x0 > 0 && y0 > 0 && x1 < t.Width - 1 && y1 < t.Height - 1, $"track {track.Level}: the outline reaches the picture's edge");
            // Fitted to the picture: it spans most of it one way or the other.
            Assert.True(x1 - x0 > t.Width * 0.8f || y1 - y0 > t.Height * 0.8f, $"track {track.Level}: the outline is not fitted to its picture");
            foreach (var (level, other) in seen)
            {
                int differ = ink.Zip(other).Count(p => p.First != p.Second);
                Assert.True(differ > count / 4, $"tracks {level} and {track.Level} look alike");
            }
            seen.Add((track.Level, ink));
        }
        Assert.Equal(TrackCatalog.LevelCount, seen.Count);
    }
}
