using System.Numerics;
using Huedasher.Engine;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>
/// The sky behind the 3D view. A gradient sky runs from its top colour at the top of the window down to its
/// horizon colour exactly where the camera sees the horizon; below that line the window is cleared to the
/// horizon colour, which is also the colour distance fog fades the world into, so sea and sky meet without
/// a seam whatever the window's shape. A sky picture is stretched over the window.
/// </summary>
public static class SkyBackdrop
{
    public static void Draw(RenderSettings settings, Engine.Camera? cam, TextureCache textures, in CameraPose pose, int width, int height)
    {
        var sky = settings.Skybox;
        var skyTexture = sky?.Texture != null ? textures.Get(sky.Texture) : default;
        if (skyTexture.Id != 0)
        {
            Raylib.ClearBackground(DisplaySpace.ToRaylib(sky!.Emission.WithAlpha(1f)));
            Raylib.DrawTexturePro(skyTexture, new Rectangle(0f, 0f, skyTexture.Width, skyTexture.Height),
                new Rectangle(0f, 0f, width, height), Vector2.Zero, 0f, DisplaySpace.ToRaylib(sky.Color.WithAlpha(1f)));
            return;
        }
        if (sky == null)
        {
            var bg = cam?.BackgroundColor ?? new Engine.Color(0.19f, 0.3f, 0.47f);
            Raylib.ClearBackground(DisplaySpace.ToRaylib(bg.WithAlpha(1f)));
            return;
        }
        var horizonColour = DisplaySpace.ToRaylib(sky.Emission.WithAlpha(1f));
        Raylib.ClearBackground(horizonColour);
        float line = HorizonRow(pose, height);
        if (line <= 0f) return;
        int rows = (int)MathF.Ceiling(MathF.Min(line, height));
        Raylib.DrawRectangleGradientV(0, 0, width, rows, DisplaySpace.ToRaylib(sky.Color.WithAlpha(1f)), horizonColour);
    }

    /// <summary>
    /// The window row (from the top) where the horizon lies for this camera: the row a level direction along
    /// the view lands on. Past the bottom when the camera looks up; at or above 0 when it looks steeply down.
    /// </summary>
    public static float HorizonRow(in CameraPose pose, int height)
    {
        var level = new Vector3(pose.Forward.X, 0f, pose.Forward.Z);
        if (level.LengthSquared() < 1e-8f) return pose.Forward.Y < 0f ? 0f : height;
        level = Vector3.Normalize(level);
        float along = Vector3.Dot(level, pose.Forward);
        float up = Vector3.Dot(level, pose.Up);
        if (along <= 1e-4f) return pose.Forward.Y < 0f ? 0f : height;
        float tan = MathF.Tan(pose.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float ndc = up / along / tan;
        return (1f - ndc) * 0.5f * height;
    }
}

/// <summary>Where the camera is and where it looks, in world space.</summary>
public readonly record struct CameraPose(Vector3 Eye, Vector3 Forward, Vector3 Up, float FieldOfView);
