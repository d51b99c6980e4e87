/*
 * Checks gamepad rumble from the bytes given to the Linux kernel up to the service that games
 * call. A request to the service looks up the pad's event device by name under a sysfs folder,
 * opens it through a delegate, and sends strong and weak magnitudes with a length to the motor.
 * Most service tests use a rig with a made-up sysfs tree, a clock set by hand and a fake motor
 * that records what it was sent. Two tests open real paths through the kernel motor instead, to
 * see how it treats files that are not input devices.
 */
using Microsoft.Extensions.Logging;
using Pista.Engine.Input;
using Pista.Testing;

namespace Pista.Engine.Tests.Input;

public class RumbleTests
{
    private const string Pad = "Xbox Wireless Controller";

    [Fact]
    public void A_rumble_effect_and_its_play_event_have_the_64_bit_kernel_layout()
    {
        // Filling the buffer first shows that the writer clears the fields it does not set. Values
        // are little-endian: 0xABCD appears as CDAB and 250 ms as FA00, and the whole comes to 48
        // bytes.
        var effect = new byte[ForceFeedback.EffectSize];
        Array.Fill(effect, (byte)0xEE); // the stack the device code writes into holds anything before
        ForceFeedback.WriteRumble(effect, -1, strong: 0xABCD, weak: 0x1234, lengthMs: 250);
        // type FF_RUMBLE, id -1, direction 0, trigger 0/0, replay length 250 delay 0, 2 bytes of padding,
        // strong and weak magnitudes at 16, the rest of the 32-byte union zero.
        Assert.Equal("5000FFFF00000000" + "0000FA0000000000" + "CDAB3412" + new string('0', 56), Convert.ToHexString(effect));
        // The effect's id sits in bytes 2 and 3, where the kernel puts the number it assigned
        // after an upload.
        Assert.Equal(7, ForceFeedback.ReadId([0, 0, 7, 0]));

        var play = new byte[ForceFeedback.EventSize];
        Array.Fill(play, (byte)0xEE);
        ForceFeedback.WritePlay(play, 7, 1);
        // The event is 24 bytes: 16 of zero timestamp, then type 0x15 (EV_FF), the effect id as
        // the code, and value 1 to start playing.
        Assert.Equal(new string('0', 32) + "1500" + "0700" + "01000000", Convert.ToHexString(play));
    }

    [Fact]
    public void The_ioctl_numbers_are_those_of_the_kernel_headers()
    {
        // The number packs direction, argument size, type letter and command: 0x40 for write, 0x30
        // for 48 bytes, 0x45 for 'E' and 0x80. Removal passes a 4-byte int, hence 0x04, and
        // command 0x81. A changed structure size would change the first number.
        Assert.Equal((nuint)0x40304580, ForceFeedback.UploadEffect); // EVIOCSFF, sizeof(struct ff_effect) = 48
        Assert.Equal((nuint)0x40044581, ForceFeedback.RemoveEffect); // EVIOCRMFF
    }

    /// <summary>
    /// Words are 64-bit hex with the highest first, so a bit is found by counting words from the
    /// right. Bit 0x50 is 80 = 64 + 16: the second word from the right, mask 0x10000. 0x1b is 11011
    /// in binary and has bit 3; 0x17 is 10111 and lacks it. Empty text, unreadable words, missing
    /// words and negative bits read as not set, and a trailing newline is accepted.
    /// </summary>
    [Theory]
    [InlineData("107030000 0", 0x50, true)] // an Xbox pad: FF_RUMBLE, periodic, gain... in the second word
    [InlineData("10000 0", 0x50, true)]
    [InlineData("10000 0 0", 0x50, false)] // the same bit one word higher
    [InlineData("0", 0x50, false)]
    [InlineData("", 0x50, false)]
    [InlineData("zz 0", 0x50, false)]
    [InlineData("1b", 3, true)] // EV_ABS of a plain joystick's event types
    [InlineData("17", 3, false)]
    [InlineData("120013\n", 0, true)]
    [InlineData("ffffffffffffffff", -1, false)]
    public void Capability_bitmaps_read_as_sysfs_prints_them(string bitmap, int bit, bool set) =>
        Assert.Equal(set, ForceFeedback.HasBit(bitmap, bit));

    /// <summary>
    /// The ordinal picks among devices of the same name in numeric order, so event3 comes before
    /// event12, which plain text order would reverse. The pad's Consumer Control node, event7, has
    /// no axes and is not counted. A name that may have been cut matches as a prefix from 31
    /// characters on; with 30 it does not.
    /// </summary>
    [Theory]
    [InlineData(Pad, 0, "event3", true)]
    [InlineData(Pad, 1, "event12", false)] // a second pad of the same model, without a motor, numbered later
    [InlineData(Pad, 2, null, false)]
    [InlineData("Power Button", 0, null, false)] // no axes: not a joystick
    [InlineData("Logitech Dual Action", 0, null, false)]
    [InlineData("", 0, null, false)]
    [InlineData("Generic X-Box pad with a very long name that the wi", 0, "event20", true)] // cut short by the window library
    [InlineData("Generic X-Box pad with a very l", 0, "event20", true)] // the shortest cut that still counts
    [InlineData("Generic X-Box pad with a very ", 0, null, false)] // too little of a name to go by
    [InlineData(Pad, -1, null, false)]
    public void The_event_device_is_found_by_the_pads_name(string name, int ordinal, string? device, bool rumble)
    {
        using var sys = FakeSys();
        var found = EventDeviceFinder.Find(name, ordinal, sys.Path, "/dev/input");
        Assert.Equal(device is null ? null : "/dev/input/" + device, found?.Path);
        if (found is not null)
            Assert.Equal(rumble, found.Value.Rumble);
    }

    /// <summary>
    /// Without the sysfs folder the search must answer null, not throw.
    /// </summary>
    [Fact]
    public void A_missing_input_class_finds_nothing() =>
        Assert.Null(EventDeviceFinder.Find(Pad, 0, "/nonexistent/sys/class/input", "/dev/input"));

    [Fact]
    public void A_buzz_asked_for_every_step_is_sent_again_only_when_half_gone_and_a_kick_raises_it_at_once()
    {
        using var rig = new Rig(Pad);
        // Ten requests come 0.01 s apart, each for 0.1 s, and two reach the motor. The magnitude
        // sent is the request times the rig's strength: 0.3 * 0.5 = 0.15, or 9830 of 65535.
        for (int step = 0; step < 10; step++)
        {
            rig.Now = step * 0.01;
            rig.Rumble.Play(0, 0.3f, 0.1f);
        }
        Assert.Equal(2, rig.Motor.Sent.Count); // at 0 s, and at 0.05 s when half of it was left
        Assert.Equal((0, Mag(0.3f * 0.5f), 100), rig.Motor.Sent[0]);

        rig.Now = 0.1;
        rig.Rumble.Play(1, 0, 0.3f);
        Assert.Equal((Mag(0.5f), Mag(0.3f * 0.5f), 300), rig.Motor.Sent[^1]); // the buzz goes on under the kick
        // The same buzz asked for again at the same moment is already contained in the kick's
        // effect, so nothing is sent.
        rig.Rumble.Play(0, 0.3f, 0.1f);
        Assert.Equal(3, rig.Motor.Sent.Count);
    }

    [Fact]
    public void A_kick_during_a_long_buzz_raises_the_heavy_motor_at_once()
    {
        using var rig = new Rig(Pad);
        rig.Rumble.Play(0, 0.6f, 1f);
        rig.Now = 0.1;
        rig.Rumble.Play(1, 0, 0.1f);
        // One effect carries both motors and a single length, so the longer remainder wins: the 1
        // s buzz has 900 ms left after 0.1 s, against 100 ms for the kick.
        Assert.Equal((Mag(0.5f), Mag(0.6f * 0.5f), 900), rig.Motor.Sent[^1]);
    }

    /// <summary>
    /// The kick lasts 0.5 s from time 0, so half is left at 0.25 s and 0.2 s at 0.3 s. The strong
    /// and weak columns are already scaled by the strength of 0.5; the length is the new buzz's
    /// full 500 ms. The first row's zeros are unused, because nothing new is sent.
    /// </summary>
    [Theory]
    [InlineData(0.25, 1, 0, 0, 0)] // exactly half left: covered
    [InlineData(0.3, 2, 0.5f, 0.15f, 500)] // less: sent again, the kick going on with it
    [InlineData(0.5, 2, 0f, 0.15f, 500)] // the kick has just ended: the buzz alone
    [InlineData(0.6, 2, 0f, 0.15f, 500)]
    public void A_buzz_asked_for_while_a_kick_plays_is_covered_until_less_than_half_of_the_kick_is_left(double at, int sent, float strong, float weak, int ms)
    {
        using var rig = new Rig(Pad);
        rig.Rumble.Play(1, 0.3f, 0.5f);
        rig.Now = at;
        rig.Rumble.Play(0, 0.3f, 0.5f);
        Assert.Equal(sent, rig.Motor.Sent.Count);
        if (sent > 1)
            Assert.Equal((Mag(strong), Mag(weak), ms), rig.Motor.Sent[^1]);
    }

    /// <summary>
    /// Negative, NaN and infinite strengths are all stored as 0, so a bad setting means silence and
    /// not full power.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Turning_the_strength_off_stops_the_motors_at_once_and_the_next_rumble_is_sent_afresh(float off)
    {
        using var rig = new Rig(Pad);
        rig.Rumble.Play(1, 0, 1f);
        rig.Rumble.Strength = off;
        Assert.Equal(0f, rig.Rumble.Strength);
        Assert.Equal(1, rig.Motor.Stops);
        rig.Rumble.Play(1, 0, 1f);
        Assert.Single(rig.Motor.Sent);

        rig.Rumble.Strength = 0.5f;
        // The clock has not moved, so the first 1 s rumble would still cover this one if turning
        // the strength off had not forgotten it.
        rig.Rumble.Play(1, 0, 1f); // the stopped one no longer covers it
        Assert.Equal(2, rig.Motor.Sent.Count);
        rig.Rumble.Stop();
        Assert.Equal(2, rig.Motor.Stops);
    }

    /// <summary>
    /// Each row has one reason to be silent: no strength, no magnitude, no length, or a value that
    /// is not finite. Infinity counts as nothing and is not clamped to full.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 0.2f)]
    [InlineData(1f, 0f, 0f, 0.2f)]
    [InlineData(1f, 1f, 1f, 0f)]
    [InlineData(1f, float.NaN, float.NaN, 0.2f)]
    [InlineData(1f, 1f, 1f, float.NaN)]
    [InlineData(1f, float.PositiveInfinity, float.NegativeInfinity, 0.2f)]
    public void Strength_zero_and_empty_requests_send_nothing(float strength, float strong, float weak, float seconds)
    {
        using var rig = new Rig(Pad);
        rig.Rumble.Strength = strength;
        rig.Rumble.Play(strong, weak, seconds);
        Assert.Empty(rig.Motor.Sent);
    }

    /// <summary>
    /// The first name matches no node in the made-up tree; the second is found at event15, which
    /// has no ff capability file. Both are normal for a pad, so they are logged as information and
    /// the device is not opened.
    /// </summary>
    [Theory]
    [InlineData("Logitech Dual Action", "No event device matches")]
    [InlineData("8BitDo Lite", "has no rumble motor")]
    public void A_pad_without_rumble_is_logged_once_and_plays_nothing(string name, string said)
    {
        using var rig = new Rig(name);
        for (int i = 0; i < 5; i++)
        {
            rig.Rumble.Play(1, 1, 0.2f);
            rig.Backend.GamepadConnected = i % 2 == 0; // unplugged and plugged in again: still said once
        }
        Assert.Empty(rig.Motor.Sent);
        Assert.Equal(0, rig.Opened);
        Assert.Single(rig.Log.Messages(LogLevel.Information), m => m.Contains(said));
        Assert.Empty(rig.Log.Problems);
    }

    [Fact]
    public void A_device_the_player_may_not_open_is_logged_once_as_a_warning()
    {
        // The rig's open delegate hands back this text in place of a motor, and the service must
        // pass it on along with the device path.
        using var rig = new Rig(Pad) { Refuse = "Permission denied" };
        for (int i = 0; i < 4; i++)
        {
            rig.Rumble.Play(1, 1, 0.2f);
            rig.Backend.GamepadConnected = i % 2 == 1;
        }
        Assert.Empty(rig.Motor.Sent);
        var warning = Assert.Single(rig.Log.Problems);
        Assert.Contains("/dev/input/event3", warning);
        Assert.Contains("Permission denied", warning);
        Assert.Contains("udev rule", warning); // what the player can do about it
    }

    [Fact]
    public void A_pad_that_goes_away_mid_rumble_is_closed_and_opened_again_when_it_comes_back()
    {
        using var rig = new Rig(Pad);
        rig.Rumble.Play(1, 0, 0.2f);
        rig.Motor.Fail = "No such device";
        // The first rumble of 0.2 s is long over, so this request has to reach the motor and meet
        // the failure.
        rig.Now = 1;
        rig.Rumble.Play(1, 0, 0.2f);
        Assert.True(rig.Motor.Disposed);
        Assert.Contains("No such device", Assert.Single(rig.Log.Problems));
        rig.Now = 2;
        rig.Rumble.Play(1, 0, 0.2f); // the same connection: stays off
        Assert.Equal(1, rig.Opened);

        rig.Backend.GamepadConnected = false;
        // The service learns of the unplugging and of the return only when the input is read
        // again, so each change needs a frame of its own.
        rig.Frame();
        rig.Rumble.Play(1, 0, 0.2f);
        rig.Backend.GamepadConnected = true;
        rig.Frame();
        // A fresh motor must be in place before the next request, because the rig hands out
        // whichever one it holds when the device is opened.
        rig.Motor = new FakeMotor();
        rig.Rumble.Play(1, 0, 0.2f);
        Assert.Equal(2, rig.Opened);
        Assert.Single(rig.Motor.Sent);
    }

    [Fact]
    public void The_pad_in_use_rumbles_in_whichever_slot_it_is_and_a_move_to_another_slot_opens_its_device_again()
    {
        using var rig = new Rig(Pad);
        rig.Backend.PadSlot = 2; // plugged in after another pad was pulled out
        rig.Frame();
        rig.Rumble.Play(1, 0, 0.2f);
        rig.Frame();
        rig.Now = 1;
        rig.Rumble.Play(1, 0, 0.2f); // the same pad in the same slot: its device stays open
        Assert.Equal(1, rig.Opened);
        Assert.Equal(2, rig.Motor.Sent.Count);

        // The old motor is kept to check that it is closed. The clock stays at 1 s, so the send to
        // the new motor also shows that what played in the old slot does not cover a request in
        // the new one.
        var first = rig.Motor;
        rig.Motor = new FakeMotor();
        rig.Backend.PadSlot = 1;
        rig.Frame();
        rig.Rumble.Play(1, 0, 0.2f);
        Assert.True(first.Disposed);
        Assert.Equal(2, rig.Opened);
        Assert.Single(rig.Motor.Sent);
        Assert.Empty(rig.Log.Problems);
        Assert.Equal(2, rig.Log.Messages(LogLevel.Information).Count(m => m.Contains("Gamepad rumble on /dev/input/event3"))); // each opening said
    }

    [Fact]
    public void The_kernel_device_reports_a_file_that_is_no_event_device_and_a_missing_one()
    {
        using var dir = new TempDir();
        Assert.Null(EvdevRumbleMotor.Open(dir.File("event99"), out string? missing));
        Assert.False(string.IsNullOrEmpty(missing));

        string plain = dir.File("plain");
        // The file starts empty, so any event written to it would show as a length above 0.
        File.WriteAllBytes(plain, []);
        var motor = EvdevRumbleMotor.Open(plain, out _);
        Assert.NotNull(motor);
        Assert.False(motor.Rumble(100, 100, 100, out string? refused)); // the upload ioctl: not a tty or input device
        Assert.False(string.IsNullOrEmpty(refused));
        // Seeing the descriptor here proves that the listing works, which gives the check after
        // Dispose its meaning. It also shows that a refused upload leaves the file open.
        Assert.Contains(OpenDescriptors(), target => target == plain);
        motor.Stop(); // nothing was uploaded: no stop event is written
        Assert.Equal(0, new FileInfo(plain).Length);

        motor.Dispose();
        Assert.DoesNotContain(OpenDescriptors(), target => target == plain);
        // Once disposed, the motor answers with a fixed reason, and further Stop and Dispose calls
        // must do nothing.
        Assert.False(motor.Rumble(100, 100, 100, out string? closed));
        Assert.Equal("closed", closed);
        motor.Stop();
        motor.Dispose();
        Assert.Equal(0, new FileInfo(plain).Length);
    }

    /// <summary>What this process's open file descriptors point to; tests running beside this one open and close
    /// their own meanwhile, so one gone before it is read is skipped.</summary>
    private static List<string> OpenDescriptors()
    {
        var targets = new List<string>();
        foreach (var fd in new DirectoryInfo("/proc/self/fd").EnumerateFileSystemInfos())
        {
            try
            {
                if (fd.LinkTarget is { } target)
                    targets.Add(target);
            }
            catch (IOException)
            {
            }
        }
        return targets;
    }

    /// <summary>
    /// These names are also the labels of the switch in the test. Two have no case there because
    /// nothing is created for them: the missing input folder and the missing device.
    /// </summary>
    public static TheoryData<string> Devices => ["no /dev/input at all", "no such device", "a folder", "a plain file", "a link to the saved progress", "a fifo", "a file nobody may open"];

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_device_path_that_is_no_rumble_device_is_said_once_and_the_pad_stays_still(string what)
    {
        using var dev = new TempDir();
        string prefs = dev.File("prefs.json");
        File.WriteAllText(prefs, "{\"int\":{\"Nivel\":2}}");
        string input = what == "no /dev/input at all" ? dev.File("input") : dev.Path;
        string device = Path.Combine(input, "event3");
        switch (what)
        {
            case "a folder": Directory.CreateDirectory(device); break;
            case "a plain file": File.WriteAllBytes(device, new byte[64]); break;
            case "a file nobody may open": // root may open it all the same; the upload then refuses it
                File.WriteAllBytes(device, new byte[64]);
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(device, UnixFileMode.None);
                break;
            case "a link to the saved progress": File.CreateSymbolicLink(device, prefs); break;
            case "a fifo":
                // The fifo must exist before the rig looks for it, hence the wait. Opening a fifo
                // just for writing normally blocks until a reader comes, so this case also shows
                // that the open returns.
                using (var p = System.Diagnostics.Process.Start("mkfifo", [device]))
                    p.WaitForExit();
                break;
        }
        // The real motor replaces the fake one, while the pad is still found through the made-up
        // tree, which leads to event3 in the given folder. Tuple elements are evaluated from left
        // to right, so the error is set before it is read.
        using var rig = new Rig(Pad, input, path => (EvdevRumbleMotor.Open(path, out string? error), error));

        for (int i = 0; i < 5; i++)
        {
            // Requests are a second apart and last 0.2 s, so none is covered by an earlier one; a
            // single warning therefore means the service gave up after the first.
            rig.Now = i;
            rig.Rumble.Play(1, 1, 0.2f);
        }
        rig.Rumble.Stop();
        // The rig disposes the service again at the end of the test, so a second Dispose must be
        // harmless.
        rig.Rumble.Dispose();

        Assert.False(rig.Rumble.Ready);
        string warning = Assert.Single(rig.Log.Problems);
        Assert.Contains(device, warning);
        Assert.Equal("{\"int\":{\"Nivel\":2}}", File.ReadAllText(prefs)); // never written through
        if (what is "a plain file" or "a file nobody may open")
            Assert.Equal(64, new FileInfo(device).Length);
    }

    /// <summary>
    /// Maps 0 to 1 onto 0 to 65535. Halves round to the even number, so 0.5 gives 32767.5 and then
    /// 32768. Arguments must stay within that range, since the cast does not clamp.
    /// </summary>
    private static ushort Mag(float v) => (ushort)MathF.Round(v * ushort.MaxValue);

    /// <summary>Part of a machine's /sys/class/input: two pads of one model, a cheap pad, a button, a keyboard.</summary>
    private static TempDir FakeSys()
    {
        var dir = new TempDir();
        Device(dir, "event0", "Power Button", ev: "3", ff: null);
        // Bit 3 of ev marks axes and bit 21 force feedback: 0x20001b has both, while 0x1b has axes
        // alone.
        Device(dir, "event3", Pad, ev: "20001b", ff: "107030000 0");
        Device(dir, "event7", Pad + " Consumer Control", ev: "13", ff: null);
        Device(dir, "event12", Pad, ev: "1b", ff: "0");
        Device(dir, "event15", "8BitDo Lite", ev: "1b", ff: null);
        Device(dir, "event20", "Generic X-Box pad with a very long name that the window library cuts", ev: "20001b", ff: "10000 0");
        // Neither entry describes a usable device: one has no number and no name file, the other
        // is not an event node. The search must pass over them.
        Directory.CreateDirectory(Path.Combine(dir.Path, "eventx", "device"));
        Directory.CreateDirectory(Path.Combine(dir.Path, "mouse0"));
        return dir;
    }

    /// <summary>
    /// Lays out one node as sysfs does, with a newline after each value. A null ff leaves the file
    /// out, which is a different case from a file holding 0.
    /// </summary>
    private static void Device(TempDir dir, string node, string name, string ev, string? ff)
    {
        string device = Path.Combine(dir.Path, node, "device");
        Directory.CreateDirectory(Path.Combine(device, "capabilities"));
        File.WriteAllText(Path.Combine(device, "name"), name + "\n");
        File.WriteAllText(Path.Combine(device, "capabilities", "ev"), ev + "\n");
        if (ff is not null)
            File.WriteAllText(Path.Combine(device, "capabilities", "ff"), ff + "\n");
    }

    private sealed class Rig : IDisposable
    {
        private readonly TempDir _sys = FakeSys();

        public Rig(string padName, string devInput = "/dev/input", Func<string, (IRumbleMotor?, string?)>? open = null)
        {
            Backend = new ScriptedInputBackend { GamepadConnected = true, GamepadName = padName };
            Input = new InputService(Backend);
            // The pad has to be read once before the service is used, or no pad would be known at
            // the first request.
            Input.Update(0f);
            // The clock is a delegate over Now, so a test moves time by setting the property.
            // Strength 0.5 halves the magnitudes that tests expect.
            Rumble = new RumbleService(Input, Log, _sys.Path, devInput, open ?? Open, () => Now) { Strength = 0.5f };
        }

        public ScriptedInputBackend Backend { get; }
        public InputService Input { get; }

        /// <summary>A new frame: the input reads the pads again.</summary>
        public void Frame() => Input.Update(0f);
        public RumbleService Rumble { get; }
        public LogCapture Log { get; } = new();
        public FakeMotor Motor { get; set; } = new();
        public double Now { get; set; }
        public string? Refuse { get; init; }
        public int Opened { get; private set; }

        private (IRumbleMotor?, string?) Open(string path)
        {
            Assert.StartsWith("/dev/input/event", path);
            // Read at the time of the call, since the object initializer sets Refuse after the
            // constructor has run. A refusal is not counted in Opened.
            if (Refuse is not null)
                return (null, Refuse);
            Opened++;
            return (Motor, null);
        }

        public void Dispose()
        {
            // The service goes first, so that it closes its motor before the folder it searched is
            // deleted.
            Rumble.Dispose();
            _sys.Dispose();
        }
    }

    private sealed class FakeMotor : IRumbleMotor
    {
        public List<(int Strong, int Weak, int Ms)> Sent { get; } = [];
        public string? Fail { get; set; }
        public bool Disposed { get; private set; }

        public bool Rumble(ushort strong, ushort weak, ushort lengthMs, out string? error)
        {
            error = Fail;
            if (Fail is not null)
                return false;
            // Reached just for accepted effects, so a failed request leaves no entry in Sent.
            Sent.Add((strong, weak, lengthMs));
            return true;
        }

        public int Stops { get; private set; }

        public void Stop() => Stops++;

        public void Dispose() => Disposed = true;
    }
}
