/*
 * Lets the player repaint the stored car without choosing another. Entrar loads the car and paint
 * indices from the preference store, the colour steps change only the paint index in memory, and
 * Update passes both to CarPreview on every frame, so a step needs no redraw call of its own.
 * Salir is the one place that writes, and it writes the paint alone.
 */
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Engine.Storage;
using Pista.Game.Common;

namespace Pista.Game.Menus;

/// <summary>A paint-only chooser on the same preview: browse with wrap-around, commit with <see cref="Salir"/>.</summary>
/// <remarks>Both indices stay 0 until <see cref="Entrar"/>, so its object is kept inactive while the chooser is closed.</remarks>
public sealed class SetColor : Component
{
    public GameObject? CanvasColor { get; set; }
    public GameObject? PanelColor { get; set; }
    public GameObject? CanvasMenu { get; set; }

    public GameObject? Mustang { get; set; }
    public GameObject? Citroen { get; set; }
    public GameObject? Lamborllini { get; set; }
    public GameObject? Nissan { get; set; }

    public GameObject? C_Mustang { get; set; }
    public GameObject? C_Citroen { get; set; }
    public GameObject? C_Lamborllini { get; set; }
    public GameObject? C_Nissan { get; set; }

    public Material[]? coche { get; set; }

    public MeshRenderer? Color_Mustang { get; private set; }
    public MeshRenderer? Color_Citroen { get; private set; }
    public MeshRenderer? Color_Lamborllini { get; private set; }
    public MeshRenderer? Color_Nissan { get; private set; }

    public int My_Color { get; private set; }
    public int My_Coches { get; private set; }

    /// <summary>
    /// The renderers are looked up once, so a C_ object assigned after this runs is not picked up.
    /// </summary>
    protected override void Start()
    {
        Color_Mustang = C_Mustang?.GetComponent<MeshRenderer>();
        Color_Citroen = C_Citroen?.GetComponent<MeshRenderer>();
        Color_Lamborllini = C_Lamborllini?.GetComponent<MeshRenderer>();
        Color_Nissan = C_Nissan?.GetComponent<MeshRenderer>();
    }

    protected override void Update()
    {
        // An index outside 0 to 3 matches no case and shows no car.
        switch (My_Coches)
        {
            case 0: CarPreview.Show(0, My_Color, coche, Mustang, Color_Mustang); break;
            case 1: CarPreview.Show(1, My_Color, coche, Citroen, Color_Citroen); break;
            case 2: CarPreview.Show(2, My_Color, coche, Lamborllini, Color_Lamborllini); break;
            case 3: CarPreview.Show(3, My_Color, coche, Nissan, Color_Nissan); break;
        }
    }

    public void menoscolor() => My_Color = CarPreview.Previous(My_Color, CarPreview.ColorCount);
    public void mascolor() => My_Color = CarPreview.Next(My_Color, CarPreview.ColorCount);

    /// <summary>
    /// Hides all four cars first because Update only ever shows one and the stored car may differ
    /// from the last one shown. With no store both indices fall back to 0. Opens none of the panels
    /// that Salir closes.
    /// </summary>
    public void Entrar()
    {
        CarPreview.HideAll(Mustang, Citroen, Lamborllini, Nissan);
        var prefs = Prefs;
        My_Coches = CarPreview.Normalize(prefs?.GetInt(PrefKeys.Coches) ?? 0, CarPreview.CarCount);
        My_Color = CarPreview.Normalize(prefs?.GetInt(PrefKeys.Color) ?? 0, CarPreview.ColorCount);
    }

    /// <summary>
    /// Without a store the paint is not saved, but the menu still comes back.
    /// </summary>
    public void Salir()
    {
        Prefs?.SetInt(PrefKeys.Color, My_Color);
        CanvasMenu?.SetActive(true);
        CanvasColor?.SetActive(false);
        PanelColor?.SetActive(false);
    }

    private IPreferenceStore? Prefs => Engine.GetService<IPreferenceStore>();
}
