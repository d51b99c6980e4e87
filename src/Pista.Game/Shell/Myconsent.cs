using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Engine.Storage;

namespace Pista.Game.Shell;

/// <summary>
/// Keeps the player's consent decision in the record file "Data.dat", beside the "Police" preference: the hashed
/// device identifier, the run's date, the application and the device, and whether consent was given.
/// </summary>
/// <remarks>The record stays on this machine; nothing sends it anywhere and nothing but the read-back reads it.</remarks>
public sealed class Myconsent : Component
{
    public const string Aceptado = "Aceptado";
    public const string Retirado = "Retirado";
    private const string Zeros = "00000000000000000000000000000000";

    public static Myconsent? enviar_conse;

    public string my_id = "";
    public string my_fecha = "";
    public string my_app = "";
    public string my_verapp = "";
    public string my_model = "";
    public string cod = "";
    public string img = "";
    public string tipo = "";

    // Read back from the file.
    public string ID = "";
    public string fecha = "";
    public string app = "";
    public string version = "";
    public string modelo = "";

    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private ShellServices _services = new();

    /// <summary>The record file's full path.</summary>
    public string RecordPath => Path.Combine(_services.DataDirectory, PlayerDataFile.FileName);

    protected override void Awake()
    {
        _log = Engine.LoggerFactory.CreateLogger("Pista.Consent");
        _services = ShellServices.Of(Engine);
        LongLived.Claim(ref enviar_conse, this);
    }

    protected override void Start()
    {
        if (enviar_conse != this)
            return;
        img = "2";
        cod = "1";
        my_id = getMd5Hash(DeviceIdentifier(_services.Device));
        my_fecha = DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        my_app = _services.Device.ApplicationId;
        my_verapp = _services.Device.ApplicationVersion;
        my_model = _services.Device.Model();
        LoadData();
    }

    public void my_acepta() => Record(Aceptado);

    public void my_rechaza() => Record(Retirado);

    private void Record(string decision)
    {
        tipo = decision;
        cod = "1";
        img = "2";
        SaveData();
        LoadData();
    }

    public void SaveData()
    {
        if (string.IsNullOrEmpty(_services.DataDirectory))
        {
            _log.LogWarning("No data directory configured; the consent record is not written");
            return;
        }
        var data = new PlayerData
        {
            m_enviar = cod,
            m_id = my_id,
            m_fecha = my_fecha,
            m_tipo = tipo,
            m_app = my_app,
            m_verapp = my_verapp,
            m_img = img,
            m_model = my_model,
        };
        try
        {
            PlayerDataFile.Save(RecordPath, data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError("Could not write the consent record {Path}: {Reason}", RecordPath,
                FolderCheck.Reason(e, _services.DataDirectory));
        }
    }

    public void LoadData()
    {
        if (string.IsNullOrEmpty(_services.DataDirectory))
            return;
        var data = PlayerDataFile.Load(RecordPath, out string problem);
        if (data is null)
        {
            if (problem.Length > 0)
                _log.LogWarning("Consent record {Path} cannot be read ({Reason}); it is ignored", RecordPath, problem);
            return;
        }
        cod = data.m_enviar ?? "";
        ID = data.m_id ?? "";
        fecha = data.m_fecha ?? "";
        tipo = data.m_tipo ?? "";
        app = data.m_app ?? "";
        version = data.m_verapp ?? "";
        img = data.m_img ?? "";
        modelo = data.m_model ?? "";
    }

    /// <summary>The device identifier before hashing: the machine id, else the network address without its colons,
    /// else 32 zeros.</summary>
    public static string DeviceUniqueIdentifier => DeviceIdentifier(new DeviceInfo());

    internal static string DeviceIdentifier(DeviceInfo device)
    {
        string id = device.MachineId();
        if (id.Length > 0)
            return id;
        string fallback = Zeros;
        string? line = device.AddressLine();
        if (!string.IsNullOrWhiteSpace(line))
            fallback = line.Trim();
        return fallback.Replace(":", "", StringComparison.Ordinal);
    }

    /// <summary>MD5 of the text's bytes as 32 lowercase hexadecimal digits; the empty text stays empty.</summary>
    public static string getMd5Hash(string input)
    {
        if (string.IsNullOrEmpty(input))
            return "";
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(input)));
    }
}
