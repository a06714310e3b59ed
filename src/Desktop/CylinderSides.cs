using System.Numerics;

namespace Huedasher.Desktop;

/// <summary>
/// Raylib builds a cylinder's side from eight rings of quads, stacked up its height. The side is straight,
/// so the rings in between carry nothing: positions and texture points grow linearly up the side, and the
/// normals of every inner ring are the same. Only the lowest and highest bands differ (their outer rings'
/// normals lean a little), so those two stay and the inner ones become one band from the second ring to
/// the one before last. Every point of the side keeps its position, normal and texture point, so the
/// picture stays the same, in 8 triangles a side where there were 18.
/// </summary>
public static class CylinderSides
{
    private const float Tolerance = 1e-4f;

    /// <summary>The cylinder <paramref name="source"/> (a triangle list, Y up) with its inner bands merged; other shapes come back as they are.</summary>
    public static TriangleList Merge(in TriangleList source)
    {
        var p = source.Positions;
        var n = source.Normals;
        var t = source.Uvs;
        if (n.Length != p.Length || p.Length % 3 != 0) return source;
        var rings = RingHeights(p, n);
        if (rings.Count < 4) return source;
        float second = rings[1], third = rings[2], beforeLast = rings[^2];
        var onRing = CornersOnRings(source, rings);
        if (!InnerRingsAlike(source, onRing)) return source;

        var positions = new List<Vector3>(p.Length);
        var normals = new List<Vector3>(p.Length);
        var uvs = new List<Vector2>(t.Length);
        for (int i = 0; i < p.Length; i += 3)
        {
            if (!IsSide(n, i, 3))
            {
                Keep(source, i, positions, normals, uvs);
                continue;
            }
            float low = MathF.Min(p[i].Y, MathF.Min(p[i + 1].Y, p[i + 2].Y));
            if (Near(low, rings[0]) || Near(low, beforeLast))
            {
                Keep(source, i, positions, normals, uvs);
                continue;
            }
            // Inner bands other than the first one above the lowest are covered by the stretched one.
            if (!Near(low, second)) continue;
            for (int c = i; c < i + 3; c++)
            {
                int from = Near(p[c].Y, third) ? Above(source, c, onRing[^2]) : c;
                if (from < 0) return source;
                positions.Add(p[from]);
                normals.Add(n[from]);
                if (t.Length > 0) uvs.Add(t[from]);
            }
        }
        return new TriangleList(positions.ToArray(), normals.ToArray(), uvs.ToArray());
    }

    /// <summary>Whether every inner ring's corner has the normal and texture column of the one on the second ring below it, and its texture row follows its height.</summary>
    private static bool InnerRingsAlike(in TriangleList source, List<int>[] onRing)
    {
        var p = source.Positions;
        var t = source.Uvs;
        for (int ring = 2; ring < onRing.Length - 1; ring++)
        {
            foreach (int c in onRing[ring])
            {
                int below = Above(source, c, onRing[1]);
                if (below < 0) return false;
                if (t.Length == 0) continue;
                // The texture row runs linearly up the side, so the stretched band interpolates it as the rings did.
                int top = Above(source, c, onRing[^2]);
                if (top < 0) return false;
                float along = (p[c].Y - p[below].Y) / (p[top].Y - p[below].Y);
                if (!Near(t[c].X, t[below].X + (t[top].X - t[below].X) * along)) return false;
            }
        }
        return true;
    }

    /// <summary>The heights of the side's rings, lowest first.</summary>
    private static List<float> RingHeights(Vector3[] p, Vector3[] n)
    {
        var heights = new List<float>();
        for (int i = 0; i < p.Length; i++)
        {
            if (!IsSide(n, i, 1)) continue;
            float y = p[i].Y;
            bool known = false;
            foreach (var h in heights) known |= Near(h, y);
            if (!known) heights.Add(y);
        }
        heights.Sort();
        return heights;
    }

    /// <summary>The side's corners on each ring, lowest ring first.</summary>
    private static List<int>[] CornersOnRings(in TriangleList source, List<float> rings)
    {
        var p = source.Positions;
        var onRing = new List<int>[rings.Count];
        for (int k = 0; k < onRing.Length; k++) onRing[k] = new List<int>();
        for (int c = 0; c < p.Length; c++)
        {
            if (!IsSide(source.Normals, c, 1)) continue;
            for (int k = 0; k < rings.Count; k++)
            {
                if (!Near(p[c].Y, rings[k])) continue;
                onRing[k].Add(c);
                break;
            }
        }
        return onRing;
    }

    /// <summary>The corner of <paramref name="ring"/> straight above or below <paramref name="corner"/>: same place round the side, same normal, same texture column.</summary>
    private static int Above(in TriangleList source, int corner, List<int> ring)
    {
        var p = source.Positions;
        var n = source.Normals;
        var t = source.Uvs;
        foreach (int k in ring)
        {
            if (!Near(p[k].X, p[corner].X) || !Near(p[k].Z, p[corner].Z)) continue;
            if (Vector3.DistanceSquared(n[k], n[corner]) > Tolerance * Tolerance) continue;
            if (t.Length > 0 && !Near(t[k].Y, t[corner].Y)) continue;
            return k;
        }
        return -1;
    }

    private static bool IsSide(Vector3[] n, int first, int count)
    {
        for (int c = first; c < first + count; c++)
            if (MathF.Abs(n[c].Y) > 0.5f) return false;
        return true;
    }

    private static void Keep(in TriangleList source, int first, List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs)
    {
        for (int c = first; c < first + 3; c++)
        {
            positions.Add(source.Positions[c]);
            normals.Add(source.Normals[c]);
            if (source.Uvs.Length > 0) uvs.Add(source.Uvs[c]);
        }
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= Tolerance;
}
