using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Storage;
using Pista.Engine.UI;
using Pista.Game.Common;

namespace Pista.Game.Race;

/// <summary>
/// The controls, for a player who has not raced before: the first race shows a card with the keys (or the gamepad's
/// buttons while a gamepad drives) until <see cref="CardSeconds"/> into the race, and the pause overlay lists them in
/// every race.
/// </summary>
/// <remarks>
/// <para>Which race is the first is kept in the preference store under <see cref="PrefKeys.ControlsShown"/>, set as
/// the card shows, so a race left early still counts.</para>
/// <para>A gamepad drives from when one is connected or its buttons are used until a key is pressed. The texts are
/// made again only when that or a binding changes, not per frame.</para>
/// </remarks>
public sealed class ControlsCard : Component
{
    public const float CardSeconds = 8f;

    private static readonly PadButton[] s_buttons = Enum.GetValues<PadButton>();

    public PlayingLocal? Race;

    /// <summary>The first race's card.</summary>
    public GameObject? Card;

    /// <summary>What the card must not cover (the speedometer, the touch pedals): where the window and the interface
    /// size leave it no room beside them, the card is not drawn, rather than lying over them.</summary>
    public RectTransform[] Avoid = [];

    /// <summary>The card's key column, in <see cref="ControlsHelp.Actions"/> order.</summary>
    public Text?[] CardKeys = [];

    /// <summary>The pause overlay's key column, in <see cref="ControlsHelp.Actions"/> order.</summary>
    public Text?[] PauseKeys = [];

    /// <summary>The pause overlay's hint line.</summary>
    public Text? Hint;

    private InputService? _input;
    private InputOptions? _shownFor;
    private bool _pad;
    private bool _shownPad;
    private float _racing;

    /// <summary>The card is up (drawn when it has room).</summary>
    public bool CardShowing => Card is { ActiveSelf: true };

    /// <summary>The card is up and drawn.</summary>
    public bool CardDrawn => CardShowing && Card!.Transform.LocalScale.X > 0f;

    /// <summary>The texts name the gamepad's buttons.</summary>
    public bool PadDrives => _pad;

    protected override void Start()
    {
        _input = Engine.GetService<InputService>();
        _pad = _input?.GamepadConnected ?? false;
        var prefs = Engine.GetService<IPreferenceStore>();
        bool first = prefs is not null && prefs.GetInt(PrefKeys.ControlsShown) == 0;
        Card?.SetActive(first);
        if (first)
            prefs!.SetInt(PrefKeys.ControlsShown, 1);
        Refresh();
        if (first)
            Fit();
    }

    protected override void Update()
    {
        if (_input is { } input)
        {
            if (input.AnyKeyDown != Key.None)
                _pad = false;
            else if (!_pad && input.GamepadConnected && AnyButtonDown(input))
                _pad = true;
            if (_pad && !input.GamepadConnected)
                _pad = false;
        }
        Refresh();
        if (!CardShowing || Race is null)
            return;
        Fit();
        if (Race.IsRacing)
            _racing += Time.DeltaTime;
        if (_racing >= CardSeconds || Race.IsFinished || Race.IsLeaving)
            Card!.SetActive(false);
    }

    private void Fit()
    {
        var t = Card!.Transform;
        if (Card.GetComponent<RectTransform>() is not { } rect)
            return;
        // Measured at its full size: a card hidden for want of room comes back when the room does.
        bool drawn = t.LocalScale.X > 0f;
        if (!drawn)
            t.LocalScale = System.Numerics.Vector3.One;
        var r = rect.ScreenRect;
        bool room = true;
        foreach (var other in Avoid)
        {
            if (!other.GameObject.ActiveInHierarchy)
                continue;
            var o = other.ScreenRect;
            if (r.X < o.XMax && o.X < r.XMax && r.Y < o.Y + o.Height && o.Y < r.Y + r.Height)
            {
                room = false;
                break;
            }
        }
        if (!room || !drawn)
            t.LocalScale = room ? System.Numerics.Vector3.One : new System.Numerics.Vector3(0f, 0f, 1f);
    }

    private void Refresh()
    {
        var options = _input?.Options ?? new InputOptions();
        if (ReferenceEquals(options, _shownFor) && _pad == _shownPad)
            return;
        _shownFor = options;
        _shownPad = _pad;
        var keys = _pad ? ControlsHelp.PadControls : ControlsHelp.KeyControls(options);
        Fill(CardKeys, keys);
        Fill(PauseKeys, keys);
        if (Hint is not null)
            Hint.Value = ControlsHelp.Hint(options, _pad);
    }

    private static void Fill(Text?[] column, string[] keys)
    {
        for (int i = 0; i < column.Length && i < keys.Length; i++)
        {
            if (column[i] is { } t)
                t.Value = keys[i];
        }
    }

    private static bool AnyButtonDown(InputService input)
    {
        foreach (var b in s_buttons)
        {
            if (b != PadButton.None && input.GetButtonDown(b))
                return true;
        }
        return false;
    }
}
