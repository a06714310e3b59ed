/*
 * Checks the step from the game's matrices, points and colours to raylib's, where x is mirrored.
 * System.Numerics keeps translation in M41..M43 and raylib in M14..M34, so tests that push a point
 * through a converted matrix transpose it back first, as Vector3.Transform expects the former.
 */
using System.Numerics;
using Raylib_cs;

namespace Huedasher.Desktop.Tests;

public class DisplaySpaceTests
{
    [Theory]
    [InlineData(2f, 3f, 4f)]
    [InlineData(-1.5f, 0f, 10f)]
    public void Translation_lands_where_raylib_expects_it_mirrored_in_x(float x, float y, float z)
    {
        // Raymath builds matrices in raylib's own layout (translation in M14..M34); ours must match it,
        // with the X axis flipped by the mirror.
        var ours = DisplaySpace.ToRaylib(Matrix4x4.Identity, Matrix4x4.CreateTranslation(x, y, z));
        var expected = Raymath.MatrixTranslate(-x, y, z);
        expected.M11 = -1f;
        Assert.Equal(expected, ours);
    }

    [Fact]
    public void Mesh_local_matrix_applies_before_the_world_matrix()
    {
        // The numbers tell the two orders apart: the origin goes to y -0.5, then -1 when scaled;
        // with the world matrix first, y would end at -0.5.
        var local = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        var world = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(1f, 0f, 0f);
        var m = Matrix4x4.Transpose(DisplaySpace.ToRaylib(local, world));
        // Mesh origin: lifted down by half, scaled by 2, moved to x = 1, then mirrored.
        Assert.Equal(new Vector3(-1f, -1f, 0f), Vector3.Transform(Vector3.Zero, m));
    }

    [Fact]
    public void A_point_on_the_right_maps_to_negative_display_x()
    {
        var m = Matrix4x4.Transpose(DisplaySpace.ToRaylib(Matrix4x4.Identity, Matrix4x4.Identity));
        Assert.Equal(new Vector3(-1f, 0f, 0f), Vector3.Transform(Vector3.UnitX, m));
        Assert.Equal(new Vector3(-3f, 2f, 1f), DisplaySpace.MirrorPoint(new Vector3(3f, 2f, 1f)));
    }

    /// <summary>
    /// An odd number of negative factors flips the winding, an even number cancels out, and the
    /// rotation changes neither.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, false)]
    [InlineData(-1f, 1f, 1f, true)]
    [InlineData(-1f, -1f, 1f, false)]
    [InlineData(2f, 3f, -0.5f, true)]
    public void Negative_scale_is_detected_for_culling(float sx, float sy, float sz, bool mirrored) =>
        Assert.Equal(mirrored, DisplaySpace.IsMirrored(Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationY(0.7f)));

    [Fact]
    public void Colours_convert_to_bytes()
    {
        // Four different bytes, so swapped channels would show; alpha comes last.
        var c = DisplaySpace.ToRaylib(Engine.Color.FromHex("#FF4F9A80"));
        Assert.Equal((255, 0x4F, 0x9A, 0x80), (c.R, c.G, c.B, c.A));
    }
}
