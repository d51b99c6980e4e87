using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Vehicles;

namespace Pista.Game.Race;

/// <summary>
/// The splits: as the player's car ends a sector, the race display shows for <see cref="ShowSeconds"/> how far
/// ahead of the level's best lap (green) or behind it (red) the car is there, or the sector's time when the level has
/// no best lap yet; the end panel lists the lap's sector times.
/// </summary>
/// <remarks>
/// <para>The best lap's sector ends are worked out once, when the race is set up, by projecting its recorded poses on
/// the route as the player's car is projected (<see cref="SectorClock.OfLap"/>), so both are timed alike. The best lap
/// is the ghost's, compared whether or not its car is shown.</para>
/// <para>The split's texts are written into the texts' own buffers: a split allocates nothing.</para>
/// </remarks>
public sealed class RaceSplits : Component
{
    public const float ShowSeconds = 3f;

    private static readonly string[] s_titles = ["SECTOR 1", "SECTOR 2", "SECTOR 3", "SECTOR 4", "SECTOR 5", "SECTOR 6", "SECTOR 7", "SECTOR 8"];

    public PlayingLocal? Race;
    public GhostCar? Ghost;

    /// <summary>The plate on the race display, shown while a split is.</summary>
    public GameObject? Plate;
    public Text? Title;

    /// <summary>The gap to the best lap, or the sector time when there is no best lap.</summary>
    public Text? Main;

    /// <summary>The sector time under the gap; empty when there is no best lap.</summary>
    public Text? Detail;

    /// <summary>The end panel's sector cells, one per sector at most, each a time over a gap.</summary>
    public Text?[] EndTimes = [];
    public Text?[] EndGaps = [];

    private SectorClock? _clock;
    private float[]? _best;
    private CarController? _car;
    private float _showFor;
    private readonly char[] _buffer = new char[Math.Max(RaceTime.MaxLength, SplitText.MaxLength) + 8];

    /// <summary>The best lap's sector ends, seconds from the line; null when the level has none to compare with.</summary>
    public IReadOnlyList<float>? BestEnds => _best;

    /// <summary>The player's lap so far.</summary>
    public SectorClock? Lap => _clock;

    /// <summary>The split shows on the race display.</summary>
    public bool Showing => Plate is { ActiveSelf: true };

    protected override void Start()
    {
        // The texts' buffers grown now to the longest split, and the titles made, so that the first split of the
        // race allocates nothing.
        foreach (var text in new[] { Title, Main, Detail })
        {
            text?.SetChars("+8888:88:888");
            text?.SetChars(s_titles[0]);
        }
        if (Race?.Sectors is not { } sectors)
            return;
        _clock = new SectorClock(sectors.SectorCount);
        if (Ghost?.BestLap is { } lap)
        {
            _best = SectorClock.OfLap(lap, sectors);
            if (_best is null)
                Engine.Logger.LogInformation("The best lap of level {Level} does not pass every sector of the track; the splits show sector times only", lap.Level);
        }
        for (int i = 0; i < EndTimes.Length; i++)
        {
            EndTimes[i]?.GameObject.SetActive(i < sectors.SectorCount);
            if (i < EndGaps.Length)
                EndGaps[i]?.GameObject.SetActive(i < sectors.SectorCount);
        }
        Race.SectorsTracked += OnTracked;
        Race.RaceFinished += OnFinished;
    }

    protected override void OnDestroy()
    {
        if (Race is not null)
        {
            Race.SectorsTracked -= OnTracked;
            Race.RaceFinished -= OnFinished;
        }
    }

    protected override void Update()
    {
        if (_showFor <= 0f)
            return;
        _showFor -= Time.DeltaTime;
        if (_showFor <= 0f || Race is { IsRacing: false })
        {
            _showFor = 0f;
            Plate?.SetActive(false);
        }
    }

    private void OnTracked()
    {
        if (_clock is null || Race?.Sectors is not { } sectors)
            return;
        if (_car is null || !_car.GameObject.ActiveSelf)
            _car = Race.CarAmarillo?.GetComponent<CarController>();
        if (_car is null)
            return;
        // The last sector ends at the line, with the finish: the end panel shows that one.
        if (_clock.Step(sectors, _car.RaceClock) && _clock.Passed < _clock.SectorCount)
            Show(_clock.Passed - 1);
    }

    private void Show(int sector)
    {
        if (_clock is null)
            return;
        SetTitle(sector);
        float time = _clock.SectorTime(sector);
        if (_best is { } best)
        {
            float gap = _clock.End(sector) - best[sector];
            WriteGap(Main, gap);
            WriteTime(Detail, time);
        }
        else
        {
            WriteTime(Main, time);
            if (Main is not null)
                Main.Color = SplitText.EvenColor;
            Detail?.SetChars([]);
        }
        Plate?.SetActive(true);
        _showFor = ShowSeconds;
    }

    private void OnFinished()
    {
        _showFor = 0f;
        Plate?.SetActive(false);
        if (_clock is null || Race is null)
            return;
        if (Race.PlayerFinished)
            _clock.Finish(Race.m_mejortiempo);
        for (int i = 0; i < _clock.SectorCount && i < EndTimes.Length; i++)
        {
            bool timed = i < _clock.Passed;
            var gapText = i < EndGaps.Length ? EndGaps[i] : null;
            if (!timed)
            {
                EndTimes[i]?.SetChars("--:--:---");
                gapText?.SetChars([]);
                continue;
            }
            WriteTime(EndTimes[i], _clock.SectorTime(i));
            if (_best is { } best)
            {
                // Each sector against the best lap's same sector: where this lap won and lost its time.
                float gap = _clock.SectorTime(i) - (best[i] - (i > 0 ? best[i - 1] : 0f));
                WriteGap(gapText, gap);
            }
            else
                gapText?.SetChars([]);
        }
    }

    private void SetTitle(int sector)
    {
        // As characters: a new string would have the painter shape the text afresh.
        Title?.SetChars(sector < s_titles.Length ? s_titles[sector] : "SECTOR");
    }

    private void WriteTime(Text? text, float seconds)
    {
        if (text is not null && RaceTime.TryFormat(seconds, _buffer, out int n))
            text.SetChars(_buffer.AsSpan(0, n));
    }

    private void WriteGap(Text? text, float gap)
    {
        if (text is null || !SplitText.TryFormatGap(gap, _buffer, out int n))
            return;
        text.SetChars(_buffer.AsSpan(0, n));
        text.Color = SplitText.ColorOf(gap);
    }
}
