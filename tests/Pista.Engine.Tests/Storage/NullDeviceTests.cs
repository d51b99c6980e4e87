using Pista.Engine.Storage;
using Pista.Testing;

namespace Pista.Engine.Tests.Storage;

/// <summary>The device the refusal tests aim at, checked once so that a fault in it cannot cost the machine its own.</summary>
public sealed class NullDeviceTests
{
    [Fact]
    public void A_device_to_write_at_is_the_test_s_own_or_one_this_process_cannot_replace_and_it_swallows_what_is_written()
    {
        using var dir = new TempDir();

        string? device = NullDevice.ForWriting(dir);

        if (device is null)
            return;
        if (Environment.IsPrivilegedProcess)
            Assert.Equal(dir.File("null"), device);
        else
            Assert.Equal("/dev/null", device);
        Assert.Equal("a device", BoundedFile.WhatIsAt(device));
        File.WriteAllText(device, "gone");
        Assert.Equal("", File.ReadAllText(device));
    }

    [Fact]
    public void A_device_to_read_is_always_there()
    {
        using var dir = new TempDir();

        Assert.Equal("a device", BoundedFile.WhatIsAt(NullDevice.ForReading(dir)));
    }
}
