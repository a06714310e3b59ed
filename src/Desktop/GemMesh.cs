using System.Numerics;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>
/// A round-cut gem in the engine's unit size: a flat table on top, a crown of bezel and star facets down to
/// the girdle, and a two-tier pavilion to the culet point. Every facet has its own normal (flat shading),
/// so each one lights up or goes dark on its own as the gem turns.
/// </summary>
public static class GemMesh
{
    private const int Sides = 8;
    private const float Top = 0.5f, Girdle = 0.18f, PavilionRing = -0.12f, Culet = -0.5f;
    private const float TableRadius = 0.3f, GirdleRadius = 0.5f, PavilionRadius = 0.3f;

    // Table fan, crown bezels and stars, pavilion upper and lower tiers.
    private const int Triangles = Sides * (1 + 2 + 2 + 1);

    /// <summary>
    /// The uploaded gem. Its facets share their points (<see cref="MeshWeld.Faceted"/>), so it must be drawn
    /// through a program that takes the normal flat.
    /// </summary>
    public static Mesh Build() => MeshWeld.Upload(MeshWeld.Faceted(Facets()));

    /// <summary>The gem's facets, three corners each, every corner carrying its facet's normal.</summary>
    public static TriangleList Facets()
    {
        var v = new Vector3[Triangles * 3];
        var n = new Vector3[Triangles * 3];
        var uv = new Vector2[Triangles * 3];
        int at = 0;
        var tableMid = new Vector3(0f, Top, 0f);
        var culet = new Vector3(0f, Culet, 0f);
        for (int k = 0; k < Sides; k++)
        {
            var t0 = Ring(TableRadius, Top, k + 0.5f);
            var t1 = Ring(TableRadius, Top, k + 1.5f);
            var g0 = Ring(GirdleRadius, Girdle, k);
            var g1 = Ring(GirdleRadius, Girdle, k + 1);
            var p0 = Ring(PavilionRadius, PavilionRing, k + 0.5f);
            var p1 = Ring(PavilionRadius, PavilionRing, k + 1.5f);
            Facet(v, n, uv, ref at, tableMid, t0, t1);
            Facet(v, n, uv, ref at, t0, g0, g1);
            Facet(v, n, uv, ref at, g1, t1, t0);
            Facet(v, n, uv, ref at, g0, p0, g1);
            Facet(v, n, uv, ref at, g1, p0, p1);
            Facet(v, n, uv, ref at, p0, culet, p1);
        }
        return new TriangleList(v, n, uv);
    }

    private static Vector3 Ring(float radius, float y, float step)
    {
        float a = step * MathF.Tau / Sides;
        return new Vector3(radius * MathF.Cos(a), y, radius * MathF.Sin(a));
    }

    /// <summary>One flat facet, wound counter-clockwise seen from outside (raylib's front faces).</summary>
    private static void Facet(Span<Vector3> v, Span<Vector3> n, Span<Vector2> uv, ref int at, Vector3 a, Vector3 b, Vector3 c)
    {
        var normal = Vector3.Cross(b - a, c - a);
        var mid = (a + b + c) / 3f;
        // The gem is convex around its axis, so outward is away from the axis point at the facet's height.
        if (Vector3.Dot(normal, mid - new Vector3(0f, mid.Y * 0.2f, 0f)) < 0f)
        {
            (b, c) = (c, b);
            normal = -normal;
        }
        normal = Vector3.Normalize(normal);
        v[at] = a; v[at + 1] = b; v[at + 2] = c;
        n[at] = normal; n[at + 1] = normal; n[at + 2] = normal;
        uv[at] = new Vector2(0.5f + a.X, 0.5f + a.Z);
        uv[at + 1] = new Vector2(0.5f + b.X, 0.5f + b.Z);
        uv[at + 2] = new Vector2(0.5f + c.X, 0.5f + c.Z);
        at += 3;
    }
}
