using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;

namespace Pista.Engine.Physics;

/// <summary>
/// Keeps Jitter's set of broad-phase pairs small. Jitter never lets that hash set shrink below 16,384 slots and
/// walks every slot each step to find the pairs to test, which costs more than the whole rest of a race step with
/// its hundred-odd pairs. Between steps this rebuilds the slot array at a size that fits the pairs; Jitter grows it
/// again by itself when more pairs come.
/// </summary>
/// <remarks>
/// The set is Jitter's own internal type, reached by reflection once (the package version is pinned). Should its
/// shape ever differ, <see cref="Available"/> is false and nothing is touched. The rebuilt slots hold the same
/// pairs, placed by the same hash and linear probing, so the set works exactly as before; only the order in which
/// the step visits the pairs changes (it already varies from process to process with the hash seed, and the world's
/// solver does not depend on it).
/// </remarks>
internal static class PairSetTrim
{
    /// <summary>Smallest slot count used; Jitter doubles from here as pairs come.</summary>
    internal const int MinimumSlots = 1024;

    private static readonly FieldInfo? s_pairs = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? s_slots = s_pairs?.FieldType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);
    private static readonly Type? s_pairType = s_slots?.FieldType.GetElementType();

    internal static bool Available { get; } = s_slots is not null && s_pairType is not null &&
        Marshal.SizeOf(s_pairType) == sizeof(long) && s_pairType.GetField("ID") is not null;

    /// <summary>The slot count that fits <paramref name="count"/> pairs: at most one slot in eight used.</summary>
    internal static int SlotsFor(int count)
    {
        int size = MinimumSlots;
        while (size < count * 8)
            size *= 2;
        return size;
    }

    /// <summary>Rebuilds the tree's pair set when it is far larger than its pairs need; true when it did.</summary>
    internal static bool Trim(DynamicTree tree)
    {
        if (!Available)
            return false;
        var (total, count) = tree.HashSetInfo;
        int want = SlotsFor(count);
        // Only when well oversized, so a count that wanders about a boundary does not rebuild every step.
        if (total < want * 4)
            return false;
        Relay(tree, want);
        return true;
    }

    /// <summary>Moves the tree's pairs into a slot array of <paramref name="slots"/> (a power of two that holds
    /// them with room to spare). The same pairs; the step then visits them in another order.</summary>
    internal static void Relay(DynamicTree tree, int slots)
    {
        object set = s_pairs!.GetValue(tree)!;
        var old = (Array)s_slots!.GetValue(set)!;
        var fresh = Array.CreateInstance(s_pairType!, slots);
        Rehash(old, fresh);
        s_slots.SetValue(set, fresh);
    }

    private static void Rehash(Array from, Array to)
    {
        var src = MemoryMarshal.CreateSpan(ref Unsafe.As<byte, long>(ref MemoryMarshal.GetArrayDataReference(from)), from.Length);
        var dst = MemoryMarshal.CreateSpan(ref Unsafe.As<byte, long>(ref MemoryMarshal.GetArrayDataReference(to)), to.Length);
        int mask = dst.Length - 1;
        foreach (long id in src)
        {
            if (id == 0)
                continue;
            // Jitter's pair hash: the two proxy ids combined, then linear probing.
            int slot = HashCode.Combine((int)id, (int)(id >> 32)) & mask;
            while (dst[slot] != 0)
                slot = (slot + 1) & mask;
            dst[slot] = id;
        }
    }
}
