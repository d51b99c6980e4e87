namespace Pista.Game.Shell;

/// <summary>The fifteen texts of the consent screen in one language, in the order a language switch sets them.</summary>
public sealed record ConsentTexts(
    string b_idioma, string titulo, string continuar, string cancelar,
    string texto3, string texto2, string texto4, string texto6, string texto5,
    string texto7, string texto8, string Salir, string NoSalir)
{
    /// <summary>The language's own name, for its entry in the language list.</summary>
    public string NativeName { get; init; } = "";

    /// <summary>The title of the language list, in the language itself.</summary>
    public string ListTitle { get; init; } = "";
}
