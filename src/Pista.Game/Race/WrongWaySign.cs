using Pista.Engine.Core;

namespace Pista.Game.Race;

/// <summary>
/// Shows <see cref="Sign"/> on the race display while the player's car has been driving the wrong way, and hides it
/// again once the car drives the right way.
/// </summary>
/// <remarks>The sign's text is made once; a frame only switches the object when the state changes.</remarks>
public sealed class WrongWaySign : Component
{
    public const string Caption = "WRONG WAY";

    public PlayingLocal? Race;
    public GameObject? Sign;

    /// <summary>The sign shows now.</summary>
    public bool Showing => Sign is { ActiveSelf: true };

    protected override void Start() => Sign?.SetActive(false);

    protected override void LateUpdate()
    {
        if (Sign is null)
            return;
        bool show = Race is { WrongWay: true };
        if (show != Sign.ActiveSelf)
            Sign.SetActive(show);
    }
}
