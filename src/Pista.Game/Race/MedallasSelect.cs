using Pista.Engine.Core;
using Pista.Engine.Rendering;

namespace Pista.Game.Race;

/// <summary>
/// Lays the medal pickups out when the scene starts: one of the two sets, chosen at random, shows every pickup at
/// 100 points in one of three ordinary colours; four independent draws from the other set add special pickups at
/// 180 points in the fourth colour.
/// </summary>
public sealed class MedallasSelect : Component
{
    public const int OrdinaryPoints = 100;
    public const int SpecialPoints = 180;
    public const int SpecialDraws = 4;

    public GameObject[] pares = [];
    public GameObject[] impares = [];
    public MeshRenderer? R_medalla;

    /// <summary>[0], [1], [2]: the ordinary colours; [3]: the special one.</summary>
    public Material[] My_color = [];

    protected override void Start()
    {
        for (int i = 0; i < impares.Length; i++)
        {
            impares[i].SetActive(false);
            pares[i].SetActive(false);
        }
        if (Random.Range(0, 2) == 1)
            Lay(impares, pares);
        else
            Lay(pares, impares);
    }

    private void Lay(GameObject[] ordinary, GameObject[] special)
    {
        foreach (var pickup in ordinary)
        {
            pickup.SetActive(true);
            int a = Random.Range(0, 3);
            Dress(pickup, My_color[a], OrdinaryPoints);
        }
        for (int i = 0; i < SpecialDraws; i++)
        {
            int k = Random.Range(0, special.Length);
            special[k].SetActive(true);
            Dress(special[k], My_color[3], SpecialPoints);
        }
    }

    private void Dress(GameObject pickup, Material material, int points)
    {
        R_medalla = pickup.GetComponentInChildren<MeshRenderer>();
        if (R_medalla is not null)
            R_medalla.Material = material;
        pickup.GetComponent<Medallas>()?.ponerpuntos(points);
    }
}
