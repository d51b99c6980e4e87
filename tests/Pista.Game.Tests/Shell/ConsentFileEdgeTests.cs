/*
 * Tests PlayerDataFile.Load and Save at the edges of the file system: missing folders, things that
 * are not regular files, and the size limit. Load returns the record or null and gives its reason
 * in problem, where an empty text means that there is nothing to report. Each test works in its
 * own temporary folder and starts no game, so the class needs no shared collection.
 */
using Pista.Game.Shell;
using Pista.Testing;

namespace Pista.Game.Tests.Shell;

public class ConsentFileEdgeTests
{
    private static PlayerData Record() => new()
    {
        m_enviar = "0", m_id = "id", m_fecha = "2026-12-23", m_tipo = Myconsent.Aceptado, m_app = "pista",
        m_verapp = "1.0", m_img = null, m_model = "pc",
    };

    [Fact]
    public void A_record_saved_into_a_folder_that_does_not_exist_yet_is_read_back()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, "new", "deeper", PlayerDataFile.FileName);
        PlayerDataFile.Save(path, Record());
        var back = PlayerDataFile.Load(path, out string problem);
        Assert.Equal("", problem);
        Assert.Equal(Myconsent.Aceptado, back!.m_tipo);
        Assert.Null(back.m_img);
        // No temporary file may be left beside the record after a save.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
    }

    [Theory]
    [InlineData("missing file")]
    [InlineData("missing folder")]
    public void No_record_yet_reads_as_none_without_a_problem(string what)
    {
        using var dir = new TempDir();
        string path = what == "missing file" ? dir.File(PlayerDataFile.FileName) : Path.Combine(dir.Path, "nowhere", PlayerDataFile.FileName);
        // No record yet is the normal state before a decision, hence no problem text.
        Assert.Null(PlayerDataFile.Load(path, out string problem));
        Assert.Equal("", problem);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to a fifo")]
    [InlineData("folder")]
    public async Task Something_other_than_a_file_in_the_records_place_is_not_opened(string thing)
    {
        using var dir = new TempDir();
        string path = dir.File(PlayerDataFile.FileName);
        // For a link, the FIFO lies elsewhere and the link stands in the record's place; otherwise
        // both are the same path.
        string fifo = thing == "link to a fifo" ? dir.File("elsewhere") : path;
        if (thing == "folder")
            Directory.CreateDirectory(path);
        else
        {
            using (var p = System.Diagnostics.Process.Start("mkfifo", [fifo]))
            {
                p.WaitForExit();
                Assert.Equal(0, p.ExitCode);
            }
            if (fifo != path)
                File.CreateSymbolicLink(path, fifo);
        }

        // Opening a FIFO for reading can block until a writer comes, so Load runs on another
        // thread and the test gives it 20 seconds.
        var loading = Task.Run(() => (PlayerDataFile.Load(path, out string problem), problem));
        bool returned = await Task.WhenAny(loading, Task.Delay(TimeSpan.FromSeconds(20))) == loading;
        if (!returned)
            Unblock(fifo);
        Assert.True(returned, "reading the record must not wait on a FIFO");
        var (record, problem) = await loading;

        Assert.Null(record);
        Assert.Equal("it is not a regular file", problem);
    }

    // A reader stuck in the open of a FIFO gets its writer, so a failing test does not leave a thread hung.
    private static void Unblock(string fifo)
    {
        using var writer = new FileStream(fifo, FileMode.Open, FileAccess.Write);
    }

    [Theory]
    [InlineData(16 * 1024, false)]
    [InlineData(16 * 1024 + 1, true)]
    public void A_file_over_16_KiB_is_not_read_and_one_of_exactly_16_KiB_goes_to_the_decoder(int size, bool tooBig)
    {
        using var dir = new TempDir();
        string path = dir.File(PlayerDataFile.FileName);
        // Zero bytes are no valid record, so both sizes end in a problem; its wording tells which
        // check stopped them: 16384 bytes reach the decoder, 16385 do not.
        File.WriteAllBytes(path, new byte[size]);
        Assert.Null(PlayerDataFile.Load(path, out string problem));
        Assert.NotEqual("", problem);
        Assert.Equal(tooBig, problem.Contains("more than a consent record can be", StringComparison.Ordinal));
    }
}
