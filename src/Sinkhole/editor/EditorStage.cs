using System.Collections.Immutable;
using System.Numerics;
using Sinkhole.Game;
using Sinkhole.Scenes;
using Sinkhole.StageFormat;

namespace Sinkhole.Editor;

/// <summary>
/// The layout being edited: its blocks, the selection, and every change kept as a whole earlier layout so undo and
/// redo go back and forth without limit. Positions are snapped to <see cref="Snap"/> unless a call asks for free
/// placement, kept on the platform's floor, and stacked: a block lands on the highest block top under its centre.
/// Scales and headings stay within what the game's stage reader accepts.
/// </summary>
public sealed class EditorStage
{
    public const float Snap = 0.05f;
    public const float DefaultSide = 0.16f;
    public const float TurnStep = 15f;
    public const float ScaleStep = 1.1f;

    private readonly List<(ImmutableArray<EditorBlock> Blocks, string Action)> _undo = [];
    private readonly List<(ImmutableArray<EditorBlock> Blocks, string Action)> _redo = [];
    private readonly SortedSet<int> _selection = [];

    public EditorStage(IEnumerable<EditorBlock>? blocks = null) => Blocks = blocks?.ToImmutableArray() ?? [];

    public ImmutableArray<EditorBlock> Blocks { get; private set; }

    /// <summary>Indices into <see cref="Blocks"/>, in order.</summary>
    public IReadOnlyCollection<int> Selection => _selection;

    /// <summary>Raised after every change with its <see cref="EditorAction"/>.</summary>
    public event Action<string>? Changed;

    /// <summary>Why the last refused change was refused (the block cap), for the editor's message line.</summary>
    public string? Refusal { get; private set; }

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;
    public int Targets => Blocks.Count(b => b.Target);
    public int Forbidden => Blocks.Length - Targets;

    /// <summary>Blocks whose centre lies beyond the platform's playing area (only a file can put them there): they fall off when played.</summary>
    public int OffPlatform => Blocks.Count(b => !OnPlatform(b.Position));

    public static bool OnPlatform(Vector3 position) =>
        MathF.Abs(position.X) <= PlatformLayout.HalfWidth && position.Z >= PlatformLayout.NearZ && position.Z <= PlatformLayout.FarZ;

    /// <summary>True when the layout differs from the one last saved or loaded.</summary>
    public bool Dirty { get; private set; }

    public void MarkSaved() => Dirty = false;

    /// <summary>A new block's scale: the capsule's mesh is half as wide, so it starts twice as tall.</summary>
    public static Vector3 DefaultScale(char shape) => shape == 'P' ? new Vector3(2f * DefaultSide) : new Vector3(DefaultSide);

    /// <summary>Places a new block with its centre over (x, z), on the floor or on the blocks there, and selects it.</summary>
    public bool Place(char shape, bool target, float x, float z, bool free = false) =>
        Place(new EditorBlock(shape, target, DefaultScale(shape), default, 0f), x, z, free);

    public bool Place(EditorBlock block, float x, float z, bool free = false)
    {
        if (!Room(1))
            return false;
        Vector2 at = OnFloor(x, z, free);
        float y = SupportAt(at.X, at.Y, Blocks) + block.Scale.Y / 2f;
        if (y > StageTextReader.MaxOffset)
        {
            // The stage reader skips a block placed higher than this.
            Refusal = $"A block stands at most {StageTextReader.MaxOffset} above the floor.";
            return false;
        }
        Commit(Blocks.Add(block with { Position = new Vector3(at.X, y, at.Y) }), EditorAction.Place, [Blocks.Length]);
        return true;
    }

    /// <summary>Moves the blocks by a floor offset (each one settling on whatever is under its new centre).</summary>
    public bool Move(IReadOnlyCollection<int> which, float dx, float dz, bool free = false)
    {
        if (which.Count == 0)
            return false;
        var moved = new HashSet<int>(which);
        var others = new FootprintGrid(Blocks.Length);
        for (int i = 0; i < Blocks.Length; i++)
        {
            if (!moved.Contains(i))
                others.Add(Blocks[i]);
        }
        ImmutableArray<EditorBlock>.Builder next = Blocks.ToBuilder();
        // Lower blocks first, so a moved tower keeps its order and restacks on itself.
        foreach (int i in which.OrderBy(i => Blocks[i].Position.Y))
        {
            EditorBlock b = next[i];
            Vector2 at = OnFloor(b.Position.X + dx, b.Position.Z + dz, free);
            float y = others.SupportAt(at.X, at.Y) + b.Scale.Y / 2f;
            next[i] = b with { Position = new Vector3(at.X, y, at.Y) };
            others.Add(next[i]);
        }
        ImmutableArray<EditorBlock> result = TowerSettling.Settle(Blocks, next.ToImmutable(), Same(Blocks.Length), moved);
        if (result.SequenceEqual(Blocks))
            return false;
        Commit(result, EditorAction.Move);
        return true;
    }

    /// <summary>Turns each block about its own centre by <paramref name="degrees"/>, kept within 0 to 360.</summary>
    public bool Turn(IReadOnlyCollection<int> which, float degrees)
    {
        if (which.Count == 0 || degrees == 0f)
            return false;
        ImmutableArray<EditorBlock>.Builder next = Blocks.ToBuilder();
        foreach (int i in which)
        {
            float h = (next[i].Heading + degrees) % 360f;
            next[i] = next[i] with { Heading = h < 0f ? h + 360f : h };
        }
        Commit(next.ToImmutable(), EditorAction.Turn);
        return true;
    }

    /// <summary>Scales each block by <paramref name="factor"/> on every axis, within the reader's range; it stays on what it stood on.</summary>
    public bool Scale(IReadOnlyCollection<int> which, float factor)
    {
        if (which.Count == 0)
            return false;
        ImmutableArray<EditorBlock>.Builder next = Blocks.ToBuilder();
        bool changed = false;
        foreach (int i in which)
        {
            EditorBlock b = next[i];
            Vector3 s = Vector3.Clamp(b.Scale * factor, new Vector3(StageTextReader.MinScale), new Vector3(StageTextReader.MaxScale));
            s = new Vector3(Round(s.X, 1000f), Round(s.Y, 1000f), Round(s.Z, 1000f));
            if (s == b.Scale)
                continue;
            float bottom = b.Position.Y - b.Scale.Y / 2f;
            next[i] = b with { Scale = s, Position = b.Position with { Y = bottom + s.Y / 2f } };
            changed = true;
        }
        if (!changed)
            return false;
        Commit(TowerSettling.Settle(Blocks, next.ToImmutable(), Same(Blocks.Length), new HashSet<int>(which)), EditorAction.Scale);
        return true;
    }

    public bool Delete(IReadOnlyCollection<int> which)
    {
        if (which.Count == 0)
            return false;
        var gone = new HashSet<int>(which);
        int[] index = new int[Blocks.Length];
        for (int i = 0, kept = 0; i < Blocks.Length; i++)
            index[i] = gone.Contains(i) ? -1 : kept++;
        ImmutableArray<EditorBlock> left = [.. Blocks.Where((_, i) => !gone.Contains(i))];
        Commit(TowerSettling.Settle(Blocks, left, index, gone), EditorAction.Delete, []);
        return true;
    }

    /// <summary>Copies the blocks one snap step aside and selects the copies (a place, as far as undo is concerned).</summary>
    public bool Duplicate(IReadOnlyCollection<int> which)
    {
        if (which.Count == 0 || !Room(which.Count))
            return false;
        const float Aside = 4 * Snap;
        ImmutableArray<EditorBlock>.Builder next = Blocks.ToBuilder();
        var copies = new List<int>();
        foreach (int i in which)
        {
            EditorBlock b = Blocks[i];
            Vector2 at = OnFloor(b.Position.X + Aside, b.Position.Z, free: true);
            float y = SupportAt(at.X, at.Y, next) + b.Scale.Y / 2f;
            next.Add(b with { Position = new Vector3(at.X, y, at.Y) });
            copies.Add(next.Count - 1);
        }
        Commit(next.ToImmutable(), EditorAction.Place, copies);
        return true;
    }

    public bool Undo() => Step(_undo, _redo, EditorAction.Undo);

    public bool Redo() => Step(_redo, _undo, EditorAction.Redo);

    public void Select(IEnumerable<int> which)
    {
        _selection.Clear();
        foreach (int i in which)
        {
            if (i >= 0 && i < Blocks.Length)
                _selection.Add(i);
        }
    }

    /// <summary>The topmost block whose footprint covers (x, z), or -1.</summary>
    public int BlockAt(float x, float z)
    {
        int best = -1;
        for (int i = 0; i < Blocks.Length; i++)
        {
            if (Blocks[i].Covers(x, z) && (best < 0 || Blocks[i].Top > Blocks[best].Top))
                best = i;
        }
        return best;
    }

    /// <summary>The blocks whose centre lies in the floor rectangle between two corners.</summary>
    public List<int> BlocksIn(Vector2 a, Vector2 b)
    {
        Vector2 min = Vector2.Min(a, b), max = Vector2.Max(a, b);
        var found = new List<int>();
        for (int i = 0; i < Blocks.Length; i++)
        {
            Vector3 p = Blocks[i].Position;
            if (p.X >= min.X && p.X <= max.X && p.Z >= min.Y && p.Z <= max.Y)
                found.Add(i);
        }
        return found;
    }

    /// <summary>Height of the highest block top over (x, z) among <paramref name="blocks"/>; 0 on the bare floor.</summary>
    public static float SupportAt(float x, float z, IEnumerable<EditorBlock> blocks)
    {
        float top = 0f;
        foreach (EditorBlock b in blocks)
        {
            if (b.Covers(x, z))
                top = MathF.Max(top, b.Top);
        }
        return top;
    }

    /// <summary>(x, z) snapped (unless free) and kept on the platform's floor.</summary>
    public static Vector2 OnFloor(float x, float z, bool free)
    {
        if (!free)
        {
            x = MathF.Round(x / Snap) * Snap;
            z = MathF.Round(z / Snap) * Snap;
        }
        x = Math.Clamp(x, -PlatformLayout.HalfWidth, PlatformLayout.HalfWidth);
        z = Math.Clamp(z, PlatformLayout.NearZ, PlatformLayout.FarZ);
        return new Vector2(Round(x, 10000f), Round(z, 10000f));
    }

    private static int[] Same(int count) => [.. Enumerable.Range(0, count)];

    private static float Round(float v, float per) => MathF.Round(v * per) / per;

    private bool Room(int more)
    {
        if (Blocks.Length + more <= StageTextReader.MaxRecords)
        {
            Refusal = null;
            return true;
        }
        Refusal = $"A stage holds at most {StageTextReader.MaxRecords} blocks.";
        return false;
    }

    private void Commit(ImmutableArray<EditorBlock> next, string action, IEnumerable<int>? select = null)
    {
        _undo.Add((Blocks, action));
        _redo.Clear();
        Blocks = next;
        if (select is not null)
            Select(select);
        Dirty = true;
        Refusal = null;
        Changed?.Invoke(action);
    }

    private bool Step(List<(ImmutableArray<EditorBlock> Blocks, string Action)> from, List<(ImmutableArray<EditorBlock> Blocks, string Action)> to, string action)
    {
        if (from.Count == 0)
            return false;
        (ImmutableArray<EditorBlock> blocks, string what) = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add((Blocks, what));
        Blocks = blocks;
        _selection.RemoveWhere(i => i >= Blocks.Length);
        Dirty = true;
        Changed?.Invoke(action);
        return true;
    }
}
