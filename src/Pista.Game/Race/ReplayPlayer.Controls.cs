/*
 * Turns a frame's keyboard, gamepad and pointer input into changes to the replay clock and the
 * view, and writes the clock's state back to the overlay. Update calls ReadControls first and
 * stops there when it returns true, since End may have dropped the clock and tape; otherwise the
 * clock advances, the cars are posed and ShowControls runs. The orbit angles set here take effect
 * in LateUpdate, which places the camera from them.
 */
using Pista.Engine.Input;

namespace Pista.Game.Race;

public sealed partial class ReplayPlayer
{
    /// <summary>The controls as the overlay lists them.</summary>
    public const string HelpText =
        "Space/A pause · ,/. or LB/RB step · \u2191\u2193 or D-pad speed · \u2190\u2192 or stick scrub · C/Y camera · mouse or right stick turn · Esc/B back";

    /// <summary>Degrees a second the orbit view turns at full stick or key.</summary>
    public const float OrbitTurnSpeed = 90f;

    /// <summary>Degrees per pixel of pointer drag in the orbit view.</summary>
    public const float OrbitDragSpeed = 0.3f;

    private const float StickDeadZone = 0.25f;

    public float OrbitYaw { get; set; }
    public float OrbitPitch { get; set; } = 18f;
    public float OrbitDistance { get; set; } = 9f;

    /// <summary>
    /// Play sets this back to -1, which no computed key equals, so a new replay writes its status
    /// at once.
    /// </summary>
    private int _statusKey = -1;

    /// <summary>
    /// Indexed by the mode's enum value, so the order must match ReplayCameraMode; the speed names
    /// likewise follow ReplayClock.Speeds.
    /// </summary>
    private static readonly string[] s_modeNames = ["CHASE", "TRACKSIDE", "ORBIT"];
    private static readonly string[] s_speedNames = ["\u00BDx", "1x", "2x"];

    /// <summary>One frame of the replay's controls; true when they ended the replay.</summary>
    private bool ReadControls(InputService input, ReplayClock clock, float dt)
    {
        if (input.GetKeyDown(Key.Escape) || input.BackPressed)
        {
            End();
            return true;
        }
        if (input.GetKeyDown(Key.Space) || input.GetButtonDown(PadButton.A))
            clock.TogglePause();
        if (input.GetKeyDown(Key.Period) || input.GetButtonDown(PadButton.RightBumper))
            clock.Step(1);
        if (input.GetKeyDown(Key.Comma) || input.GetButtonDown(PadButton.LeftBumper))
            clock.Step(-1);
        if (input.GetKeyDown(Key.Up) || input.GetButtonDown(PadButton.DPadUp))
            clock.ChangeSpeed(1);
        if (input.GetKeyDown(Key.Down) || input.GetButtonDown(PadButton.DPadDown))
            clock.ChangeSpeed(-1);
        if (input.GetKeyDown(Key.Home))
            clock.Seek(0f);
        // The 3 is the number of modes: Orbit (2) gives 3 % 3 = 0, back to Chase.
        if (input.GetKeyDown(Key.C) || input.GetButtonDown(PadButton.Y))
            SetMode((ReplayCameraMode)(((int)Mode + 1) % 3));

        float scrub = 0f;
        if (input.GetKey(Key.Right) || input.GetButton(PadButton.DPadRight))
            scrub += 1f;
        if (input.GetKey(Key.Left) || input.GetButton(PadButton.DPadLeft))
            scrub -= 1f;
        float stick = input.Backend.GetGamepadAxis(input.GamepadSlot, PadAxis.LeftX);
        if (MathF.Abs(stick) > StickDeadZone)
            scrub += stick;
        // Scrub limits the sum to -1..1, so key and stick together go no faster than one. Unless
        // paused, Advance still adds its own: at 1x, forward covers 8 + 1 = 9 seconds a second.
        if (scrub != 0f)
            clock.Scrub(scrub, dt);

        if (Mode == ReplayCameraMode.Orbit)
        {
            float turn = 0f, tilt = 0f;
            if (input.GetKey(Key.A)) turn -= 1f;
            if (input.GetKey(Key.D)) turn += 1f;
            if (input.GetKey(Key.W)) tilt += 1f;
            if (input.GetKey(Key.S)) tilt -= 1f;
            float rx = input.Backend.GetGamepadAxis(input.GamepadSlot, PadAxis.RightX);
            float ry = input.Backend.GetGamepadAxis(input.GamepadSlot, PadAxis.RightY);
            if (MathF.Abs(rx) > StickDeadZone) turn += rx;
            if (MathF.Abs(ry) > StickDeadZone) tilt -= ry;
            OrbitYaw += turn * OrbitTurnSpeed * dt;
            OrbitPitch += tilt * OrbitTurnSpeed * dt;
            // A drag that started on the timeline scrubs; anywhere else it turns the view.
            if ((input.GetPointer(0) && Timeline is not { IsPressed: true }) || input.GetPointer(1))
            {
                // Pixels already moved this frame, so no dt: a 100-pixel drag turns 30 degrees at
                // any frame rate.
                var d = input.PointerDelta;
                OrbitYaw += d.X * OrbitDragSpeed;
                OrbitPitch += d.Y * OrbitDragSpeed;
            }
            // Keeps the eye above its target and short of 90 degrees, where the look direction
            // would line up with the up vector.
            OrbitPitch = Math.Clamp(OrbitPitch, 3f, 80f);
        }
        return false;
    }

    /// <summary>The overlay's timeline and texts; a text is set only when what it says changes.</summary>
    private void ShowControls(ReplayClock clock)
    {
        // Notifying would run OnTimeline, which seeks the clock and poses the cars again.
        Timeline?.SetValueWithoutNotify(clock.Share);
        if (TimeText is not null && _tape is not null)
            TimeText.Value = RaceClockText.For(_tape.StepAt(clock.Time) * _tape.StepLength);
        int speed = Array.IndexOf(ReplayClock.Speeds, clock.Speed);
        // Speed and flags add up to 11 at most, so modes 100 apart cannot collide: Trackside, 2x,
        // paused is 100 + 8 + 1 = 109.
        int key = (int)Mode * 100 + speed * 4 + (clock.Paused ? 1 : 0) + (clock.AtEnd ? 2 : 0);
        if (key == _statusKey || StatusText is null)
            return;
        _statusKey = key;
        StatusText.Value = (clock.AtEnd ? "END  ·  " : clock.Paused ? "PAUSED  ·  " : "REPLAY  ·  ") + s_speedNames[speed] + "  ·  " + s_modeNames[(int)Mode];
    }
}
