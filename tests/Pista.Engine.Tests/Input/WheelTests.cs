/*
 * Checks wheel support without hardware: a fake bench lays out device folders, feeds axis events
 * to the wheel it opens and records the force-feedback commands sent to it as readable strings.
 * Theories take their rows from static tables, and a row's text picks the device, tuning or
 * trouble the test sets up. Rig joins a bench, a WheelService, a log and a clock set by hand;
 * device finding, effect encoding and axis choice are also called directly. Order matters: the
 * service opens a wheel while polling, so a test polls, itself or through InputService.Update,
 * before it touches the opened node, and again to have moved axes read.
 */
using Microsoft.Extensions.Logging;
using Pista.Engine.Input;
using Pista.Testing;
using Pista.Testing.Input;
using static Pista.Testing.Input.FakeWheelBench;

namespace Pista.Engine.Tests.Input;

/// <summary>Steering wheels on a machine laid out in files: which devices are wheels, how their axes become
/// steering and pedals, and the force-feedback effects they are sent.</summary>
public class WheelTests
{
    /// <summary>
    /// The first column is matched word for word by the switch in the test below, so a row and its
    /// case must be renamed together. Where no wheel is expected, the axis and effect columns are
    /// unused fillers, because they are compared after a wheel was found. An axis of -1 means the
    /// wheel has none for that job.
    /// </summary>
    public static TheoryData<string, string?, int, int, int, WheelEffects> Devices => new()
    {
        // the device listed at event5 beside a pad and a keyboard; the wheel found; its steering, throttle and brake axes; effects
        { "belt-driven wheel", "event5", AbsX, AbsZ, AbsRz, WheelEffects.Constant | WheelEffects.Autocenter },
        { "wheel with its own axes", "event5", AbsWheel, AbsGas, AbsBrake, WheelEffects.Spring | WheelEffects.Constant | WheelEffects.Periodic },
        { "toy wheel", "event5", AbsX, AbsY, -1, WheelEffects.None }, // one pedal axis, no motor
        { "wheel that lists effects but no feedback events", "event5", AbsX, AbsZ, AbsRz, WheelEffects.None },
        { "flight stick", null, 0, 0, 0, 0 },
        { "pad called a wheel", null, 0, 0, 0, 0 }, // its face buttons say it is a pad
        { "knob", null, 0, 0, 0, 0 }, // a wheel's name, nothing to steer with
        { "nothing more", null, 0, 0, 0, 0 },
        { "wheel axis with one pedal, no wheel in its name", "event5", AbsWheel, AbsY, -1, WheelEffects.None },
        { "gas pedal alone, no wheel in its name", null, 0, 0, 0, 0 }, // gas and brake together say wheel, one alone does not
        { "rudder pedals with toe brakes", null, 0, 0, 0, 0 },
        { "plain joystick", null, 0, 0, 0, 0 },
        { "wheel whose periodic effects have no sine", "event5", AbsX, AbsZ, AbsRz, WheelEffects.Constant },
        { "wheel that lists no axes", null, 0, 0, 0, 0 },
        { "wheel that lists no event types", null, 0, 0, 0, 0 },
        { "two wheels, the lower number made last", "event9", AbsX, AbsZ, AbsRz, WheelEffects.None },
        { "wheel among the class's other entries", "event5", AbsX, AbsZ, AbsRz, WheelEffects.None },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_wheel_is_told_from_a_pad_a_stick_and_a_keyboard_by_its_capabilities(string device, string? found,
        int steer, int throttle, int brake, WheelEffects effects)
    {
        using var bench = Machine();
        // Twelve consecutive codes from BtnTrigger give a device joystick-style buttons. The pad
        // called a wheel gets BtnSouth codes instead, and that has to outweigh its name.
        int[] buttons = [.. Enumerable.Range(BtnTrigger, 12)];
        switch (device)
        {
            // FfGain is listed by the device but has no flag in the expected effects, so the row
            // stays at Constant and Autocenter.
            case "belt-driven wheel": bench.Wheel(ff: [FfConstant, FfAutocenter, FfGain]); break;
            case "wheel with its own axes":
                bench.Device("event5", "Thrustmaster T-GT", [EvSyn, EvKey, EvAbs, EvFf], [AbsWheel, AbsGas, AbsBrake, AbsHat0X], buttons,
                    [FfSpring, FfConstant, FfPeriodic, FfSine, FfGain]);
                break;
            case "toy wheel": bench.Device("event5", "USB Racing Wheel", [EvSyn, EvKey, EvAbs], [AbsX, AbsY], buttons); break;
            // The effect list is filled in but EvFf is missing from the event types, so the
            // expected effects are None: a list of effects counts when the device also says it
            // takes feedback events.
            case "wheel that lists effects but no feedback events":
                bench.Device("event5", "Racing Wheel", [EvSyn, EvKey, EvAbs], [AbsX, AbsZ, AbsRz], buttons, [FfConstant, FfSpring]);
                break;
            case "flight stick": bench.Device("event5", "Extreme 3D Pro", [EvSyn, EvKey, EvAbs], [AbsX, AbsY, AbsRz, AbsThrottle, AbsHat0X], buttons); break;
            case "pad called a wheel":
                bench.Device("event5", "Steering Wheel Gamepad", [EvSyn, EvKey, EvAbs], [AbsX, AbsY, AbsZ, AbsRz], [BtnSouth, BtnSouth + 1]);
                break;
            case "knob": bench.Device("event5", "Volume Wheel", [EvSyn, EvKey, EvAbs], [AbsX], buttons); break;
            case "wheel axis with one pedal, no wheel in its name": bench.Device("event5", "Racer GT", [EvSyn, EvKey, EvAbs], [AbsWheel, AbsY], buttons); break;
            case "gas pedal alone, no wheel in its name": bench.Device("event5", "Pedal Box", [EvSyn, EvKey, EvAbs], [AbsX, AbsGas], buttons); break;
            // Gas and brake together would make this a wheel even without the word in its name;
            // the rudder axis is what rules it out.
            case "rudder pedals with toe brakes":
                bench.Device("event5", "Flight Rudder Pedals", [EvSyn, EvKey, EvAbs], [AbsX, AbsGas, AbsBrake, WheelMapping.AbsRudder], buttons);
                break;
            case "plain joystick": bench.Device("event5", "USB Joystick", [EvSyn, EvKey, EvAbs], [AbsX, AbsY, AbsZ], buttons); break;
            // Shakes are sent as sine waves, so FfPeriodic without FfSine must not yield
            // WheelEffects.Periodic, and Constant alone is left.
            case "wheel whose periodic effects have no sine": bench.Wheel(ff: [FfPeriodic, FfConstant]); break;
            case "wheel that lists no axes":
                bench.Wheel();
                // Removing a capability file after the wheel was laid out makes a listed device
                // whose axes can't be read. The finder must pass over it and return null, not
                // throw.
                File.Delete(Path.Combine(bench.Sys, "event5", "device", "capabilities", "abs"));
                break;
            case "wheel that lists no event types":
                bench.Wheel();
                File.Delete(Path.Combine(bench.Sys, "event5", "device", "capabilities", "ev"));
                break;
            case "two wheels, the lower number made last":
                // The higher number is made first and event9 must still win. Comparing the names
                // as text would put event10 before event9, because '1' sorts before '9', so the
                // number itself has to be compared.
                bench.Wheel("event10");
                bench.Wheel("event9");
                break;
            case "wheel among the class's other entries":
                // Neighbours that are not event devices, among them a bare "event" with no number
                // after it, must be skipped without upsetting the search for event5.
                foreach (string other in new[] { "mice", "js0", "input12", "mouse0", "event" })
                    Directory.CreateDirectory(Path.Combine(bench.Sys, other));
                bench.Wheel();
                break;
        }

        // The keyboard at event1 and the pad at event3 are listed as well, so a null result also
        // shows that neither of them was taken for a wheel.
        var wheel = WheelFinder.Find(bench.Sys, bench.Dev);

        Assert.Equal(found is null ? null : Path.Combine(bench.Dev, found), wheel?.Path);
        if (wheel is { } w)
        {
            // A default tuning leaves the axis choice to the device. That is how the wheel with
            // its own axes ends up on AbsWheel, AbsGas and AbsBrake while the belt-driven one uses
            // X, Z and RZ.
            var auto = new WheelTuning();
            Assert.Equal((steer, throttle, brake), (w.SteerAxis(auto), w.ThrottleAxis(auto), w.BrakeAxis(auto)));
            Assert.Equal(effects, w.Effects);
        }
    }

    /// <summary>
    /// A missing class folder must come back as null rather than as an exception from listing it.
    /// </summary>
    [Fact]
    public void Without_an_input_class_there_is_no_wheel() =>
        Assert.Null(WheelFinder.Find("/nonexistent/sys/class/input", "/dev/input"));

    /// <summary>
    /// Expected values follow from a rest zone of 2 % for steering and 3 % for pedals, with the
    /// remainder stretched back to the full range. X at 49152 is half of the right side, and (0.5 −
    /// 0.02) / 0.98 = 0.4898; Z at 128 is 128 / 255 = 0.502, and (0.502 − 0.03) / 0.97 = 0.4866.
    /// Changing either default zone shifts these rows.
    /// </summary>
    public static TheoryData<string, int, int, int, int, float, float, float> Readings => new()
    {
        // tuning; raw X (0..65535), Y, Z, RZ (0..255); steering, throttle, brake
        { "as it comes", 32768, 255, 0, 0, 0f, 0f, 0f },
        { "as it comes", 65535, 255, 255, 0, 1f, 1f, 0f },
        { "as it comes", 0, 255, 128, 255, -1f, 0.4866f, 1f },
        { "as it comes", 33423, 255, 7, 0, 0f, 0f, 0f }, // 2 % off centre, 3 % down: both still at rest
        { "as it comes", 49152, 255, 0, 0, 0.4898f, 0f, 0f }, // half the lock, less the dead zone
        { "pedals up high", 16384, 0, 255, 64, -0.4898f, 0f, 0.7413f },
        { "pedals up high", 32768, 0, 0, 255, 0f, 1f, 0f },
        { "measured", 60000, 0, 250, 240, 1f, 0f, 0f },
        { "measured", 10000, 0, 20, 0, -1f, 1f, 1f },
        { "measured", 5000, 0, 135, 255, -1f, 0.4845f, 0f }, // past the measured lock; a pedal beyond its rest
        { "measured", 45000, 0, 255, 0, 0.4898f, 0f, 1f }, // half of the right side, measured from an off-middle centre
        { "measured", 20000, 0, 255, 0, -0.4898f, 0f, 1f }, // half of the shorter left side
        { "gentle centre", 49151, 0, 0, 0, 0.1975f, 0f, 0f }, // half lock: ((0.5 − 0.1) / 0.9)²
        { "gentle centre", 36045, 0, 0, 0, 0f, 0f, 0f }, // a tenth: the wider dead zone
        { "quick centre", 49151, 0, 0, 0, 0.6999f, 0f, 0f }, // ^0.5
        { "one axis for both", 0, 127, 255, 255, -1f, 0f, 0f }, // the Z and RZ of a separate pair are ignored
        { "one axis for both", 0, 0, 0, 0, -1f, 1f, 0f },
        { "one axis for both", 0, 255, 0, 0, -1f, 0f, 1f },
        { "one axis for both", 0, 191, 0, 0, -1f, 0f, 0.4845f },
        { "one axis for both, upside down", 0, 0, 0, 0, -1f, 0f, 1f },
        { "one axis for both, upside down", 0, 255, 0, 0, -1f, 1f, 0f },
        { "one axis for both, measured", 0, 250, 0, 0, -1f, 1f, 0f },
        { "one axis for both, measured", 0, 10, 0, 0, -1f, 0f, 1f },
        { "one axis for both, measured", 0, 185, 0, 0, -1f, 0.4845f, 0f },
        { "one axis for both, measured", 0, 120, 0, 0, -1f, 0f, 0f },
        { "clutch as throttle", 32768, 255, 255, 0, 0f, 1f, 1f }, // Y throttles, Z brakes, RZ is left alone
        { "clutch as throttle", 32768, 0, 0, 255, 0f, 0f, 0f },
        { "centre measured beyond the right end", 35000, 0, 0, 0, 0f, 0f, 0f }, // taken half way between the ends
        { "centre measured beyond the right end", 47500, 0, 0, 0, 0.4898f, 0f, 0f },
        { "centre measured at the left end", 35000, 0, 0, 0, 0f, 0f, 0f }, // the centre was never set: half way again
        { "centre measured at the left end", 22500, 0, 0, 0, -0.4898f, 0f, 0f },
        { "linearity that is no number", 49152, 0, 0, 0, 0.4898f, 0f, 0f }, // in proportion, as by default
        { "one axis for both, only a brake measured", 0, 0, 0, 0, -1f, 1f, 0f }, // the pedals' axis as the device has it
        { "one axis for both, only a brake measured", 0, 255, 0, 0, -1f, 0f, 1f },
        { "centre measured at the right end", 35000, 0, 0, 0, 0f, 0f, 0f },
        { "throttle chosen on X", 65535, 0, 0, 128, 0f, 1f, 0f }, // the first axis is an axis like any other
        { "brake chosen on X", 65535, 0, 0, 128, 0f, 0f, 1f },
        { "one axis for both chosen on X", 0, 0, 0, 128, 0f, 1f, 0f },
    };

    /// <summary>
    /// Turns a row's first column into a tuning. Calibration arguments run: steering left, centre
    /// and right, throttle at rest and floored, brake at rest and floored. Where two ends are
    /// equal, as with 0 and 0, that part counts as not measured and the device's own range is used.
    /// An unknown name throws, so a mistyped row fails instead of testing the defaults.
    /// </summary>
    private static WheelTuning Tuning(string name) => name switch
    {
        "as it comes" => new WheelTuning(),
        "pedals up high" => new WheelTuning { InvertPedals = true },
        "measured" => new WheelTuning
        {
            InvertPedals = true, // a measurement says the direction by itself: the flag no longer counts
            Calibration = new WheelCalibration(10000, 30000, 60000, 250, 20, 240, 0),
        },
        "gentle centre" => new WheelTuning { DeadZone = 0.1f, Linearity = 2f },
        "quick centre" => new WheelTuning { Linearity = 0.5f },
        "one axis for both" => new WheelTuning { Pedals = PedalMode.Combined },
        "one axis for both, upside down" => new WheelTuning { Pedals = PedalMode.Combined, InvertPedals = true },
        "one axis for both, measured" => new WheelTuning
        {
            Pedals = PedalMode.Combined,
            Calibration = new WheelCalibration(0, 0, 0, 120, 250, 0, 10),
        },
        "clutch as throttle" => new WheelTuning { ThrottleAxis = AbsY, BrakeAxis = AbsZ },
        "centre measured beyond the right end" => new WheelTuning { Calibration = new WheelCalibration(10000, 70000, 60000, 0, 0, 0, 0) },
        "centre measured at the left end" => new WheelTuning { Calibration = new WheelCalibration(10000, 10000, 60000, 0, 0, 0, 0) },
        "linearity that is no number" => new WheelTuning { Linearity = float.NaN },
        "centre measured at the right end" => new WheelTuning { Calibration = new WheelCalibration(10000, 60000, 60000, 0, 0, 0, 0) },
        "throttle chosen on X" => new WheelTuning { SteerAxis = AbsRz, ThrottleAxis = AbsX, BrakeAxis = AbsY },
        "brake chosen on X" => new WheelTuning { SteerAxis = AbsRz, ThrottleAxis = AbsY, BrakeAxis = AbsX },
        "one axis for both chosen on X" => new WheelTuning { Pedals = PedalMode.Combined, SteerAxis = AbsRz, ThrottleAxis = AbsX },
        "one axis for both, only a brake measured" => new WheelTuning
        {
            Pedals = PedalMode.Combined,
            Calibration = new WheelCalibration(0, 0, 0, 0, 0, 10, 200),
        },
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void The_wheels_axes_become_steering_and_pedals_as_tuned(string tuning, int x, int y, int z, int rz,
        float steer, float throttle, float brake)
    {
        using var rig = new Rig(b => b.Wheel());
        rig.Wheel.Tuning = Tuning(tuning);
        // This first poll opens the wheel; before it rig.Node would throw. The axes are then moved
        // and the second poll reads them.
        rig.Wheel.Poll();
        rig.Node.Move(AbsX, x);
        rig.Node.Move(AbsY, y);
        rig.Node.Move(AbsZ, z);
        rig.Node.Move(AbsRz, rz);
        rig.Wheel.Poll();

        // The tolerance of 0.001 takes up the four-digit rounding in the table and raw values that
        // fall just beyond a rest zone, such as 33423, which is 656 / 32768 = 0.02002 off centre.
        Assert.Equal(steer, rig.Wheel.Steering, 0.001f);
        Assert.Equal(throttle, rig.Wheel.Throttle, 0.001f);
        Assert.Equal(brake, rig.Wheel.Brake, 0.001f);
    }

    [Fact]
    public void Before_it_moves_the_wheel_reads_where_the_device_says_it_is_and_a_lost_queue_is_read_again()
    {
        // Pedals at 255 as they rest: uncalibrated and not turned upside down, they read floored.
        using var rig = new Rig(b => b.Wheel());
        rig.Wheel.Poll();
        Assert.Equal((0f, 1f, 1f), (rig.Wheel.Steering, rig.Wheel.Throttle, rig.Wheel.Brake));

        // No poll follows on purpose: assigning a tuning must rework the pedals from the raw
        // values already held, so 255 turns from floored into released.
        rig.Wheel.Tuning = new WheelTuning { InvertPedals = true };
        Assert.Equal((0f, 0f, 0f), (rig.Wheel.Steering, rig.Wheel.Throttle, rig.Wheel.Brake)); // a new tuning applies at once

        rig.Node.Queue(EvAbs, AbsX, 0); // then the kernel's queue overflowed: the device's own reading counts
        // Code 3 of EvSyn is the kernel's SYN_DROPPED, which says that events were lost. The 0
        // queued for X just before it must not stick; the service asks the device for its present
        // state and gets 32768 again.
        rig.Node.Queue(EvSyn, 3, 0);
        rig.Wheel.Poll();
        Assert.Equal(0f, rig.Wheel.Steering);
        Assert.Equal(32768, rig.Wheel.RawValue(AbsX));
    }

    [Fact]
    public void The_input_steers_and_drives_by_the_wheel_and_the_keyboard_still_works_beside_it()
    {
        using var rig = new Rig(b => b.Wheel());
        rig.Wheel.Tuning = new WheelTuning { InvertPedals = true };
        var backend = new ScriptedInputBackend();
        var input = new InputService(backend) { SteeringWheel = rig.Wheel };
        // Update polls the wheel itself, which is why the test can use rig.Node from here on
        // without calling Poll.
        input.Update(0.1f);
        Assert.Equal(0f, input.GetAxis(InputService.Horizontal));

        rig.Node.Move(AbsX, 65535);
        rig.Node.Move(AbsZ, 0);
        rig.Node.Move(AbsRz, 128);
        input.Update(0.1f);
        Assert.Equal(1f, input.GetAxis(InputService.Horizontal));
        // Vertical is throttle minus brake. With the pedals inverted, RZ at 128 is 127 / 255 =
        // 0.498 down, and (0.498 − 0.03) / 0.97 = 0.4825 is taken from the full throttle.
        Assert.Equal(1f - 0.4825f, input.GetAxis(InputService.Vertical), 0.001f); // throttle floored, brake half down

        rig.Node.Move(AbsX, 32768);
        rig.Node.Move(AbsZ, 255);
        rig.Node.Move(AbsRz, 255);
        backend.Press(Key.Left);
        // The wheel is back at its centre with both pedals released, and a whole second is allowed
        // so that the key's axis has time to reach its end.
        input.Update(1f);
        Assert.Equal(-1f, input.GetAxis(InputService.Horizontal)); // the resting wheel does not hold the keys back
    }

    [Theory]
    [InlineData("Driving Force Racing Wheel", 0f)] // the window maps the wheel itself as a pad: its stick is the rim
    [InlineData("Xbox Wireless Controller", 1f)] // a pad of its own beside the wheel steers as well
    public void A_wheel_the_window_also_reads_as_a_pad_steers_once_by_its_own_mapping_and_its_buttons_still_work(string padName, float steering)
    {
        using var rig = new Rig(b => b.Wheel());
        // The first pad name equals the name of the bench's wheel, and by that match the input
        // drops the pad's stick and triggers. The other name matches nothing, so its full right
        // stick and full brake trigger count beside the resting wheel.
        var backend = new ScriptedInputBackend { GamepadConnected = true, GamepadName = padName };
        backend.SetAxis(PadAxis.LeftX, 1f);
        backend.SetAxis(PadAxis.LeftTrigger, 1f);
        var input = new InputService(backend) { SteeringWheel = rig.Wheel };
        rig.Wheel.Tuning = new WheelTuning { InvertPedals = true };
        input.Update(0.1f);
        // The button goes down between two updates so that the second one sees it as newly
        // pressed. It must work under both names: dropping a pad's axes must not drop its buttons.
        backend.Set(PadButton.A, true);
        input.Update(0.1f);

        Assert.Equal(steering, input.GetAxis(InputService.Horizontal));
        Assert.Equal(-steering, input.GetAxis(InputService.Vertical)); // the pad's brake trigger, unless it is the wheel
        Assert.True(input.SubmitPressed);
    }

    [Fact]
    public void Spring_kick_and_shake_are_encoded_as_the_64_bit_kernel_lays_out_its_effects()
    {
        var effect = new byte[ForceFeedback.EffectSize];
        // Filling the buffer with 0xEE shows up a byte the writer leaves untouched. The kernel
        // reads the whole structure, so unused fields have to be written as zero and not left with
        // what a reused buffer held.
        Array.Fill(effect, (byte)0xEE);
        ForceFeedback.WriteSpring(effect, 3, coefficient: 0x4000, saturation: 0xFFFF);
        // FF_SPRING, id 3, no direction, trigger or length (it plays until stopped); two axes' conditions of
        // saturation right/left, coefficient right/left, dead band, centre; the last 8 bytes of the union zero.
        string condition = "FFFFFFFF" + "00400040" + "0000" + "0000";
        Assert.Equal("5300030000000000" + "0000000000000000" + condition + condition + new string('0', 16), Convert.ToHexString(effect));

        Array.Fill(effect, (byte)0xEE);
        // Numbers are little-endian: the level -1000 is 0xFC18 and appears as 18FC, and 200 ms is
        // 0x00C8 and appears as C800. An id of -1, here FFFF, asks the kernel to create a new
        // effect and assign its number.
        ForceFeedback.WriteConstant(effect, -1, level: -1000, lengthMs: 200);
        // FF_CONSTANT, new (-1), along the wheel (0x4000), 200 ms; level then an empty envelope.
        Assert.Equal("5200FFFF00400000" + "0000C80000000000" + "18FC" + new string('0', 60), Convert.ToHexString(effect));

        Array.Fill(effect, (byte)0xEE);
        ForceFeedback.WriteSine(effect, 2, magnitude: 0x1234, periodMs: 40, lengthMs: 300);
        // FF_PERIODIC: FF_SINE, 40 ms period, magnitude, no offset or phase, empty envelope, no custom data.
        Assert.Equal("5100020000400000" + "00002C0100000000" + "5A0028003412" + new string('0', 52), Convert.ToHexString(effect));

        var ev = new byte[ForceFeedback.EventSize];
        Array.Fill(ev, (byte)0xEE);
        ForceFeedback.WriteAutocenter(ev, 0x8000);
        // An input event is 24 bytes: sixteen of time, left at zero, then type 0x15 (EV_FF), code
        // 0x61 (FF_AUTOCENTER) and a four-byte value. 0x8000 therefore reads 00800000.
        Assert.Equal(new string('0', 32) + "1500" + "6100" + "00800000", Convert.ToHexString(ev));

        // The request number packs the read direction, the size 0x18, the letter 'E' (0x45) and
        // 0x40 plus the axis. Axis 9 therefore changes just the last byte, from 0x40 to 0x49.
        Assert.Equal((nuint)0x80184540, ForceFeedback.GetAbsInfo(0)); // EVIOCGABS(ABS_X), sizeof(struct input_absinfo) = 24
        Assert.Equal((nuint)0x80184549, ForceFeedback.GetAbsInfo(9));
        // The three numbers are value, minimum and maximum. 0080FFFF is 0xFFFF8000, so this also
        // checks that the sign is kept: -32768 and not 4294934528.
        Assert.Equal((100, -32768, 32767), ForceFeedback.ReadAbsInfo(Convert.FromHexString("64000000" + "0080FFFF" + "FF7F0000" + new string('0', 24))));
        Assert.Equal(((ushort)3, (ushort)8, -5), ForceFeedback.ReadEvent(Convert.FromHexString(new string('0', 32) + "0300" + "0800" + "FBFFFFFF")));
    }

    [Fact]
    public void Effects_are_uploaded_once_then_changed_in_place_played_merged_and_stopped_and_freed_at_the_end()
    {
        using var rig = new Rig(b => b.Wheel(ff: [FfSpring, FfConstant, FfPeriodic, FfSine, FfGain]));
        rig.Wheel.Strength = 1f;
        // The resting spring is a quarter of full stiffness: 0.25 × 32767 rounds to the 8192 in
        // the first upload. The spring is the first effect sent, so it gets id 0, and the kick and
        // the shake follow as 1 and 2.
        rig.Wheel.Poll(); // opened with the resting centring
        rig.Wheel.SetSpring(0.5f);
        rig.Wheel.SetSpring(0.51f); // the same step: nothing to send
        rig.Wheel.SetSpring(1f);
        // Strength reaches the spring already playing without another SetSpring. It halves both
        // the coefficient, 32767 to 16384, and the saturation, 65535 to 32768, and it scales the
        // later kick and shake too: 0.5 × 0.5 of 32767 is 8192.
        rig.Wheel.Strength = 0.5f;
        rig.Wheel.Kick(-1f, 0.2f);
        rig.Wheel.Shake(0.5f, 0.1f);
        // The first shake runs until 0.1 s. At 0.04 s there are 0.06 s left, more than half of the
        // 0.1 s asked for, so nothing is sent; at 0.06 s only 0.04 s are left, and the same effect
        // is uploaded again under its id.
        rig.Now = 0.04;
        rig.Wheel.Shake(0.5f, 0.1f); // covered: more than half of it left
        rig.Now = 0.06;
        rig.Wheel.Shake(0.5f, 0.1f);
        rig.Wheel.SetSpring(0f);
        // The node is fetched before the wheel closes, so the record of its calls can be read
        // afterwards. The rig disposes the wheel again when the test ends, so a second Dispose has
        // to be harmless.
        var node = rig.Node;
        rig.Wheel.Dispose();

        // Order is part of what is checked: playing effects are stopped before any is removed. The
        // spring was already stopped by SetSpring(0), so closing stops 2 and 1 but removes all
        // three.
        Assert.Equal(
        [
            "upload spring -1 → 0 coeff 8192 sat 65535", "play 0 ×1",
            "upload spring 0 → 0 coeff 16384 sat 65535",
            "upload spring 0 → 0 coeff 32767 sat 65535",
            "upload spring 0 → 0 coeff 16384 sat 32768",
            "upload constant -1 → 1 level -16384 200 ms", "play 1 ×1",
            "upload sine -1 → 2 magnitude 8192 100 ms", "play 2 ×1",
            "upload sine 2 → 2 magnitude 8192 100 ms", "play 2 ×1", // 0.06 + 0.1 s: to 0.16 s
            "stop 0",
            "stop 2", "stop 1", "remove 0", "remove 1", "remove 2",
        ], node.Calls);
        Assert.True(node.Disposed);
        Assert.Empty(rig.Log.Problems);
    }

    [Fact]
    public void A_wheel_without_a_spring_centres_itself_and_one_without_shakes_feels_kicks_alone()
    {
        using var rig = new Rig(b => b.Wheel(ff: [FfConstant, FfAutocenter, FfGain]));
        rig.Wheel.Strength = 1f;
        rig.Wheel.Poll();
        rig.Wheel.SetSpring(1f);
        rig.Wheel.Shake(1f, 0.5f);
        rig.Wheel.Kick(0.5f, 0.1f);
        rig.Wheel.Strength = 0f;
        rig.Wheel.Kick(1f, 0.1f); // off: nothing
        // Autocentring uses a scale up to 65535, so the resting quarter is 16384 here. The shake
        // leaves no entry because the device has neither a sine nor a rumble, and turning the
        // strength to 0 sends the centring a 0 as well.
        Assert.Equal(["autocenter 16384", "autocenter 65535", "upload constant -1 → 0 level 16384 100 ms", "play 0 ×1", "autocenter 0"],
            rig.Node.Calls);
    }

    [Fact]
    public void Polling_a_wheel_and_holding_its_spring_allocate_nothing_and_neither_do_the_polls_between_two_looks_for_one()
    {
        using var rig = new Rig(b => b.Wheel(ff: [FfSpring, FfConstant]));
        rig.Wheel.Strength = 1f;
        rig.Wheel.Poll();
        rig.Wheel.SetSpring(0.5f);
        // The moves are queued before the count starts, so what the fake allocates for them is
        // left out. Holding the spring at an unchanged 0.5 must not build or send anything new.
        for (int i = 0; i < 200; i++)
            rig.Node.Move(AbsX, i * 300);
        // The counter covers this thread alone, so tests running beside this one do not disturb
        // the zero expected below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            rig.Wheel.Poll();
            rig.Wheel.SetSpring(0.5f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(199 * 300, rig.Wheel.RawValue(AbsX));

        using var none = new Rig(_ => { });
        // The first poll makes one look and says that there is no wheel, which may allocate. The
        // polls counted after it fall in the wait before the next look.
        none.Wheel.Poll();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < WheelService.RescanPolls; i++)
            none.Wheel.Poll();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// These names drive both the setup and the expectations in the test below; one that is missing
    /// from its final switch would pass without its messages being checked.
    /// </summary>
    public static TheoryData<string> Troubles =>
        ["no wheel", "no force feedback", "may read but not write", "may not open", "refuses effects", "goes away"];

    [Theory]
    [MemberData(nameof(Troubles))]
    public void Trouble_with_the_wheel_is_said_once_and_the_game_goes_on_with_what_still_works(string trouble)
    {
        using var rig = new Rig(b =>
        {
            if (trouble == "no force feedback")
                b.Device("event5", "Racing Wheel", [EvSyn, EvKey, EvAbs], [AbsX, AbsZ, AbsRz], [BtnTrigger], null, (AbsX, 0, 0, 1023));
            else if (trouble != "no wheel")
                b.Wheel(ff: [FfSpring, FfConstant, FfPeriodic, FfSine]);
            b.RefuseWrite = trouble == "may read but not write" ? "Permission denied" : null;
            b.Refuse = trouble == "may not open" ? "Permission denied" : null;
            b.FailEffects = trouble == "refuses effects" ? "Invalid argument" : null;
        });
        rig.Wheel.Strength = 1f;
        // Three rescan intervals and a little more let the service look for a wheel several times
        // over, so a message repeated at each look would break the Assert.Single checks below.
        for (int i = 0; i < 3 * WheelService.RescanPolls + 3; i++)
        {
            rig.Wheel.Poll();
            rig.Wheel.SetSpring(0.8f);
            rig.Wheel.Kick(1f, 0.1f);
            rig.Wheel.Shake(1f, 0.1f);
            // The loss is set after the third round, with effects already uploaded. The next poll
            // finds the node gone, and a later look opens a new one, hence two openings and a
            // wheel that is connected at the end.
            if (trouble == "goes away" && i == 2)
                rig.Node.Gone = true;
        }
        bool steers = trouble is "no force feedback" or "may read but not write" or "refuses effects" or "goes away";
        Assert.Equal(steers, rig.Wheel.Connected);
        Assert.Equal(trouble == "goes away" ? 2 : steers ? 1 : 0, rig.Bench.Opened); // looked for again after it went, and found
        // Feedback has to be off in the first five cases. For the wheel that went away and came
        // back the condition is false by itself, so its feedback state is not checked here.
        Assert.False(rig.Wheel.FeedbackReady && trouble != "goes away");
        // Messages that start by naming the wheel in quotes are set aside here, so that what
        // remains is the trouble itself.
        var said = rig.Log.Entries.Where(e => !e.Message.StartsWith("Steering wheel \"", StringComparison.Ordinal)).ToList();
        string device = Path.Combine(rig.Bench.Dev, "event5");
        switch (trouble)
        {
            case "no wheel":
                Assert.Contains("No steering wheel", Assert.Single(said).Message);
                break;
            case "no force feedback":
                Assert.Contains("has no force feedback", Assert.Single(said).Message);
                break;
            case "may read but not write" or "may not open":
                var warning = Assert.Single(said);
                Assert.Equal(LogLevel.Warning, warning.Level);
                Assert.Contains(device, warning.Message);
                Assert.Contains("Permission denied", warning.Message);
                Assert.Contains("udev rule", warning.Message); // what the player can do about it
                break;
            case "refuses effects":
                Assert.Contains("Invalid argument", Assert.Single(rig.Log.Problems));
                // After one refused upload the service gives up on effects for this wheel,
                // although the loop goes on asking for a spring, kicks and shakes. Steering must
                // survive that, as the last check shows.
                Assert.Empty(rig.Node.Calls); // the one refused was all that was tried
                break;
            case "goes away":
                Assert.Contains("went away", Assert.Single(rig.Log.Problems));
                break;
        }
        if (steers && trouble != "goes away")
        {
            // The device without feedback was laid out with an X range ending at 1023, so that is
            // its full right lock; the bench's usual wheel ends at 65535.
            rig.Node.Move(AbsX, trouble == "no force feedback" ? 1023 : 65535);
            rig.Wheel.Poll();
            Assert.Equal(1f, rig.Wheel.Steering);
        }
    }

    public static TheoryData<string> Files => ["missing", "a plain file", "a folder"];

    [Theory]
    [MemberData(nameof(Files))]
    public void The_kernel_device_behind_a_listed_wheel_that_is_no_input_device_leaves_the_game_without_a_wheel(string what)
    {
        using var bench = Machine();
        bench.Wheel(ff: [FfSpring]);
        using var dev = new TempDir();
        // The wheel is listed in the bench's class folder, but its device path leads into a
        // separate temporary folder. The service therefore gets as far as opening the path with
        // the real EvdevWheelNode and must fail there.
        string node = dev.File("event5");
        if (what == "a plain file")
            File.WriteAllBytes(node, new byte[48]);
        else if (what == "a folder")
            Directory.CreateDirectory(node);
        var log = new LogCapture();
        using var wheel = new WheelService(log, bench.Sys, dev.Path, path =>
        {
            var n = EvdevWheelNode.Open(path, out string? error, out string? writeError);
            return (n, error, writeError);
        }, () => 0) { Strength = 1f };
        for (int i = 0; i < 3; i++)
        {
            wheel.Poll();
            wheel.Kick(1, 0.1f);
        }
        Assert.False(wheel.Connected);
        Assert.Equal(0f, wheel.Steering);
        Assert.NotEmpty(log.Problems);
        // Every problem logged has to name the path, so that a player can tell which device is
        // meant.
        Assert.All(log.Problems, p => Assert.Contains(node, p));
        if (what == "a plain file")
            Assert.Equal(new byte[48], File.ReadAllBytes(node)); // never written through
    }

    /// <summary>
    /// Left to itself the throttle takes Z before Y, as the second row shows. With one axis for
    /// both it takes Y and nothing else, so a wheel without Y has no pedals in that mode. A chosen
    /// axis that is missing gives -1 and does not fall back to a usual one.
    /// </summary>
    public static TheoryData<string, string, int, int, int> Choices => new()
    {
        // the axes the device has; the tuning; steering, throttle and brake axes used
        { "X Z RZ", "automatic", AbsX, AbsZ, AbsRz },
        { "Y Z", "automatic", -1, AbsZ, -1 }, // nothing to steer with
        { "X Y RZ", "one axis for both", AbsX, AbsY, -1 }, // the brake shares the throttle's axis
        { "X Z RZ", "one axis for both", AbsX, -1, -1 },
        { "X Z RZ", "wheel, gas and brake chosen", -1, -1, -1 }, // chosen but not there
        { "X Z RZ", "axes past the last", -1, -1, -1 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_axes_used_are_those_chosen_when_the_wheel_has_them_else_the_usual_ones_it_has(string axes, string tuning,
        int steer, int throttle, int brake)
    {
        ulong bits = 0;
        // The device's axes are held as one bit per axis number, so X, which is 0, sets the lowest
        // bit.
        foreach (string a in axes.Split(' '))
            bits |= 1ul << a switch { "X" => AbsX, "Y" => AbsY, "Z" => AbsZ, "RZ" => AbsRz, _ => throw new ArgumentException(a) };
        var info = new WheelDeviceInfo("/dev/input/event5", "Wheel", bits, WheelEffects.None);
        var t = tuning switch
        {
            "automatic" => new WheelTuning(),
            "one axis for both" => new WheelTuning { Pedals = PedalMode.Combined },
            "wheel, gas and brake chosen" => new WheelTuning { SteerAxis = AbsWheel, ThrottleAxis = AbsGas, BrakeAxis = AbsBrake },
            _ => new WheelTuning { SteerAxis = 64, ThrottleAxis = -7, BrakeAxis = 200 },
        };

        Assert.Equal((steer, throttle, brake), (info.SteerAxis(t), info.ThrottleAxis(t), info.BrakeAxis(t)));
    }

    [Fact]
    public void Axes_chosen_that_the_wheel_lacks_read_nothing_and_a_new_tuning_chooses_the_axes_again_at_once()
    {
        using var rig = new Rig(b => b.Wheel());
        rig.Wheel.Poll();
        rig.Node.Move(AbsX, 65535);

        rig.Wheel.Tuning = new WheelTuning { SteerAxis = AbsWheel, ThrottleAxis = AbsGas, BrakeAxis = AbsBrake };
        // The moved X is read here although no chosen axis uses it. Raw values are kept for the
        // device's axes whatever the tuning, which is why the next tuning gives full steering
        // without another poll.
        rig.Wheel.Poll();
        Assert.Equal((-1, -1, -1), rig.Wheel.Axes);
        Assert.Equal((0f, 0f, 0f), (rig.Wheel.Steering, rig.Wheel.Throttle, rig.Wheel.Brake));

        rig.Wheel.Tuning = new WheelTuning { Pedals = PedalMode.Combined, ThrottleAxis = AbsGas };
        Assert.Equal((AbsX, -1, -1), rig.Wheel.Axes);
        Assert.Equal((1f, 0f, 0f), (rig.Wheel.Steering, rig.Wheel.Throttle, rig.Wheel.Brake));

        // In this mode the brake's axis is reported as -1 although braking works, because it
        // shares Y with the throttle.
        rig.Wheel.Tuning = new WheelTuning { Pedals = PedalMode.Combined };
        Assert.Equal((AbsX, AbsY, -1), rig.Wheel.Axes);
    }

    [Fact]
    public void A_burst_of_events_longer_than_one_read_is_read_to_its_last_and_an_axis_past_the_last_is_ignored()
    {
        using var rig = new Rig(b => b.Wheel());
        rig.Wheel.Poll();
        for (int i = 0; i <= 40; i++)
            rig.Node.Move(AbsX, i * 1000);
        // Numbers 64 and 0x3ff lie beyond the axes the service keeps. They must be dropped without
        // an exception and without disturbing X, and asking for such an axis gives zero or an
        // empty range.
        rig.Node.Queue(EvAbs, 64, 7);
        rig.Node.Queue(EvAbs, 0x3ff, 7);

        rig.Wheel.Poll();

        Assert.Equal(40000, rig.Wheel.RawValue(AbsX));
        Assert.Equal((0, 0), (rig.Wheel.RawValue(64), rig.Wheel.RawValue(-1)));
        Assert.Equal(new AxisRange(0, 65535), rig.Wheel.Range(AbsX));
        Assert.Equal(default, rig.Wheel.Range(64));
    }

    [Fact]
    public void A_wheel_unplugged_mid_turn_reads_nothing_and_plugged_in_again_is_taken_up_with_its_spring_at_the_next_look()
    {
        using var rig = new Rig(b => b.Wheel(ff: [FfSpring, FfConstant]));
        rig.Wheel.Strength = 1f;
        rig.Wheel.Poll();
        rig.Node.Move(AbsX, 65535);
        rig.Node.Move(AbsZ, 0);
        rig.Wheel.Poll();
        Assert.Equal(1f, rig.Wheel.Steering);
        Assert.True(rig.Wheel.FeedbackReady);

        // The wheel is lost at full lock on purpose: the old readings, axes, name and ranges must
        // all be cleared, or the car would go on turning with nobody steering.
        rig.Node.Gone = true;
        rig.Wheel.Poll();

        Assert.False(rig.Wheel.Connected);
        Assert.False(rig.Wheel.FeedbackReady);
        Assert.Equal((0f, 0f, 0f), (rig.Wheel.Steering, rig.Wheel.Throttle, rig.Wheel.Brake));
        Assert.Equal((-1, -1, -1), rig.Wheel.Axes);
        Assert.Equal("", rig.Wheel.DeviceName);
        Assert.Equal(0, rig.Wheel.RawValue(AbsX));
        Assert.Equal(default, rig.Wheel.Range(AbsX));

        var gone = rig.Node;
        int polls = 0;
        // Bench.Node changes when the service opens a wheel again, so comparing it with the old
        // node counts the polls up to that look. The upper bound ends the loop if the wheel is
        // never found.
        while (rig.Bench.Node == gone && polls < 10 * WheelService.RescanPolls)
        {
            rig.Wheel.Poll();
            polls++;
        }
        Assert.InRange(polls, WheelService.RescanPolls, WheelService.RescanPolls + 1); // not looked for on every poll
        Assert.True(rig.Wheel.Connected);
        Assert.Equal("Driving Force Racing Wheel", rig.Wheel.DeviceName);
        // The new node starts with a record of its own, and the upload with -1 shows that the
        // spring is created afresh: ids given by the lost device are not carried over.
        Assert.Equal(["upload spring -1 → 0 coeff 8192 sat 65535", "play 0 ×1"], rig.Node.Calls);
    }

    [Fact]
    public void A_wheel_plugged_in_during_play_is_taken_up_at_the_next_look_and_not_before()
    {
        using var rig = new Rig(_ => { });
        Assert.Equal("", rig.Wheel.DeviceName);
        Assert.False(rig.Wheel.FeedbackReady);
        // The first look happens here, with nothing plugged in. The wheel added next must wait a
        // full interval; the two polls after the loop leave room for counting that interval as
        // RescanPolls or one more.
        rig.Wheel.Poll();
        rig.Bench.Wheel();

        for (int i = 0; i < WheelService.RescanPolls - 1; i++)
            rig.Wheel.Poll();
        Assert.False(rig.Wheel.Connected);
        rig.Wheel.Poll();
        rig.Wheel.Poll();
        Assert.True(rig.Wheel.Connected);
    }

    /// <summary>
    /// The spring sent on opening holds id 0, so a kick or a shake here is uploaded as 1. An empty
    /// last column means that nothing is sent for the request. Sizes and lengths that are NaN and
    /// lengths of zero or less are dropped, not rounded or clamped.
    /// </summary>
    public static TheoryData<string, float, string> Forces => new()
    {
        // what the game asks for, at which strength; what the wheel is sent
        { "kick 1 for 0.2 s", 1f, "upload constant -1 → 1 level 32767 200 ms" },
        { "kick NaN for 0.2 s", 1f, "" },
        { "kick 1 for 0 s", 1f, "" },
        { "kick 1 for -1 s", 1f, "" },
        { "kick 1 for NaN s", 1f, "" },
        { "kick 1 for 0.2 s", 0f, "" },
        { "kick 1 for 0.2 s", float.NaN, "" }, // a strength that is no number is off
        { "shake 1 for 0.2 s", 1f, "upload sine -1 → 1 magnitude 32767 200 ms" },
        { "shake 1 for 0 s", 1f, "" },
        { "shake 1 for NaN s", 1f, "" },
        { "shake NaN for 0.2 s", 1f, "" },
        { "shake 1 for 0.2 s", 0f, "" },
        { "spring NaN", 1f, "stop 0" }, // a stiffness that is no number lets the rim go
    };

    [Theory]
    [MemberData(nameof(Forces))]
    public void Forces_asked_for_without_a_length_or_a_size_or_with_feedback_off_are_not_sent(string ask, float strength, string sent)
    {
        using var rig = new Rig(b => b.Wheel(ff: [FfSpring, FfConstant, FfPeriodic, FfSine]));
        rig.Wheel.Strength = 1f;
        rig.Wheel.Poll();
        // The count is taken after opening so that the resting spring's own upload and play are
        // left out of the comparison.
        int before = rig.Node.Calls.Count;
        rig.Wheel.Strength = strength;
        // The request splits at spaces: word 0 is the kind of force, word 1 its size and word 3
        // its length in seconds. "kick 1 for 0.2 s" becomes Kick(1, 0.2).
        var w = ask.Split(' ');
        float Number(string text) => float.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
        switch (w[0])
        {
            case "kick": rig.Wheel.Kick(Number(w[1]), Number(w[3])); break;
            case "shake": rig.Wheel.Shake(Number(w[1]), Number(w[3])); break;
            case "spring": rig.Wheel.SetSpring(Number(w[1])); break;
        }

        // && binds tighter than ||, so play calls and a stop of effect 0 are filtered out for
        // kicks and shakes, while a spring request keeps all its calls: there "stop 0" is the very
        // thing expected.
        var calls = rig.Node.Calls.Skip(before).Where(c => !c.StartsWith("play", StringComparison.Ordinal) && !c.StartsWith("stop 0", StringComparison.Ordinal) || w[0] == "spring").ToList();
        // NaN does not match 1f, so a strength that is no number takes the other branch together
        // with 0. There the spring's stop must be the one thing sent, which also shows that the
        // kick or shake was dropped.
        if (strength is 1f)
            Assert.Equal(sent == "" ? [] : [sent], calls);
        else // the spring lets go as well
            Assert.Equal(["stop 0"], rig.Node.Calls.Skip(before));
        Assert.Empty(rig.Log.Problems);
    }

    [Fact]
    public void A_stronger_shake_over_a_weaker_one_is_sent_as_strong_for_as_long_as_the_longer_and_feedback_turned_off_stops_it()
    {
        using var rig = new Rig(b => b.Wheel(ff: [FfPeriodic, FfSine]));
        rig.Wheel.Strength = 1f;
        rig.Wheel.Poll();
        rig.Wheel.Shake(0.25f, 1f);
        rig.Now = 0.1;
        // At 0.1 s the first shake still has 0.9 s to run, longer than the 0.5 s asked for now.
        // The merged effect takes the greater size, 0.5 × 32767 = 16384, and the later end, 1.0 s,
        // hence 900 ms.
        rig.Wheel.Shake(0.5f, 0.5f);
        rig.Wheel.Strength = 0f;

        Assert.Equal(["upload sine -1 → 0 magnitude 8192 1000 ms", "play 0 ×1", "upload sine 0 → 0 magnitude 16384 900 ms", "play 0 ×1", "stop 0"],
            rig.Node.Calls);
    }

    [Fact]
    public void A_wheel_without_constant_forces_feels_a_kick_as_a_shake_and_one_with_a_rumble_alone_as_a_rumble()
    {
        using (var rig = new Rig(b => b.Wheel(ff: [FfSpring, FfPeriodic, FfSine])))
        {
            rig.Wheel.Strength = 1f;
            rig.Wheel.Poll();
            // A shake has no direction, so the kick's sign is dropped: -0.5 becomes a magnitude of
            // 16384. The upload is the last call but one, because the play follows it.
            rig.Wheel.Kick(-0.5f, 0.2f);
            Assert.Equal("upload sine -1 → 1 magnitude 16384 200 ms", rig.Node.Calls[^2]);
        }
        using (var rig = new Rig(b => b.Wheel(ff: [FfRumble])))
        {
            rig.Wheel.Strength = 1f;
            rig.Wheel.Poll();
            rig.Wheel.Shake(0.5f, 0.1f);
            // A rumble's strength runs to 65535, not 32767 as a sine's does, so the same half size
            // is 32768 here.
            Assert.Equal(["upload rumble -1 → 0 strong 32768 100 ms", "play 0 ×1"], rig.Node.Calls);
        }
    }

    [Fact]
    public void A_kick_of_the_first_effect_a_wheel_was_given_is_stopped_and_freed_when_it_closes()
    {
        using var rig = new Rig(b => b.Wheel(ff: [FfConstant]));
        rig.Wheel.Strength = 1f;
        rig.Wheel.Poll();
        rig.Wheel.SetSpring(1f); // nothing to centre it with: nothing sent, and nothing refused
        // The kick gets id 0 because no spring was uploaded before it. Zero is a real id, so
        // taking it for "no effect" would leave this one playing and unfreed; the two seconds keep
        // it running when the wheel closes.
        rig.Wheel.Kick(0.5f, 2f);
        var node = rig.Node;
        rig.Wheel.Dispose();

        Assert.Equal(["upload constant -1 → 0 level 16384 2000 ms", "play 0 ×1", "stop 0", "remove 0"], node.Calls);
        Assert.Empty(rig.Log.Problems);
    }

    [Fact]
    public void A_wheel_s_own_centring_is_sent_once_for_each_change()
    {
        using var rig = new Rig(b => b.Wheel(ff: [FfAutocenter]));
        rig.Wheel.Strength = 1f;
        rig.Wheel.Poll();
        rig.Wheel.SetSpring(1f);
        rig.Wheel.SetSpring(1f);
        // 0.99 and 1 fall into the same step of stiffness, so small wavering from the game does
        // not reach the device as a stream of events.
        rig.Wheel.SetSpring(0.99f); // the same step

        Assert.Equal(["autocenter 16384", "autocenter 65535"], rig.Node.Calls);
    }

    /// <summary>A machine with a keyboard and a pad listed before whatever a test adds.</summary>
    private static FakeWheelBench Machine()
    {
        // The pad has X, Y, Z and RZ and feedback effects just as a wheel may, so the finder can't
        // go by axes or motors alone. Both devices come before event5, where the finder would meet
        // them first. The caller owns the bench and must dispose it.
        var bench = new FakeWheelBench();
        bench.Device("event1", "AT Translated Set 2 keyboard", [EvSyn, EvKey], [], [.. Enumerable.Range(1, 100)]);
        bench.Device("event3", "Xbox Wireless Controller", [EvSyn, EvKey, EvAbs, EvFf],
            [AbsX, AbsY, AbsZ, AbsRx, AbsRy, AbsRz, AbsHat0X, AbsHat0Y], [BtnSouth, BtnSouth + 1, BtnSouth + 3, BtnSouth + 4],
            [FfRumble, FfPeriodic, FfSine, FfGain]);
        return bench;
    }

    /// <summary>
    /// Ties one service to one bench for the length of a test. Nothing is opened by creating it, so
    /// a test can still set Strength or Tuning before the first poll.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public Rig(Action<FakeWheelBench> layout)
        {
            Bench = Machine();
            // The layout runs before the service exists, so the devices and refusals it sets are
            // in place at the first look. Devices may also be added to Bench later, as when a
            // wheel is plugged in during play.
            layout(Bench);
            // The clock is passed as a function that reads Now at each call, so setting Now moves
            // the service's time at once and no test has to wait.
            Wheel = new WheelService(Log, Bench.Sys, Bench.Dev, Bench.Open, () => Now);
        }

        public FakeWheelBench Bench { get; }
        public WheelService Wheel { get; }
        public LogCapture Log { get; } = new();
        public double Now { get; set; }
        /// <summary>
        /// Gives the node the bench holds at the moment, which changes when a wheel is opened
        /// again. Keep it in a local to compare or inspect it later; before a wheel was opened it
        /// throws, to fail with a clear message.
        /// </summary>
        public FakeWheelNode Node => Bench.Node ?? throw new InvalidOperationException("no wheel was opened");

        public void Dispose()
        {
            // The wheel goes first because closing it still sends stops and removals to the node
            // that came from the bench.
            Wheel.Dispose();
            Bench.Dispose();
        }
    }
}
