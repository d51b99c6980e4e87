/*
 * Drives the career menu headlessly and compares what its car and paint choosers display with the
 * car data behind them. Each test loads the scene through Open, steps a chooser by clicking a
 * swatch or calling its handler, and runs a frame before reading the widgets again.
 */
using Pista.Content.Cars;
using Pista.Content.Tests.Shell;
using Pista.Engine.Core;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Menus;
using Pista.Testing;

namespace Pista.Content.Tests.Scenes;

/// <summary>The car and paint choosers: the current paint's swatch is marked, each model shows its own figures, and
/// no name the player reads is a car maker's.</summary>
[Collection(StartSceneCollection.Name)]
public sealed class CarChooserTests
{
    /// <summary>
    /// The frame after loading lets the scene's components run before a test touches the menu.
    /// </summary>
    private static MenuScreens Open(HeadlessGame game)
    {
        Assert.True(game.Load(SceneNames.Menucarrera));
        game.RunFrames(1);
        return game.Engine.ActiveScene.Find("CanvasMenucarrera")!.GetComponent<MenuScreens>()!;
    }

    [Theory]
    [InlineData("paint step")]
    [InlineData("paint only")]
    public void The_swatch_of_the_current_paint_is_marked(string screen)
    {
        using var game = new HeadlessGame();
        var menu = Open(game);
        // The two cases reach different panels: confirming a car leads to the colour panel, while
        // OpenPaint shows the paint panel on its own.
        if (screen == "paint step")
        {
            menu.OpenCar();
            menu.ConfirmCar();
        }
        else
            menu.OpenPaint();
        game.RunFrames(1);
        var panel = screen == "paint step" ? menu.ColorPanel! : menu.PaintPanel!;
        var buttons = new List<Button>();
        panel.GetComponentsInChildren(buttons);
        // Single makes a missing or duplicated swatch name fail here, and the array index then
        // equals the paint number.
        var swatches = Enumerable.Range(0, CarPaints.Colors.Length).Select(i => buttons.Single(b => b.Name == "Color" + i)).ToArray();
        // Every paint in turn, and back to the first round the end.
        foreach (int paint in new[] { 3, 1, 4, 0, 2 })
        {
            swatches[paint].OnClick.Invoke();
            game.RunFrames(1);
            // Checks the other swatches too, so a mark left behind on the previous paint fails as
            // well. A swatch with no mark child, or an inactive one, counts as unmarked.
            for (int i = 0; i < swatches.Length; i++)
            {
                bool marked = swatches[i].Transform.Find("Marca") is { } mark && mark.GameObject.ActiveInHierarchy;
                Assert.True(marked == (i == paint), $"{screen}, paint {paint}: swatch {i} is {(marked ? "" : "not ")}marked");
            }
        }
    }

    [Fact]
    public void Each_model_shows_the_figures_of_its_own_tuning()
    {
        using var game = new HeadlessGame();
        var menu = Open(game);
        menu.OpenCar();
        game.RunFrames(1);
        var column = menu.CarStepper!.Transform.Parent!;
        var shown = new HashSet<string>();
        for (int model = 0; model < CarTuning.ModelCount; model++)
        {
            // Holds only if the chooser starts at model 0 and each mascoches call below advances
            // it by exactly one.
            Assert.Equal(model, menu.Cars!.My_Coches);
            // The expected texts are computed from the model's own tuning and the wheel radius of
            // its built body, so the panel is checked against data, not fixed strings.
            var f = CarFigures.From(CarTuning.For(model), CarModelBuilder.Build((CarBodyStyle)model).WheelRadius);
            string[] expected = [f.TopSpeedText, f.ZeroToSixtyText, f.GripText];
            string[] actual = [.. Enumerable.Range(0, 3).Select(i => column.Find("Valor" + i)!.GameObject.GetComponent<Text>()!.Value)];
            Assert.Equal(expected, actual);
            // A plausibility check on the numbers themselves, since the text comparison would also
            // pass if both sides shared an absurd value.
            Assert.True(f.ZeroToSixtySeconds is > 2f and < 12f && f.GripG is > 0.5f and < 2f, $"model {model}: {string.Join(", ", actual)}");
            shown.Add(string.Join("|", actual));
            menu.Cars.mascoches();
            game.RunFrames(1);
        }
        // The set drops repeats, so its size equals the model count only when no two models show
        // the same three figures.
        Assert.Equal(CarTuning.ModelCount, shown.Count);
    }

    /// <summary>
    /// Both spellings with e and ë are listed because an ordinal comparison ignores case but not
    /// accents.
    /// </summary>
    private static readonly string[] Makers = ["Mustang", "Ford", "Citroen", "Citroën", "Lamborghini", "Lamborllini", "Nissan"];

    [Fact]
    public void No_text_the_player_reads_names_a_car_maker()
    {
        using var game = new HeadlessGame();
        var menu = Open(game);
        var seen = new List<string>();
        // Gathers the active texts, plus every option of the car stepper, including names not
        // currently on display.
        void Look()
        {
            var texts = new List<Text>();
            game.Engine.ActiveScene.Find("CanvasMenucarrera")!.GetComponentsInChildren(texts);
            seen.AddRange(texts.Where(t => t.IsActiveAndEnabled).Select(t => t.Value));
            seen.AddRange(menu.CarStepper!.Options);
        }
        Look();
        menu.OpenCar();
        for (int model = 0; model < CarTuning.ModelCount; model++)
        {
            game.RunFrames(1);
            Look();
            menu.Cars!.mascoches();
        }
        menu.ConfirmCar();
        for (int paint = 0; paint < CarPaints.Colors.Length; paint++)
        {
            game.RunFrames(1);
            Look();
            menu.Cars!.mascolor();
        }
        // Proves the sweep really collected car names; with nothing gathered, the check for makers
        // would pass without testing anything.
        Assert.Contains(seen, t => t.Contains(CarModelBuilder.DisplayNames[2], StringComparison.Ordinal));
        // Matches substrings in any case, so a maker's name inside a longer word is reported too:
        // "afford" would count as "Ford".
        var named = seen.Where(t => Makers.Any(m => t.Contains(m, StringComparison.OrdinalIgnoreCase))).Distinct().ToList();
        Assert.True(named.Count == 0, "names a maker: " + string.Join(", ", named));
    }
}
