using System.Collections;
using System.Reflection;
using Jitter2;

namespace Pista.Engine.Physics;

/// <summary>
/// Makes room up front in Jitter's working lists for continuous collision, so that a car sweeping over more
/// triangles in one step than ever before (a kerb, a wall taken at speed) does not grow a list mid-race.
/// </summary>
/// <remarks>
/// The lists are Jitter's own private fields, reached by reflection once (the package version is pinned). Should
/// their shape ever differ, nothing is touched and Jitter grows them as it always did.
/// </remarks>
internal sealed class CcdRoom
{
    // Triangles a car's sweep meets in one step on the densest stretch of track, with room to spare.
    private const int HitsAhead = 2048;
    private const int PairsAhead = 256;

    private static readonly FieldInfo? s_queries = Field(typeof(World), "ccdQueries");
    private static readonly FieldInfo? s_hits = s_queries?.FieldType.GetGenericArguments() is [var query]
        ? query.GetField("Hits", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
        : null;

    private static readonly string[] s_lists = ["ccdContacts", "ccdPairs", "ccdShapes", "ccdBodies", "ccdBodySet"];

    private readonly IList? _queries;
    private int _queriesSeen;

    public CcdRoom(World world)
    {
        _queries = s_queries?.GetValue(world) as IList;
        foreach (string name in s_lists)
            Ensure(Field(typeof(World), name)?.GetValue(world), PairsAhead);
    }

    /// <summary>Gives every sweep query Jitter has made since the last call its room; cheap when there is none new.</summary>
    public void Grow()
    {
        if (_queries is null || _queries.Count == _queriesSeen || s_hits is null)
            return;
        for (int i = _queriesSeen; i < _queries.Count; i++)
            Ensure(s_hits.GetValue(_queries[i]), HitsAhead);
        _queriesSeen = _queries.Count;
    }

    private static FieldInfo? Field(Type type, string name) =>
        type.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);

    /// <summary>Calls the collection's own <c>EnsureCapacity</c> (lists, dictionaries and sets all have one).</summary>
    private static void Ensure(object? collection, int capacity)
    {
        if (collection?.GetType().GetMethod("EnsureCapacity", [typeof(int)]) is { } ensure)
            ensure.Invoke(collection, [capacity]);
    }
}
