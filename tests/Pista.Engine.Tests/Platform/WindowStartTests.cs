/*
 * Checks that settings reach the window's starting options through the same bindings that carry
 * later changes. Bound builds settings from in-memory pairs, registers a WindowStart as the
 * engine's window control and binds the two. The tests then read the options, either at once or
 * after changing a setting, and no real window is opened.
 */
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging.Abstractions;
using Pista.Engine.Platform;
using Pista.Engine.Rendering;
using Pista.Testing;

namespace Pista.Engine.Tests.Platform;

/// <summary>The window opens with what the settings' bindings set before it opens: the path a change takes later.</summary>
public sealed class WindowStartTests
{
    private static (GameSettings Settings, WindowStart Window) Bound(params string[] set)
    {
        // Splits at the first equals sign, so a value may contain more of them. A string without
        // one makes the range throw.
        var config = new ConfigurationBuilder().AddInMemoryCollection(set.Select(kv =>
            new KeyValuePair<string, string?>(kv[..kv.IndexOf('=')], kv[(kv.IndexOf('=') + 1)..]))).Build();
        var settings = GameSettings.FromConfiguration(config, NullLogger.Instance);
        var engine = TestEngine.Create();
        var window = new WindowStart();
        // The window control is registered before binding so that it is there to receive the
        // values. When Bound returns, the options already hold them.
        engine.SetService<IWindowControl>(window);
        EngineSettingBindings.Bind(engine, settings);
        return (settings, window);
    }

    /// <summary>
    /// Setting either dimension marks the size as explicit: a height of 900 alone gives 1280 by 900
    /// with the flag on. The last two columns differ where Msaa is off: the chosen method is kept
    /// as set, while the smoothing in effect is Off.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 1280, 720, false, false, true, true, true, AntiAliasing.SmoothEdges, AntiAliasing.SmoothEdges)]
    [InlineData(new[] { "Window:Width=1600", "Window:Height=900" }, 1600, 900, true, false, true, true, true, AntiAliasing.SmoothEdges,
        AntiAliasing.SmoothEdges)]
    [InlineData(new[] { "Window:Height=900" }, 1280, 900, true, false, true, true, true, AntiAliasing.SmoothEdges, AntiAliasing.SmoothEdges)]
    [InlineData(new[] { "Window:Fullscreen=true", "Window:VSync=false", "Window:Msaa=0", "Window:Shadows=false" }, 1280, 720, false, true, false,
        false, false, AntiAliasing.SmoothEdges, AntiAliasing.Off)]
    [InlineData(new[] { "Window:AntiAliasing=multisample" }, 1280, 720, false, false, true, true, true, AntiAliasing.Multisample,
        AntiAliasing.Multisample)]
    [InlineData(new[] { "Window:AntiAliasing=Off" }, 1280, 720, false, false, true, true, true, AntiAliasing.Off, AntiAliasing.Off)]
    // The older switch, off in a file, still turns anti-aliasing off whatever the method says.
    [InlineData(new[] { "Window:AntiAliasing=Multisample", "Window:Msaa=false" }, 1280, 720, false, false, true, false, true,
        AntiAliasing.Multisample, AntiAliasing.Off)]
    public void The_window_opens_with_the_values_the_bindings_set(string[] set, int width, int height, bool explicitSize, bool fullscreen,
        bool vsync, bool msaa, bool shadows, AntiAliasing method, AntiAliasing opensWith)
    {
        var (_, window) = Bound(set);

        // Comparing the options as one value also catches a binding that touches an option the
        // case did not set.
        Assert.Equal(new WindowOptions
        {
            Width = width,
            Height = height,
            ExplicitSize = explicitSize,
            Fullscreen = fullscreen,
            VSync = vsync,
            Msaa = msaa,
            AntiAliasing = method,
            Shadows = shadows,
        }, window.Options);
        // Checked separately because it follows from two options: the method while Msaa is on, and
        // Off while it is off.
        Assert.Equal(opensWith, window.Options.EdgeSmoothing);
    }

    [Fact]
    public void A_change_before_the_window_opens_is_what_it_opens_with()
    {
        var (settings, window) = Bound();

        // Both changes come after binding and must reach the window without binding again. Setting
        // the width alone turns on the explicit flag and leaves the height at 720.
        Assert.True(settings.TrySet("Window:Shadows", "false", out _));
        Assert.True(settings.TrySet("Window:Width", "1024", out _));

        Assert.False(window.Options.Shadows);
        Assert.Equal((1024, 720, true), (window.Options.Width, window.Options.Height, window.Options.ExplicitSize));
    }

    // One choice on a settings screen sets both rows, whatever the file held: picked, it is what the window opens with.
    [Theory]
    [InlineData("Window:Msaa=false", AntiAliasing.SmoothEdges)]
    [InlineData("Window:Msaa=false", AntiAliasing.Multisample)]
    [InlineData("Window:Msaa=true", AntiAliasing.Off)]
    [InlineData("Window:AntiAliasing=Off", AntiAliasing.SmoothEdges)]
    public void Anti_aliasing_chosen_as_one_choice_is_what_the_window_opens_with(string inFile, AntiAliasing choice)
    {
        // With Msaa=false in the file, changing just the method would leave smoothing at Off, so
        // the choice has to switch Msaa back on as well.
        var (settings, window) = Bound(inFile);

        settings.ChooseAntiAliasing(choice);

        // The settings and the window must agree, or a settings screen would show one choice while
        // the window opened with another.
        Assert.Equal(choice, settings.EdgeSmoothing);
        Assert.Equal(choice, window.Options.EdgeSmoothing);
    }
}
