using System.Collections.Immutable;

namespace Sinkhole.Editor;

/// <summary>
/// Keeps towers standing after a change under them: a block that rested on a block that was moved away, taken
/// away, scaled or itself settled comes down onto what is now under it, or up onto a grown block, so a saved stage
/// holds no block floating in the air or sunk into another. Blocks nothing changed under keep their height.
/// </summary>
public static class TowerSettling
{
    /// <summary>Heights this close count as one resting on the other.</summary>
    public const float Touch = 1e-3f;

    /// <param name="before">The layout before the change.</param>
    /// <param name="after">The layout after it.</param>
    /// <param name="afterIndex">For each block of <paramref name="before"/>, its index in <paramref name="after"/>, or -1 when it was taken away.</param>
    /// <param name="changed">Indices in <paramref name="before"/> of the blocks the change moved or resized.</param>
    public static ImmutableArray<EditorBlock> Settle(ImmutableArray<EditorBlock> before, ImmutableArray<EditorBlock> after, int[] afterIndex, IReadOnlySet<int> changed)
    {
        ImmutableArray<EditorBlock>.Builder next = after.ToBuilder();
        // Only what rested on a shifted block is looked at again, so a change under one tower costs little.
        var shifted = new List<int>(changed);
        foreach (int j in Enumerable.Range(0, before.Length).OrderBy(i => Bottom(before[i])))
        {
            EditorBlock b = before[j];
            float bottom = Bottom(b);
            if (bottom <= Touch || changed.Contains(j) || afterIndex[j] < 0)
                continue;
            bool restedOnShifted = false;
            float support = 0f;
            foreach (int k in shifted)
            {
                if (MathF.Abs(before[k].Top - bottom) > Touch || !before[k].Covers(b.Position.X, b.Position.Z))
                    continue;
                restedOnShifted = true;
                // A block it stood on that is still under it holds it at its new top, grown or shrunk.
                if (afterIndex[k] >= 0 && next[afterIndex[k]].Covers(b.Position.X, b.Position.Z))
                    support = MathF.Max(support, next[afterIndex[k]].Top);
            }
            if (!restedOnShifted)
                continue;
            // Otherwise it comes down onto the highest top below it.
            for (int i = 0; i < next.Count; i++)
            {
                if (i != afterIndex[j] && next[i].Top <= bottom + Touch && next[i].Covers(b.Position.X, b.Position.Z))
                    support = MathF.Max(support, next[i].Top);
            }
            EditorBlock now = next[afterIndex[j]];
            float y = support + now.Scale.Y / 2f;
            if (MathF.Abs(y - now.Position.Y) <= Touch / 10f)
                continue;
            next[afterIndex[j]] = now with { Position = now.Position with { Y = y } };
            shifted.Add(j);
        }
        return next.ToImmutable();
    }

    private static float Bottom(EditorBlock b) => b.Position.Y - b.Scale.Y / 2f;
}
