namespace Pista.Content.Cars;

/// <summary>The four car models, in the order of the stored car choice ("Coches"): 0 Mustang, 1 Citroen, 2 Lamborllini, 3 Nissan.</summary>
public enum CarBodyStyle
{
    Mustang = 0,
    Citroen = 1,
    Lamborllini = 2,
    Nissan = 3,
}
