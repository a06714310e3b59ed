using System.Numerics;

namespace Huedasher.Desktop.Tests;

/// <summary>
/// Skipping unseen meshes must never skip one that shows: a camera at the run's usual pose (above and
/// behind, looking down the track along +Z) in a portrait window.
/// </summary>
public class ViewVolumeTests
{
    private static readonly CameraPose Pose = new(
        new Vector3(0f, 5.6f, -7.6f),
        Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 24f * MathF.PI / 180f)),
        Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 24f * MathF.PI / 180f)),
        60f);

    [Theory]
    // The runner's board ahead, a diamond on it, the finish far down the track.
    [InlineData(0f, -0.2f, 10f, 3f, 0.4f, 25f, true)]
    [InlineData(0f, 0.8f, 6f, 0.5f, 0.6f, 0.5f, true)]
    [InlineData(0f, 1.5f, 400f, 3f, 3f, 0.4f, true)]
    // A long board whose middle is behind the camera but which runs on under it into view.
    [InlineData(0f, -0.2f, -20f, 3f, 0.4f, 40f, true)]
    // A piece just outside the left edge of a portrait view, touching it, and far out to the side.
    [InlineData(-9f, 0f, 8f, 1f, 1f, 1f, false)]
    [InlineData(-5.8f, 0f, 8f, 1f, 1f, 1f, true)]
    [InlineData(60f, 0f, 10f, 3f, 0.4f, 8f, false)]
    // Behind the camera, past the far clip, and high above the view.
    [InlineData(0f, 0f, -30f, 3f, 0.4f, 8f, false)]
    [InlineData(0f, 0f, 560f, 3f, 0.4f, 8f, false)]
    [InlineData(0f, 40f, 10f, 3f, 0.4f, 8f, false)]
    public void A_mesh_is_drawn_when_any_part_of_it_may_be_in_view(float x, float y, float z, float sx, float sy, float sz, bool shows)
    {
        var view = new ViewVolume(Pose, 720f / 1280f, 0.1f, 500f);
        var world = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(x, y, z);
        Assert.Equal(shows, view.MayShow(world));
    }

    [Theory]
    // A diamond just inside the fog's end, one past it, and a long board that starts in the fog and ends past it.
    [InlineData(0f, 0.8f, 220f, 0.5f, 0.6f, 0.5f, true)]
    [InlineData(0f, 0.8f, 245f, 0.5f, 0.6f, 0.5f, false)]
    [InlineData(0f, -0.2f, 240f, 3f, 0.4f, 40f, true)]
    // Far off to the side within the fog's end along the view, but past it from the eye.
    [InlineData(120f, 0f, 210f, 3f, 0.4f, 8f, false)]
    public void With_fog_a_mesh_wholly_past_its_end_is_not_drawn(float x, float y, float z, float sx, float sy, float sz, bool shows)
    {
        var view = new ViewVolume(Pose, 720f / 1280f, 0.1f, 500f, fogEnd: 230f);
        var world = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(x, y, z);
        Assert.Equal(shows, view.MayShow(world));
    }
}
