/*
 * Checks where the data, state and config folders are placed, and what is said when a variable
 * that places one is not valid text. The tests pass in a lookup function in place of the process
 * environment, so they neither read nor change real variables. An explicit option wins over the
 * folder's XDG variable, which wins over HOME.
 */
using Pista.Engine.Platform;

namespace Pista.Engine.Tests.Platform;

public sealed class AppPathsTests
{
    /// <summary>
    /// HOME comes first and is fixed; one chosen variable has the given value, and other names read
    /// as unset.
    /// </summary>
    private static Func<string, string?> Env(string? xdg, string xdgName) =>
        name => name switch
        {
            "HOME" => "/home/player",
            _ when name == xdgName => xdg,
            _ => null,
        };

    /// <summary>
    /// The option is used as it stands, while an XDG folder gets "pista" appended. An empty or
    /// relative XDG value counts as unset and falls through to HOME.
    /// </summary>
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
    [InlineData("XDG_STATE_HOME", "/xdg/state", "/xdg/state/pista")]
    [InlineData("XDG_STATE_HOME", null, "/home/player/.local/state/pista")]
    [InlineData("XDG_STATE_HOME", "relative", "/home/player/.local/state/pista")]
    [InlineData("XDG_CONFIG_HOME", "/xdg/config", "/xdg/config/pista")]
    [InlineData("XDG_CONFIG_HOME", null, "/home/player/.config/pista")]
    [InlineData("XDG_CONFIG_HOME", "", "/home/player/.config/pista")]
    public void State_and_config_dirs_follow_their_xdg_variable_then_home(string variable, string? xdg, string expected)
    {
        var env = Env(xdg, variable);
        // Any variable but XDG_STATE_HOME goes to ConfigDir, so a row for a third folder would
        // need its own branch.
        string dir = variable == "XDG_STATE_HOME" ? AppPaths.StateDir(env) : AppPaths.ConfigDir(env);
        Assert.Equal(expected, dir);
    }

    [Fact]
    public void A_relative_data_dir_option_is_made_absolute()
    {
        string dir = AppPaths.DataDir("saves", Env(null, "XDG_DATA_HOME"));

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), dir);
    }

    /// <summary>
    /// Only variables that really place a folder matter: HOME is not blamed when the option and XDG
    /// variables cover all three folders, and a bad XDG_DATA_HOME that is unset is ignored.
    /// </summary>
    [Theory]
    [InlineData(null, "", "HOME", "HOME (read as /home/pl\uFFFDyer) is not UTF-8 text", "--data-dir (or XDG_DATA_HOME) for the saved progress, XDG_STATE_HOME for the log, XDG_CONFIG_HOME for the settings.")]
    [InlineData("/srv/saves", "", "HOME", "HOME (read as /home/pl\uFFFDyer) is not UTF-8 text", "XDG_STATE_HOME for the log, XDG_CONFIG_HOME for the settings.")]
    [InlineData("/srv/saves", "XDG_STATE_HOME XDG_CONFIG_HOME", "HOME", null, null)]
    [InlineData(null, "XDG_DATA_HOME XDG_STATE_HOME XDG_CONFIG_HOME", "HOME", null, null)]
    [InlineData(null, "XDG_DATA_HOME XDG_STATE_HOME XDG_CONFIG_HOME", "XDG_STATE_HOME", "XDG_STATE_HOME (read as /xdg/XDG_STATE_HOME) is not UTF-8 text", "XDG_STATE_HOME for the log.")]
    [InlineData(null, "XDG_CONFIG_HOME", "HOME XDG_CONFIG_HOME", "HOME (read as /home/pl\uFFFDyer) and XDG_CONFIG_HOME (read as /xdg/XDG_CONFIG_HOME) are not UTF-8 text", "--data-dir (or XDG_DATA_HOME) for the saved progress, XDG_STATE_HOME for the log, XDG_CONFIG_HOME for the settings.")]
    [InlineData(null, "", "XDG_DATA_HOME", null, null)]
    public void Folders_placed_by_a_variable_that_is_not_text_are_refused_and_the_way_out_is_said(
        string? option, string xdgSet, string notText, string? problem, string? fix)
    {
        // Without RemoveEmptyEntries an empty column would yield one empty name instead of none.
        string[] set = xdgSet.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        string[] bad = notText.Split(' ');
        // HOME holds the replacement character U+FFFD in each row, even where it counts as text.
        // The verdict therefore has to come from the predicate passed to Problem, not from the
        // look of the value.
        Func<string, string?> env = name => name == "HOME" ? "/home/pl\uFFFDyer" : set.Contains(name) ? "/xdg/" + name : null;

        string? said = AppPaths.Problem(option, env, name => !bad.Contains(name));

        if (problem is null)
            Assert.Null(said);
        else
        {
            // Only the beginning and the end of the message are pinned; wording between them may
            // change.
            Assert.StartsWith(problem, said, StringComparison.Ordinal);
            Assert.EndsWith("Give it folders with UTF-8 names: " + fix, said, StringComparison.Ordinal);
        }
    }
}
