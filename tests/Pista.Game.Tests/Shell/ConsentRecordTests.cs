/*
 * Tests the consent record in Data.dat and the objects that write, read and revoke it.
 * PlayerDataFile turns a PlayerData into bytes and back; Myconsent fills it from the device and
 * the player's choice, writes it on my_acepta or my_rechaza, and reads it at the start or through
 * LoadData; Revoca clears the choice and returns to the start scene. The format tests compare or
 * decode bytes, some built by hand with Hex, Lp and Str. The others run a ShellRig and use the
 * static singletons, which are there after Start and a frame.
 */
using System.Formats.Nrbf;
using System.Text;
using Pista.Game.Common;
using Pista.Game.Shell;

namespace Pista.Game.Tests.Shell;

[Collection(ShellCollection.Name)]
public class ConsentRecordTests
{
    /// <summary>
    /// Eight short ASCII values, so that each fits the one-byte length that Lp can write.
    /// </summary>
    private static readonly PlayerData Accepted = new()
    {
        m_enviar = "1",
        m_id = "cdb6a96fc862a6a1d1946c40ed42fac9",
        m_fecha = "2026-12-23",
        m_tipo = "Aceptado",
        m_app = "pista",
        m_verapp = "1.0.0",
        m_img = "2",
        m_model = "Desk PC",
    };

    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));

    /// <summary>
    /// Builds a length-prefixed UTF-8 text. The length is written seven bits per byte, so one byte
    /// suffices only below 128, which the assertion enforces.
    /// </summary>
    private static byte[] Lp(string s)
    {
        var b = Encoding.UTF8.GetBytes(s);
        Assert.True(b.Length < 128);
        return [(byte)b.Length, .. b];
    }

    /// <summary>
    /// Builds a string value with its id in four little-endian bytes, of which only the lowest is
    /// filled, so ids must stay below 256. Str(3, "1") gives 06 03 00 00 00 01 31.
    /// </summary>
    private static byte[] Str(int id, string s) => [0x06, (byte)id, 0, 0, 0, .. Lp(s)];

    [Fact]
    public void The_record_is_written_byte_for_byte_as_the_stream_standard_lays_it_out()
    {
        // The values follow in the order of the member names and take the ids 3 to 10, so moving a
        // member changes the bytes.
        byte[] expected =
        [
            .. Hex("00 01000000 FFFFFFFF 01000000 00000000"),
            .. Hex("0C 02000000"), .. Lp("Pista.Game"),
            .. Hex("05 01000000"), .. Lp("PlayerData"), .. Hex("08000000"),
            .. Lp("m_enviar"), .. Lp("m_id"), .. Lp("m_fecha"), .. Lp("m_tipo"), .. Lp("m_app"), .. Lp("m_verapp"), .. Lp("m_img"), .. Lp("m_model"),
            .. Hex("01 01 01 01 01 01 01 01 02000000"),
            .. Str(3, "1"), .. Str(4, "cdb6a96fc862a6a1d1946c40ed42fac9"), .. Str(5, "2026-12-23"), .. Str(6, "Aceptado"),
            .. Str(7, "pista"), .. Str(8, "1.0.0"), .. Str(9, "2"), .. Str(10, "Desk PC"),
            0x0B,
        ];
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(PlayerDataFile.Encode(Accepted)));
    }

    [Fact]
    public void The_standard_decoder_reads_the_written_record_back()
    {
        // The decoder from System.Formats.Nrbf judges the bytes here, so a mistake shared by
        // Encode and Decode would not go unseen.
        var record = NrbfDecoder.Decode(new MemoryStream(PlayerDataFile.Encode(Accepted)));
        var c = Assert.IsAssignableFrom<ClassRecord>(record);
        Assert.Equal("PlayerData", c.TypeName.FullName);
        Assert.Equal(PlayerData.MemberNames, c.MemberNames);
        Assert.Equal("Aceptado", c.GetString("m_tipo"));
        Assert.Equal("Desk PC", c.GetString("m_model"));
    }

    [Fact]
    public void Long_and_non_ascii_texts_get_a_multi_byte_length_and_a_missing_value_a_null_record()
    {
        var data = new PlayerData { m_enviar = "1", m_model = new string('é', 100), m_tipo = null };
        byte[] bytes = PlayerDataFile.Encode(data);
        // 100 two-byte letters: 200 bytes, written as C8 01.
        int at = Array.IndexOf(bytes, (byte)0xC8);
        // 200 is 1 × 128 + 72: the low seven bits, 0x48, with the high bit set as a sign that more
        // follows give C8, and the rest gives 01. The bytes before it hold no C8, so the first
        // match is the length.
        Assert.Equal(0x01, bytes[at + 1]);
        var back = PlayerDataFile.Decode(bytes, out _)!;
        Assert.Equal(data.m_model, back.m_model);
        Assert.Null(back.m_tipo);
        Assert.Null(back.m_id);
    }

    [Fact]
    public void A_record_with_member_references_and_another_library_name_is_read()
    {
        // The sixth value is a reference to id 3, so m_verapp reads as "1", the text of m_enviar.
        // It uses up no id, hence m_img has id 8, and the last value, 0x0A, reads as null.
        byte[] bytes =
        [
            .. Hex("00 01000000 FFFFFFFF 01000000 00000000"),
            .. Hex("0C 02000000"), .. Lp("Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null"),
            .. Hex("05 01000000"), .. Lp("PlayerData"), .. Hex("08000000"),
            .. Lp("m_enviar"), .. Lp("m_id"), .. Lp("m_fecha"), .. Lp("m_tipo"), .. Lp("m_app"), .. Lp("m_verapp"), .. Lp("m_img"), .. Lp("m_model"),
            .. Hex("01 01 01 01 01 01 01 01 02000000"),
            .. Str(3, "1"), .. Str(4, "abc"), .. Str(5, "2020-01-01"), .. Str(6, "Retirado"),
            .. Str(7, "app"), .. Hex("09 03000000"), .. Str(8, "2"), 0x0A,
            0x0B,
        ];
        var back = PlayerDataFile.Decode(bytes, out string problem);
        Assert.True(back is not null, problem);
        Assert.Equal(("Retirado", "1", "2", null), (back!.m_tipo, back.m_verapp, back.m_img, back.m_model));
    }

    public static TheoryData<string, byte[]> Damaged()
    {
        byte[] good = PlayerDataFile.Encode(Accepted);
        byte[] other = PlayerDataFile.Encode(Accepted);
        // ASCII decoding yields one character for each byte, so the index in the text is also the
        // offset in the array; one changed letter keeps the layout intact and spoils only the
        // class name.
        int at = Encoding.ASCII.GetString(other).IndexOf("PlayerData", StringComparison.Ordinal);
        other[at] = (byte)'Q';
        var random = new byte[300];
        new Random(7).NextBytes(random);
        // Cutting 20 bytes takes the end mark, the 13 bytes of "Desk PC" and 6 of the 7 bytes of
        // "2". The last case starts with a good record but is longer than MaxFileBytes, so a valid
        // beginning is not enough.
        return new()
        {
            { "empty", [] },
            { "truncated in the values", good[..(good.Length - 20)] },
            { "truncated in the header", good[..9] },
            { "random bytes", random },
            { "another class", other },
            { "bigger than a record can be", [.. good, .. new byte[PlayerDataFile.MaxFileBytes]] },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_record_is_logged_and_leaves_the_read_back_fields_as_they_were(string what, byte[] bytes)
    {
        using var rig = new ShellRig(probeConfigured: false).Start();
        rig.Frames(1);
        var keeper = Myconsent.enviar_conse!;
        // Puts known values into the read-back fields first; a failed load must then change none
        // of them.
        keeper.my_acepta();
        Assert.Equal("Aceptado", keeper.tipo);
        File.WriteAllBytes(Path.Combine(rig.DataDir, "Data.dat"), bytes);
        keeper.LoadData();
        Assert.Equal(("Aceptado", keeper.my_id, keeper.my_fecha), (keeper.tipo, keeper.ID, keeper.fecha));
        Assert.Contains("cannot be read", rig.Log.All);
        _ = what;
    }

    [Fact]
    public void A_record_left_by_an_earlier_run_is_read_when_the_game_starts()
    {
        using var rig = new ShellRig(probeConfigured: false);
        // Saved before Start, because the record is read while the game starts.
        PlayerDataFile.Save(Path.Combine(rig.DataDir, "Data.dat"), new PlayerData
        {
            m_enviar = "0", m_id = "an earlier id", m_fecha = "2026-01-02", m_tipo = "Retirado", m_app = "pista",
            m_verapp = "0.9.0", m_img = "3", m_model = "Old PC",
        });
        rig.Start();
        rig.Frames(1);
        var keeper = Myconsent.enviar_conse!;
        // Each member lands in a field of its own, m_enviar in cod and m_model in modelo; the
        // eight distinct values would show a swap.
        Assert.Equal(("0", "an earlier id", "2026-01-02", "Retirado", "pista", "0.9.0", "3", "Old PC"),
            (keeper.cod, keeper.ID, keeper.fecha, keeper.tipo, keeper.app, keeper.version, keeper.img, keeper.modelo));
        Assert.DoesNotContain("cannot be read", rig.Log.All);
    }

    [Fact]
    public void A_decision_that_cannot_be_written_is_logged_and_still_holds_for_the_run()
    {
        using var rig = new ShellRig(probeConfigured: false).Start();
        rig.Frames(1);
        Directory.CreateDirectory(Path.Combine(rig.DataDir, "Data.dat")); // something in the record's place
        var keeper = Myconsent.enviar_conse!;

        keeper.my_acepta();

        Assert.Contains("Could not write the consent record", rig.Log.All);
        // The write fails, yet the choice counts for this run, and the folder in the way is not
        // removed.
        Assert.Equal(Myconsent.Aceptado, keeper.tipo);
        Assert.True(Directory.Exists(Path.Combine(rig.DataDir, "Data.dat")));
    }

    [Fact]
    public void No_record_is_written_until_a_decision_and_each_decision_replaces_it_whole()
    {
        // No identifier, address or product file is read, so the record does not depend on the
        // machine that runs the test.
        using var rig = new ShellRig(probeConfigured: false, device: new DeviceInfo
        {
            MachineIdFiles = [], AddressFile = "", ProductNameFile = "", ApplicationId = "pista", ApplicationVersion = "2.1.0",
        }).Start();
        rig.Frames(40);
        string path = Path.Combine(rig.DataDir, "Data.dat");
        Assert.False(File.Exists(path));
        Assert.DoesNotContain("cannot be read", rig.Log.All); // no record yet is nothing to say

        var keeper = Myconsent.enviar_conse!;
        keeper.my_acepta();
        var first = PlayerDataFile.Load(path, out _)!;
        Assert.Equal(("1", "Aceptado", "2", "pista", "2.1.0", "unknown"),
            (first.m_enviar, first.m_tipo, first.m_img, first.m_app, first.m_verapp, first.m_model));
        Assert.Equal(DateTime.Now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), first.m_fecha);
        // With no machine id and no address the identifier falls back to 32 zeros; m_id holds its
        // MD5 hash, not the identifier itself.
        Assert.Equal("cdb6a96fc862a6a1d1946c40ed42fac9", first.m_id);

        keeper.my_rechaza();
        Assert.Equal("Retirado", PlayerDataFile.Load(path, out _)!.m_tipo);
        Assert.Equal(("Retirado", "pista", "2.1.0"), (keeper.tipo, keeper.app, keeper.version));
        Assert.Equal(["Data.dat"], Directory.GetFiles(rig.DataDir).Select(Path.GetFileName));
    }

    /// <summary>
    /// A blank machine id file counts like a missing one, line ends are trimmed, and an address
    /// gives its twelve hex digits.
    /// </summary>
    [Theory]
    [InlineData("4f1c0e7b2a9d4c3e8b5a6d7e8f901234\n", "aa:bb:cc:dd:ee:ff\n", "4f1c0e7b2a9d4c3e8b5a6d7e8f901234")]
    [InlineData(null, "aa:bb:cc:dd:ee:ff\n", "aabbccddeeff")]
    [InlineData("\n", "aa:bb:cc:dd:ee:ff", "aabbccddeeff")]
    [InlineData(null, null, "00000000000000000000000000000000")]
    [InlineData(null, "", "00000000000000000000000000000000")]
    public void The_device_identifier_is_the_machine_id_else_the_address_without_colons_else_zeros(
        string? machineId, string? address, string expected)
    {
        using var dir = new TempDirectory();
        // With null content no file is created, but the path is still returned, so DeviceInfo
        // points at a missing file.
        string Write(string name, string? content)
        {
            string p = Path.Combine(dir.Path, name);
            if (content is not null)
                File.WriteAllText(p, content);
            return p;
        }
        var device = new DeviceInfo { MachineIdFiles = [Write("machine-id", machineId)], AddressFile = Write("address", address) };
        Assert.Equal(expected, Myconsent.DeviceIdentifier(device));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("00000000000000000000000000000000", "cdb6a96fc862a6a1d1946c40ed42fac9")]
    [InlineData("aabbccddeeff", "d6ce01d2e191f83c4396ee41eed4e076")]
    public void The_hash_is_md5_in_lowercase_hex(string input, string hash) => Assert.Equal(hash, Myconsent.getMd5Hash(input));

    [Fact]
    public void Revoking_without_connectivity_clears_the_choice_and_shows_the_consent_panel_again()
    {
        using var rig = new ShellRig(probeConfigured: false);
        rig.Prefs.SetInt(PrefKeys.Eu, 2);
        rig.Prefs.SetInt(PrefKeys.Police, 1);
        rig.Start().Frames(40);
        Assert.Equal(SceneNames.Menucarrera, rig.Scene);
        var firstKeeper = Myconsent.enviar_conse;
        var firstFlag = CheckInternet.HayInternet;

        var menu = rig.Engine.ActiveScene.CreateObject("Privacy");
        var panel = menu.CreateChild("PanelPrivacyMenu");
        var revoke = menu.CreateChild("Botonrevoxa");
        var revoca = menu.AddComponent<Revoca>();
        revoca.PanelPrivacyMenu = panel;
        revoca.Botonrevoxa = revoke;
        rig.Frames(1);
        Assert.False(panel.ActiveSelf);
        revoca.politicaMy();
        Assert.True(panel.ActiveSelf && revoke.ActiveSelf);

        revoca.politicaRevoca();
        // Only the choice is cleared. The region is still known as inside, so the start scene
        // shows the consent panel without a lookup, even offline.
        Assert.Equal(0, rig.Prefs.GetInt(PrefKeys.Police));
        rig.Frames(2);
        Assert.Equal(SceneNames.Inicio, rig.Scene);
        Assert.True(rig.Shown(rig.Screen.PanelPolitica));
        // The singletons of the first start stay; the new scene's copies removed themselves.
        Assert.Same(firstKeeper, Myconsent.enviar_conse);
        Assert.Same(firstFlag, CheckInternet.HayInternet);
        // The persistent scene holds one object named Myconsent, so the second visit left no copy
        // behind.
        Assert.Single(rig.Engine.Persistent.Roots(), r => r.Name == "Myconsent");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_privacy_button_takes_its_colour_from_the_connectivity_answer_when_it_comes_after_the_menu_opened(bool online)
    {
        // A stored decision leaves the start scene after half a second of game time (40 quick frames); the probe
        // answers two seconds of wall time later.
        using var rig = new ShellRig(online: online, probeDelay: TimeSpan.FromSeconds(2), requestTimeout: TimeSpan.FromSeconds(10));
        rig.Prefs.SetInt(PrefKeys.Eu, 2);
        rig.Prefs.SetInt(PrefKeys.Police, 1);
        rig.Start().Frames(40);
        Assert.Equal(SceneNames.Menucarrera, rig.Scene);
        Assert.False(CheckInternet.HayInternet!.IsDecided);
        var menu = rig.Engine.ActiveScene.CreateObject("Privacy");
        var revoca = menu.AddComponent<Revoca>();
        var button = menu.CreateChild("botonPrivacy").AddComponent<Pista.Engine.UI.Image>();
        revoca.botonPrivacy = button.GameObject;
        rig.Frames(1);
        // Until the answer comes the button has the offline tint, the same as for a known offline
        // run.
        Assert.Equal(Revoca.OfflineTint, button.Color);
        Assert.True(rig.RunUntil(() => CheckInternet.HayInternet.IsDecided), "the probe answered");
        rig.Frames(1);
        Assert.Equal(online ? Revoca.OnlineTint : Revoca.OfflineTint, button.Color);
    }

    [Fact]
    public void The_revoke_button_is_offered_only_inside_the_region()
    {
        using var rig = new ShellRig(probeConfigured: false);
        // Eu 1 means outside the region, where there is no consent to take back.
        rig.Prefs.SetInt(PrefKeys.Eu, 1);
        rig.Start().Frames(1);
        var menu = rig.Engine.ActiveScene.CreateObject("Privacy");
        var revoca = menu.AddComponent<Revoca>();
        revoca.PanelPrivacyMenu = menu.CreateChild("PanelPrivacyMenu");
        revoca.Botonrevoxa = menu.CreateChild("Botonrevoxa");
        var button = menu.CreateChild("botonPrivacy").AddComponent<Pista.Engine.UI.Image>();
        revoca.botonPrivacy = button.GameObject;
        rig.Frames(1);
        Assert.Equal(Revoca.OfflineTint, button.Color);
        revoca.politicaMy();
        Assert.False(revoca.Botonrevoxa.ActiveSelf);
        revoca.politicaExit();
        Assert.False(revoca.PanelPrivacyMenu.ActiveSelf);
    }
}

internal static class SceneRoots
{
    /// <summary>
    /// Yields the roots one at a time while the caller reads them, so the scene must not gain or
    /// lose roots during the enumeration.
    /// </summary>
    public static IEnumerable<Pista.Engine.Core.GameObject> Roots(this Pista.Engine.Core.Scene scene)
    {
        for (int i = 0; i < scene.RootCount; i++)
            yield return scene.GetRoot(i);
    }
}
