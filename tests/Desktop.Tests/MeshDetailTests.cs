namespace Huedasher.Desktop.Tests;

/// <summary>
/// A round mesh drawn coarser as it shows smaller must keep its outline within half a pixel of the true
/// circle, and must not stay finer than it needs to (the software GL pays for every triangle).
/// </summary>
public class MeshDetailTests
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(6f)]
    [InlineData(8f)]
    [InlineData(14f)]
    [InlineData(20f)]
    [InlineData(35f)]
    [InlineData(50f)]
    [InlineData(58f)]
    public void The_chosen_detail_is_the_coarsest_whose_outline_stays_within_half_a_pixel(float radius)
    {
        int detail = PrimitiveMeshes.DetailFor(radius);

        Assert.True(Stray(radius, PrimitiveMeshes.SidesOf(detail)) <= PrimitiveMeshes.SilhouetteError,
            $"{PrimitiveMeshes.SidesOf(detail)} sides at {radius} px");
        if (detail > 0) Assert.True(Stray(radius, PrimitiveMeshes.SidesOf(detail - 1)) > PrimitiveMeshes.SilhouetteError);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(400f)]
    [InlineData(float.PositiveInfinity)]
    public void Past_the_coarse_meshes_reach_the_full_mesh_is_drawn(float radius) =>
        Assert.Equal(PrimitiveMeshes.Details - 1, PrimitiveMeshes.DetailFor(radius));

    [Fact]
    public void Each_detail_reaches_further_than_the_one_below_it()
    {
        for (int d = 1; d < PrimitiveMeshes.Details; d++)
        {
            Assert.True(PrimitiveMeshes.SidesOf(d) > PrimitiveMeshes.SidesOf(d - 1));
            Assert.True(PrimitiveMeshes.LargestRadiusOf(d) > PrimitiveMeshes.LargestRadiusOf(d - 1));
        }
    }

    // n sides inscribed in a circle of radius r fall short of it by r (1 − cos(π / n)) mid-side.
    private static float Stray(float radius, int sides) => radius * (1f - MathF.Cos(MathF.PI / sides));
}
