using Pista.Engine.Input;
using Pista.Engine.Platform;

namespace Pista.Engine.Tests.Platform;

public class AppOptionsTests
{
    [Fact]
    public void Known_options_are_read()
    {
        var o = AppOptions.Parse(["--scene", "freedrive", "--headless", "--frames", "120", "--seed", "-7", "--level", "3",
            "--car", "2", "--color", "4", "--data-dir", "d", "--set", "Window:Width=1600", "--press", "Up@0-10"]);
        Assert.Null(o.Error);
        Assert.Equal("freedrive", o.Scene);
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal(-7, o.Seed);
        Assert.Equal((3, 2, 4), (o.Level, o.Car, o.Color));
        Assert.Equal("d", o.DataDir);
        Assert.Equal(new KeyValuePair<string, string?>("Window:Width", "1600"), Assert.Single(o.SettingOverrides));
        Assert.True(o.Press!.IsDown(Key.Up, 9));
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--level", "9")]
    [InlineData("--car", "-1")]
    [InlineData("--set", "novalue")]
    [InlineData("--scene", "--headless")]
    [InlineData("--press", "Up@5")]
    [InlineData("--press", "Warp@0-5")]
    public void Bad_options_give_an_error_and_never_throw(params string[] args) =>
        Assert.NotNull(AppOptions.Parse(args).Error);

    [Theory]
    [InlineData("Up@0-300", "Up", 0, true)]
    [InlineData("Up@0-300", "Up", 299, true)]
    [InlineData("Up@0-300", "Up", 300, false)]
    [InlineData("up@10-20,Right@15-30", "Right", 14, false)]
    [InlineData("up@10-20,Right@15-30", "Right", 29, true)]
    [InlineData("up@10-20,Right@15-30", "Left", 16, false)]
    public void Key_scripts_hold_keys_over_half_open_frame_ranges(string keys, string key, long frame, bool down)
    {
        Assert.True(KeyScript.TryParse(keys, out var script, out _));
        Assert.Equal(down, script!.IsDown(Enum.Parse<Key>(key), frame));
    }
}
