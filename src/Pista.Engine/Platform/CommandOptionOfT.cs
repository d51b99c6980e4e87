/*
 * Wraps a typed parse function so options of different value types fit one list, handing each
 * result over as an object.
 */
namespace Pista.Engine.Platform;

/// <summary>A command-line option whose value reads back as <typeparamref name="T"/>.</summary>
public sealed class CommandOption<T> : CommandOption
    where T : notnull
{
    /// <summary>
    /// The factories' parsers index the raw values unchecked, so callers must pass ValueCount of
    /// them.
    /// </summary>
    private readonly Func<IReadOnlyList<string>, (bool Ok, T? Value, string Problem)> _parse;

    internal CommandOption(string name, string? valueName, string help, int valueCount,
        Func<IReadOnlyList<string>, (bool Ok, T? Value, string Problem)> parse)
        : base(name, valueName, help, valueCount) => _parse = parse;

    internal override bool TryParse(IReadOnlyList<string> raw, out object? value, out string problem)
    {
        (bool ok, T? v, problem) = _parse(raw);
        // A rejected number arrives here as a boxed 0, not null; only the returned bool tells
        // failure.
        value = v;
        return ok;
    }
}
