namespace Pista.Game.Shell;

/// <summary>The stored consent record: eight texts, in the order they are written.</summary>
public sealed class PlayerData
{
    /// <summary>The member names as they appear in the file, in file order.</summary>
    public static readonly string[] MemberNames = ["m_enviar", "m_id", "m_fecha", "m_tipo", "m_app", "m_verapp", "m_img", "m_model"];

    public string? m_enviar;
    public string? m_id;
    public string? m_fecha;
    public string? m_tipo;
    public string? m_app;
    public string? m_verapp;
    public string? m_img;
    public string? m_model;

    internal string?[] Values() => [m_enviar, m_id, m_fecha, m_tipo, m_app, m_verapp, m_img, m_model];

    internal static PlayerData FromValues(IReadOnlyList<string?> v) => new()
    {
        m_enviar = v[0],
        m_id = v[1],
        m_fecha = v[2],
        m_tipo = v[3],
        m_app = v[4],
        m_verapp = v[5],
        m_img = v[6],
        m_model = v[7],
    };
}
