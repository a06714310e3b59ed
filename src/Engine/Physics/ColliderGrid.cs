namespace Huedasher.Engine;

/// <summary>
/// Registered colliders binned by their world bounds on a grid over X and Z, so a step or a query looks at
/// the colliders near it instead of every board of the level. A query returns a superset of the colliders
/// whose bounds touch its region, in world-list order, so callers keep the order (and the results) of a
/// scan over the whole list. Colliders that move or change shape are re-binned before the next query;
/// <see cref="Transform"/> reports moves of objects that carry one. Order inside a cell does not matter
/// (queries sort what they find), so each collider remembers its place in every cell it covers and leaves
/// by a swap with the cell's last entry: a level of many boards, even stacked on one spot, comes and goes
/// in time proportional to its size.
/// </summary>
internal sealed class ColliderGrid
{
    /// <summary>A collider in a cell, with which of its cells this is (its index in <see cref="Collider.CellSlots"/>).</summary>
    private readonly record struct Entry(Collider Collider, int Cell);

    /// <summary>About one board long: most boxes cover one to four cells.</summary>
    private const float CellSize = 8f;
    private const float InverseCell = 1f / CellSize;

    /// <summary>Bounds wider than this many cells on an axis (water sheets, huge triggers) go to a list every query reads.</summary>
    private const int MaxCellsPerAxis = 16;

    /// <summary>Room left in a cell when a collider joins the world, so bodies passing through never grow it.</summary>
    private const int CellSlack = 8;

    private readonly Dictionary<long, List<Entry>> cells = new();
    private readonly Stack<List<Entry>> spareCells = new();
    private readonly List<Collider> oversize = new();
    private readonly List<GameObject> moved = new();
    private int[] found = new int[64];
    private int foundCount;
    private int stamp;

    /// <summary>Cell and oversize entries written, cleared or moved so far (linearity checks).</summary>
    internal long Work;

    /// <summary>Adds a collider that has just joined the world.</summary>
    public void Add(Collider c)
    {
        c.GameObject.RegisteredColliders++;
        Bin(c, CellSlack);
    }

    /// <summary>Removes a collider that is leaving the world.</summary>
    public void Remove(Collider c)
    {
        c.GameObject.RegisteredColliders--;
        Unbin(c);
    }

    /// <summary>Called by a transform that changed; its colliders are re-binned before the next query.</summary>
    public void NoteMoved(GameObject go)
    {
        if (go.ColliderMoveQueued) return;
        go.ColliderMoveQueued = true;
        moved.Add(go);
    }

    /// <summary>A collider's own shape changed (size, centre).</summary>
    public void NoteReshaped(Collider c)
    {
        if (c.Binned) NoteMoved(c.GameObject);
    }

    private void Flush()
    {
        if (moved.Count == 0) return;
        for (int i = 0; i < moved.Count; i++)
        {
            var go = moved[i];
            go.ColliderMoveQueued = false;
            var list = go.ComponentList;
            for (int k = 0; k < list.Count; k++)
                if (list[k] is Collider { Binned: true } c) Rebin(c);
        }
        moved.Clear();
    }

    /// <summary>
    /// World-list indices of the colliders whose cells meet <paramref name="region"/>'s, in ascending order.
    /// The span is overwritten by the next call.
    /// </summary>
    public ReadOnlySpan<int> Query(Bounds region)
    {
        Flush();
        foundCount = 0;
        if (++stamp == int.MaxValue) ResetStamps();
        for (int i = 0; i < oversize.Count; i++) Take(oversize[i]);
        if (CellRange(region, out int x0, out int z0, out int x1, out int z1))
        {
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!cells.TryGetValue(Key(x, z), out var cell)) continue;
                    for (int i = 0; i < cell.Count; i++) Take(cell[i].Collider);
                }
        }
        else
        {
            // A region too large (or not finite) to walk cell by cell: every binned collider.
            foreach (var cell in cells.Values)
                for (int i = 0; i < cell.Count; i++) Take(cell[i].Collider);
        }
        var span = found.AsSpan(0, foundCount);
        span.Sort();
        return span;
    }

    private void Take(Collider c)
    {
        if (c.QueryStamp == stamp) return;
        c.QueryStamp = stamp;
        if (foundCount == found.Length) Array.Resize(ref found, foundCount * 2);
        found[foundCount++] = c.WorldIndex;
    }

    private void ResetStamps()
    {
        foreach (var cell in cells.Values)
            for (int i = 0; i < cell.Count; i++) cell[i].Collider.QueryStamp = 0;
        for (int i = 0; i < oversize.Count; i++) oversize[i].QueryStamp = 0;
        stamp = 1;
    }

    private void Rebin(Collider c)
    {
        var b = c.WorldBounds;
        bool fits = CellRange(b, out int x0, out int z0, out int x1, out int z1);
        if (fits && !c.InOversize && x0 == c.CellX0 && z0 == c.CellZ0 && x1 == c.CellX1 && z1 == c.CellZ1) return;
        if (!fits && c.InOversize) return;
        Unbin(c);
        Bin(c, 0);
    }

    private void Bin(Collider c, int slack)
    {
        c.Binned = true;
        if (!CellRange(c.WorldBounds, out int x0, out int z0, out int x1, out int z1))
        {
            c.InOversize = true;
            c.OversizeSlot = oversize.Count;
            oversize.Add(c);
            Work++;
            return;
        }
        c.InOversize = false;
        c.CellX0 = x0; c.CellZ0 = z0; c.CellX1 = x1; c.CellZ1 = z1;
        // Grown to the most cells this collider ever covered, so a body crossing cells stops allocating.
        int covered = (x1 - x0 + 1) * (z1 - z0 + 1);
        if (c.CellSlots.Length < covered) c.CellSlots = new int[Math.Max(covered, 4)];
        int k = 0;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++, k++)
            {
                long key = Key(x, z);
                if (!cells.TryGetValue(key, out var cell))
                {
                    cell = spareCells.Count > 0 ? spareCells.Pop() : new List<Entry>(4);
                    cells.Add(key, cell);
                }
                c.CellSlots[k] = cell.Count;
                cell.Add(new Entry(c, k));
                Work++;
                // Doubling keeps a crowded cell's growth linear; the slack spares bodies passing through.
                if (cell.Capacity - cell.Count < slack)
                {
                    cell.Capacity = Math.Max(cell.Count + 2 * slack, cell.Capacity * 2);
                    Work += cell.Count;
                }
            }
    }

    private void Unbin(Collider c)
    {
        if (!c.Binned) return;
        c.Binned = false;
        if (c.InOversize)
        {
            int last = oversize.Count - 1;
            var moved = oversize[last];
            oversize[c.OversizeSlot] = moved;
            moved.OversizeSlot = c.OversizeSlot;
            oversize.RemoveAt(last);
            c.InOversize = false;
            Work++;
            return;
        }
        int k = 0;
        for (int x = c.CellX0; x <= c.CellX1; x++)
            for (int z = c.CellZ0; z <= c.CellZ1; z++, k++)
            {
                long key = Key(x, z);
                if (!cells.TryGetValue(key, out var cell)) continue;
                int at = c.CellSlots[k], last = cell.Count - 1;
                var moved = cell[last];
                cell[at] = moved;
                moved.Collider.CellSlots[moved.Cell] = at;
                cell.RemoveAt(last);
                Work++;
                if (cell.Count > 0) continue;
                cells.Remove(key);
                spareCells.Push(cell);
            }
    }

    /// <summary>Cells covered by <paramref name="b"/>, inclusive on both ends like <see cref="Bounds.Intersects"/>; false when too wide or not finite.</summary>
    private static bool CellRange(in Bounds b, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = z0 = x1 = z1 = 0;
        var min = b.Min;
        var max = b.Max;
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Z) || !float.IsFinite(max.X) || !float.IsFinite(max.Z)) return false;
        float fx0 = MathF.Floor(min.X * InverseCell), fz0 = MathF.Floor(min.Z * InverseCell);
        float fx1 = MathF.Floor(max.X * InverseCell), fz1 = MathF.Floor(max.Z * InverseCell);
        if (fx1 - fx0 >= MaxCellsPerAxis || fz1 - fz0 >= MaxCellsPerAxis) return false;
        if (MathF.Abs(fx0) > 1e9f || MathF.Abs(fz0) > 1e9f || MathF.Abs(fx1) > 1e9f || MathF.Abs(fz1) > 1e9f) return false;
        x0 = (int)fx0; z0 = (int)fz0; x1 = (int)fx1; z1 = (int)fz1;
        return true;
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
