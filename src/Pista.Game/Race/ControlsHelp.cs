using Pista.Engine.Input;

namespace Pista.Game.Race;

/// <summary>The controls a race shows the player: each action with the keys bound to it, or the gamepad's buttons.</summary>
public static class ControlsHelp
{
    /// <summary>The actions, in the order the help lists them.</summary>
    public static readonly string[] Actions = ["Throttle", "Brake / reverse", "Steer", "Pause", "Put the car back"];

    /// <summary>What a gamepad drives with, in <see cref="Actions"/> order.</summary>
    public static readonly string[] PadControls = ["RT", "LT", "Left stick", "Start", "Y"];

    /// <summary>The keys of each action in <see cref="Actions"/> order; Escape always pauses a race as well.</summary>
    public static string[] KeyControls(InputOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return
        [
            Names(options.Up),
            Names(options.Down),
            Names(options.Left) + " / " + Names(options.Right),
            Names([RacePause.EscapeKey, .. options.Pause.Where(k => k != RacePause.EscapeKey)]),
            Names(options.PutBack),
        ];
    }

    /// <summary>The pause overlay's hint: how to resume and how to leave.</summary>
    public static string Hint(InputOptions options, bool pad)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (pad)
            return "Start resumes · Back leaves";
        var back = options.Back.Where(k => k != RacePause.EscapeKey).ToArray();
        string resumes = KeyControls(options)[3] + " resumes";
        return back.Length == 0 ? resumes : resumes + " · " + Names(back) + " leaves";
    }

    /// <summary>Keys as the help writes them: "Up, W", "Esc".</summary>
    public static string Names(IEnumerable<Key> keys) => string.Join(", ", keys.Where(k => k != Key.None).Select(Name));

    private static string Name(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.Enter => "Enter",
        Key.Space => "Space",
        _ => key.ToString(),
    };
}
