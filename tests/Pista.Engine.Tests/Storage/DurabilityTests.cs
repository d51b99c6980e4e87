using Microsoft.Extensions.Logging.Abstractions;
using Pista.Engine.Storage;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;

namespace Pista.Engine.Tests.Storage;

public sealed class DurabilityTests
{
    [Fact]
    public void Values_are_on_disk_as_soon_as_set_returns()
    {
        using var dir = new TempDir();
        using var child = TestProgram.StartChild(
            TestProgram.SetPrefsCommand, dir.Path, "i:Nivel=3", "f:record1lavel3=83.5", "f:record1lavel4=299.9999");

        // The child reports after its last set and then waits; killing it gives it no chance to save at exit.
        string? line = child.StandardOutput.ReadLine();
        child.Kill();
        child.WaitForExit();

        Assert.Equal(TestProgram.SavedLine, line);
        using var store = new PreferenceStore(dir.Path, NullLogger.Instance);
        Assert.Equal(3, store.GetInt("Nivel"));
        Assert.Equal(83.5f, store.GetFloat("record1lavel3"));
        Assert.Equal(299.9999f, store.GetFloat("record1lavel4"));
    }

    [Fact]
    public void A_run_in_another_process_keeps_the_data_directory_to_itself_until_it_ends()
    {
        using var dir = new TempDir();
        using var child = TestProgram.StartChild(TestProgram.SetPrefsCommand, dir.Path, "i:Nivel=5");
        Assert.Equal(TestProgram.SavedLine, child.StandardOutput.ReadLine());

        Assert.Throws<DataDirectoryInUseException>(() => new PreferenceStore(dir.Path, NullLogger.Instance));

        // However the other run ends, even killed, the directory is free again.
        child.Kill();
        child.WaitForExit();
        using var store = new PreferenceStore(dir.Path, NullLogger.Instance);
        Assert.Equal(5, store.GetInt("Nivel"));
    }
}
