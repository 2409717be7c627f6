using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace CityBus.Engine.Physics;

/// <summary>
/// Keeps the physics library's set of overlapping pairs small. The set never holds fewer than 16 384 slots, and
/// every step walks all of them to find the pairs; a drive holds a few dozen to a few hundred (the bus's boxes
/// against the road's triangles round it), so that walk was most of the library's step. Once the set is empty
/// (after the first steps, when the whole new world overlaps itself) it gets a smaller array of slots, made with
/// the world and used again each time. The set and its slots are the library's own and not public: when a
/// version of the library has them no longer, the world simply runs with the set the library makes.
/// </summary>
internal sealed class SmallPairSet
{
    /// <summary>
    /// Slots of the small set: a power of two as the set needs, and at least 128, since the library checks a
    /// 128th of the set a step for pairs to drop. More than half of them taken (4096 pairs) and the set grows back
    /// to the library's own size by its own rule, to be made small again once empty. Growing makes a new array in
    /// the middle of a drive (96 KB from 4096 slots, when level 6 in traffic passed 2048 pairs), so the set keeps
    /// half the library's size.
    /// </summary>
    internal const int Slots = 8192;

    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly FieldInfo? SlotsField = PairsField?.FieldType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);

    private readonly DynamicTree tree;
    private readonly Array? small;

    internal SmallPairSet(World world)
    {
        tree = world.DynamicTree;
        if (SlotsField?.GetValue(PairsField!.GetValue(tree)) is Array slots && slots.GetType().GetElementType() is Type pair)
            small = Array.CreateInstance(pair, Slots);
    }

    /// <summary>Before a step: gives an empty set that has grown the small slots again (nothing to do on most steps).</summary>
    internal void Keep()
    {
        if (small == null) return;
        var (size, count) = tree.HashSetInfo;
        if (count != 0 || size <= Slots) return;
        // Only an empty set is given new slots: there is nothing to carry over. The small ones are cleared first,
        // as they still hold what was in them when the set last grew out of them.
        Array.Clear(small);
        SlotsField!.SetValue(PairsField!.GetValue(tree), small);
    }
}
