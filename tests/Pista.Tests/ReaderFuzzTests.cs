using Pista.Fuzz;

namespace Pista.Tests;

public class ReaderFuzzTests
{
    private const int Cases = 3000;

    public static TheoryData<string> Readers => [.. FuzzReader.All.Select(r => r.Name)];

    [Theory]
    [MemberData(nameof(Readers))]
    public async Task A_reader_of_outside_data_takes_thousands_of_damaged_and_hostile_inputs_without_a_crash_or_a_hang(string reader)
    {
        // A watchdog, not a speed goal: a reader that never returns would otherwise hold the test run forever.
        var run = Task.Run(() => FuzzReader.Named(reader).Run(Cases));
        var result = await run.WaitAsync(TimeSpan.FromMinutes(2)); // throws TimeoutException on a hang
        Assert.Equal(Cases, result.Cases);
    }
}
