using System.Globalization;
using Pista.Engine.Core;
using Pista.Engine.UI;

namespace Pista.Game.Race;

/// <summary>
/// The player's place in the race (1st to 3rd of 3) on the race display and, once the race is over, on the end
/// panel: each physics step follows the player's car and the two computer cars along the route (<see cref="RaceOrder"/>).
/// </summary>
/// <remarks>The texts are made once; a place that does not change writes nothing.</remarks>
public sealed class RacePositions : Component
{
    /// <summary>The slots of <see cref="Order"/>: the player's car first, so that of two cars level it is ahead.</summary>
    public const int PlayerSlot = 0;

    public PlayingLocal? Race;

    /// <summary>The order of the three cars on the race's route; set by the scene.</summary>
    public RaceOrder? Order;

    /// <summary>The race display's place ("2nd").</summary>
    public Text? Value;

    /// <summary>The end panel's place ("2nd of 3").</summary>
    public Text? EndValue;

    private readonly CarPose[] _cars = new CarPose[3];
    private string[] _short = [];
    private string[] _long = [];
    private int _shown = -1;
    private bool _ended;

    /// <summary>The player's place now, 1 for the leader; 0 before the first step.</summary>
    public int PlayerPosition { get; private set; }

    /// <summary>The race car in slot <paramref name="slot"/>: the player's, then computer cars 1 and 2.</summary>
    public static GameObject? CarOf(PlayingLocal race, int slot) => slot switch
    {
        PlayerSlot => race.CarAmarillo,
        1 => race.CarAi1,
        _ => race.CarAi2,
    };

    /// <summary>"1st", "2nd", "3rd", "4th" … for a place from 1.</summary>
    public static string Ordinal(int place)
    {
        int tens = place % 100;
        string suffix = tens is >= 11 and <= 13 ? "th" : (place % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return place.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>The end panel's wording of place <paramref name="place"/> among <paramref name="count"/> cars.</summary>
    public static string OfText(int place, int count) => Ordinal(place) + " of " + count.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        int n = Order?.Count ?? 3;
        _short = new string[n + 1];
        _long = new string[n + 1];
        for (int i = 1; i <= n; i++)
        {
            _short[i] = Ordinal(i);
            _long[i] = OfText(i, n);
        }
    }

    protected override void FixedUpdate()
    {
        if (Race is not { } race || Order is not { } order)
            return;
        if (race.IsFinished)
        {
            if (!_ended)
                End(order);
            return;
        }
        float dt = Time.FixedDeltaTime;
        int slots = Math.Min(order.Count, _cars.Length);
        for (int i = 0; i < slots; i++)
            Follow(order, i, CarOf(race, i), dt);
        Show(order.PositionOf(PlayerSlot));
    }

    private void Follow(RaceOrder order, int slot, GameObject? car, float dt)
    {
        if (_cars[slot].Track(car))
            order.Reset(slot);
        if (car is null || !car.ActiveInHierarchy)
            return;
        _cars[slot].Read(dt, out var position, out var facing, out var velocity);
        order.Update(slot, position, facing, velocity, dt);
    }

    /// <summary>The finish: the player's car reached the line, and the order stands as it was there.</summary>
    private void End(RaceOrder order)
    {
        _ended = true;
        order.Finish(PlayerSlot);
        int place = order.PositionOf(PlayerSlot);
        Show(place);
        if (EndValue is not null && (uint)place < (uint)_long.Length)
            EndValue.Value = _long[place];
    }

    private void Show(int place)
    {
        PlayerPosition = place;
        if (place == _shown)
            return;
        _shown = place;
        if (Value is not null && (uint)place < (uint)_short.Length)
            Value.Value = _short[place];
    }
}
