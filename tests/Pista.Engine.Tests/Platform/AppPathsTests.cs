/*
 * Checks which directory AppPaths picks for data, state and config files from an option and the
 * XDG variables. Each case passes in a lookup built by Env instead of changing the process
 * environment, so the expected home paths hold whoever runs the tests.
 */
using Pista.Engine.Platform;

namespace Pista.Engine.Tests.Platform;

public sealed class AppPathsTests
{
    /// <summary>
    /// Answers for HOME and the one named variable, and null for any other name. If a directory
    /// asked for the wrong XDG variable it would fall back to the home path, and the cases with an
    /// absolute XDG value would fail.
    /// </summary>
    private static Func<string, string?> Env(string? xdg, string xdgName) =>
        name => name switch
        {
            "HOME" => "/home/player",
            _ when name == xdgName => xdg,
            _ => null,
        };

    [Theory]
    [InlineData("/srv/saves", "/xdg/data", "/srv/saves")]
    [InlineData(null, "/xdg/data", "/xdg/data/pista")]
    [InlineData(null, null, "/home/player/.local/share/pista")]
    [InlineData(null, "", "/home/player/.local/share/pista")]
    [InlineData(null, "relative/data", "/home/player/.local/share/pista")]
    public void Data_dir_prefers_the_option_then_xdg_then_home(string? option, string? xdg, string expected)
    {
        Assert.Equal(expected, AppPaths.DataDir(option, Env(xdg, "XDG_DATA_HOME")));
    }

    [Theory]
    [InlineData("/xdg/state", "/xdg/state/pista")]
    [InlineData(null, "/home/player/.local/state/pista")]
    [InlineData("relative", "/home/player/.local/state/pista")]
    public void State_dir_follows_xdg_state_home(string? xdg, string expected)
    {
        Assert.Equal(expected, AppPaths.StateDir(Env(xdg, "XDG_STATE_HOME")));
    }

    [Theory]
    [InlineData("/xdg/config", "/xdg/config/pista")]
    [InlineData(null, "/home/player/.config/pista")]
    [InlineData("", "/home/player/.config/pista")]
    public void Config_dir_follows_xdg_config_home(string? xdg, string expected)
    {
        Assert.Equal(expected, AppPaths.ConfigDir(Env(xdg, "XDG_CONFIG_HOME")));
    }

    [Fact]
    public void A_relative_data_dir_option_is_made_absolute()
    {
        // A relative option is resolved against the current directory, while a relative XDG value
        // is ignored in favour of the home path.
        string dir = AppPaths.DataDir("saves", Env(null, "XDG_DATA_HOME"));

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), dir);
    }
}
