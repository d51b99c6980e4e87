using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Engine.Storage;
using Pista.Game.Common;
using Microsoft.Extensions.Logging;

namespace Pista.Game.Menus;

/// <summary>
/// The two-step choice on the 3D preview: first the car (committed by <see cref="Validar"/>), then its paint (committed
/// by <see cref="Salir"/>), both wrapping round at their ends; also the menu's quit operation.
/// </summary>
/// <remarks>Browsing stores nothing: a player who leaves the choice any other way keeps the stored car and paint.</remarks>
public sealed class SetCoches : Component
{
    public GameObject? CanvasColor { get; set; }
    public GameObject? CanvasCoches { get; set; }
    public GameObject? SelectCoches { get; set; }
    public GameObject? CanvasMenu { get; set; }

    public GameObject? Mustang { get; set; }
    public GameObject? Citroen { get; set; }
    public GameObject? Lamborllini { get; set; }
    public GameObject? Nissan { get; set; }

    public GameObject? C_Mustang { get; set; }
    public GameObject? C_Citroen { get; set; }
    public GameObject? C_Lamborllini { get; set; }
    public GameObject? C_Nissan { get; set; }

    /// <summary>The five paints, by colour index.</summary>
    public Material[]? coche { get; set; }

    public MeshRenderer? Color_Mustang { get; private set; }
    public MeshRenderer? Color_Citroen { get; private set; }
    public MeshRenderer? Color_Lamborllini { get; private set; }
    public MeshRenderer? Color_Nissan { get; private set; }

    public int My_Color { get; private set; }
    public int My_Coches { get; private set; }

    protected override void Start()
    {
        Color_Mustang = C_Mustang?.GetComponent<MeshRenderer>();
        Color_Citroen = C_Citroen?.GetComponent<MeshRenderer>();
        Color_Lamborllini = C_Lamborllini?.GetComponent<MeshRenderer>();
        Color_Nissan = C_Nissan?.GetComponent<MeshRenderer>();
        quitar();
        Leer();
        Mostrar();
    }

    protected override void Update() => Mostrar();

    public void menoscoches()
    {
        My_Coches = CarPreview.Previous(My_Coches, CarPreview.CarCount);
        quitar();
    }

    public void mascoches()
    {
        My_Coches = CarPreview.Next(My_Coches, CarPreview.CarCount);
        quitar();
    }

    public void menoscolor() => My_Color = CarPreview.Previous(My_Color, CarPreview.ColorCount);
    public void mascolor() => My_Color = CarPreview.Next(My_Color, CarPreview.ColorCount);

    public void Entrar()
    {
        Leer();
        CanvasMenu?.SetActive(false);
        CanvasCoches?.SetActive(true);
        SelectCoches?.SetActive(true);
        quitar();
    }

    /// <summary>Commits the car and moves on to the paint.</summary>
    public void Validar()
    {
        Prefs?.SetInt(PrefKeys.Coches, My_Coches);
        CanvasColor?.SetActive(true);
        CanvasCoches?.SetActive(false);
    }

    /// <summary>Commits the paint and returns to the main menu.</summary>
    public void Salir()
    {
        Prefs?.SetInt(PrefKeys.Color, My_Color);
        CanvasMenu?.SetActive(true);
        CanvasColor?.SetActive(false);
        CanvasCoches?.SetActive(false);
        SelectCoches?.SetActive(false);
    }

    /// <summary>Shows the stored car and paint again, as after leaving the choice without committing.</summary>
    public void Leer()
    {
        int car = CarPreview.Normalize(Prefs?.GetInt(PrefKeys.Coches) ?? 0, CarPreview.CarCount);
        if (car != My_Coches)
            quitar();
        My_Coches = car;
        My_Color = CarPreview.Normalize(Prefs?.GetInt(PrefKeys.Color) ?? 0, CarPreview.ColorCount);
    }

    /// <summary>Ends the game in an orderly way: the window closes and the process exits with code 0. Saved progress
    /// is already on disk (every change is written when it is made).</summary>
    public void SalirJuego()
    {
        Engine.Logger.LogInformation("Quit chosen in the menu");
        Engine.Quit(0);
    }

    private IPreferenceStore? Prefs => Engine.GetService<IPreferenceStore>();

    private void quitar() => CarPreview.HideAll(Mustang, Citroen, Lamborllini, Nissan);

    private void Mostrar()
    {
        switch (My_Coches)
        {
            case 0: CarPreview.Show(0, My_Color, coche, Mustang, Color_Mustang); break;
            case 1: CarPreview.Show(1, My_Color, coche, Citroen, Color_Citroen); break;
            case 2: CarPreview.Show(2, My_Color, coche, Lamborllini, Color_Lamborllini); break;
            case 3: CarPreview.Show(3, My_Color, coche, Nissan, Color_Nissan); break;
        }
    }
}
