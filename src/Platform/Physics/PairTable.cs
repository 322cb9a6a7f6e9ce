using System.Reflection;
using Jitter2.Collision;

namespace Offroad.Platform.Physics;

/// <summary>
/// Jitter2 keeps the broad phase's potential pairs in a hash table that never shrinks below 16,384 slots, and every
/// step walks every slot to find the score of pairs a race has: the largest single cost of a step. The library offers
/// no way to choose its size, so the table's slots are swapped for a small array through its fields (it grows again
/// by itself when pairs need room). Everything is looked up once and checked; if anything is not as expected (another
/// version of the library), the table is left as it is and only the speed is lost.
/// </summary>
internal static class PairTable
{
    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;
    private const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;

    private static readonly FieldInfo? SetField = typeof(DynamicTree).GetField("potentialPairs", Private);
    private static readonly Type? SetType = SetField?.FieldType;
    private static readonly FieldInfo? SlotsField = SetType?.GetField("Slots", Public);
    private static readonly FieldInfo? CountField = SetType?.GetField("count", Private);
    private static readonly Type? PairType = SlotsField?.FieldType.GetElementType();
    private static readonly FieldInfo? IdField = PairType?.GetField("ID", Public);
    private static readonly MethodInfo? AddMethod = PairType == null ? null : SetType?.GetMethod("Add", Public, new[] { PairType });

    /// <summary>True when this version of the library has the table as expected.</summary>
    public static bool Available =>
        SetType != null && SlotsField != null && CountField?.FieldType == typeof(int) && PairType is { IsValueType: true }
        && IdField?.FieldType == typeof(long) && AddMethod?.ReturnType == typeof(bool);

    /// <summary>
    /// Moves TREE's potential pairs into a table of SLOTS (a power of two); false, with the table as it was, when the
    /// library is not as expected or the pairs would not fit well.
    /// </summary>
    public static bool Shrink(DynamicTree tree, int slots)
    {
        if (!Available || slots < 16 || (slots & (slots - 1)) != 0) return false;
        var set = SetField!.GetValue(tree);
        if (set == null || SlotsField!.GetValue(set) is not Array old) return false;
        if (old.Length <= slots) return true;
        int count = (int)CountField!.GetValue(set)!;
        if (count * 4 > slots) return false;
        var pairs = new List<object>(count);
        foreach (var p in old)
            if ((long)IdField!.GetValue(p)! != 0) pairs.Add(p!);
        if (pairs.Count != count) return false;
        try
        {
            SlotsField.SetValue(set, Array.CreateInstance(PairType!, slots));
            CountField.SetValue(set, 0);
            foreach (var p in pairs)
                if (!(bool)AddMethod!.Invoke(set, new[] { p })!) throw new InvalidOperationException("a pair was there twice");
            if ((int)CountField.GetValue(set)! != count) throw new InvalidOperationException("pairs were lost");
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or TargetInvocationException or ArgumentException)
        {
            SlotsField.SetValue(set, old);
            CountField.SetValue(set, count);
            return false;
        }
    }
}
