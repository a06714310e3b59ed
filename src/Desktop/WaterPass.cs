using System.Numerics;
using Huedasher.Engine;
using Raylib_cs;
using EngineMaterial = Huedasher.Engine.Material;

namespace Huedasher.Desktop;

/// <summary>
/// Mirrored water: the opaque scene near the eye reflected in each water plane, softened into the water's
/// colour with depth, then the plane itself as a rippled, see-through sheet. The eye is above the plane, so
/// everything above it lies in front of the sheet and everything mirrored behind it: no extra depth work.
/// The images are drawn after the meshes wholly above the water (<see cref="DrawReflections"/>), so what
/// those cover of them fails the depth test before it is shaded, and the sheets after the images
/// (<see cref="DrawSheets"/>), so the sea is not shaded under those meshes either. A sea that reaches the
/// horizon is laid around the eye out to the far clip; the window's clear colour (the sky's horizon colour)
/// shows through it, more so across the sea, as the sky would on real water.
/// </summary>
public sealed class WaterPass
{
    /// <summary>How far from the eye mirrored objects are drawn; the water hides the rest in its tint.</summary>
    private const float ReflectionRange = 40f;

    /// <summary>Depth below the water of the floor that closes a bounded reflection.</summary>
    private const float ReflectionDepth = 30f;

    /// <summary>Mirrored objects fade into the water's colour over this distance from the eye.</summary>
    private static readonly Vector2 MirrorFog = new(12f, 70f);

    private readonly EngineMaterial sheet = new() { Name = "water_sheet", Transparent = true, Glossiness = 0.9f };
    private readonly EngineMaterial floor = new() { Name = "water_floor", Unlit = true };
    private readonly List<(PlanarReflection Water, Matrix4x4 Plane)> sheets = new(4);

    /// <summary>Height of the highest water sheet of this frame; below every mesh when there is none.</summary>
    public float SurfaceHeight { get; private set; } = float.NegativeInfinity;

    /// <summary>Finds this frame's water planes the eye is above, for <see cref="DrawReflections"/> and <see cref="DrawSheets"/>.</summary>
    public void FindSheets(RenderWorld world, Vector3 eye, float farClip)
    {
        sheets.Clear();
        SurfaceHeight = float.NegativeInfinity;
        var reflections = world.Reflections;
        for (int k = 0; k < reflections.Count; k++)
        {
            var water = reflections[k];
            if (!water.IsActiveAndEnabled || eye.Y <= water.Height) continue;
            Matrix4x4 plane;
            if (water.ReachesHorizon)
            {
                // Around the eye, so the sea never ends inside the far clip, however the camera turns.
                float reach = farClip * 2f;
                plane = Matrix4x4.CreateScale(reach, 1f, reach) * Matrix4x4.CreateTranslation(eye.X, water.Height, eye.Z);
            }
            else
            {
                var size = water.Transform.LossyScale;
                plane = Matrix4x4.CreateScale(size.X, 1f, size.Z) * Matrix4x4.CreateTranslation(water.Transform.Position);
            }
            sheets.Add((water, plane));
            SurfaceHeight = MathF.Max(SurfaceHeight, water.Height);
        }
    }

    /// <summary>
    /// Draws the mirror image in every plane <see cref="FindSheets"/> found; returns the number of mirrored
    /// meshes. Drawn after the meshes above the water, whatever of the image they cover is never shaded.
    /// </summary>
    public int DrawReflections(RenderWorld world, in CameraPose pose, in ViewVolume view, MeshDrawer drawer, in FogState fog, float time)
    {
        int drawn = 0;
        var eye = pose.Eye;
        for (int k = 0; k < sheets.Count; k++)
        {
            var water = sheets[k].Water;
            if (!water.ReachesHorizon)
            {
                // The deep floor the reflection sits on, so the sky never shows through the sheet.
                var size = water.Transform.LossyScale;
                floor.Color = (water.Tint * new Engine.Color(0.45f, 0.45f, 0.45f)).WithAlpha(1f);
                var floorAt = water.Transform.Position - new Vector3(0f, ReflectionDepth, 0f);
                drawer.Draw(PrimitiveMesh.Plane, floor, Matrix4x4.CreateScale(size.X * 4f, 1f, size.Z * 4f) * Matrix4x4.CreateTranslation(floorAt), Engine.Color.Clear);
            }
            drawer.SetFog(true, DisplaySpace.Rgb(water.Tint), MirrorFog);
            drawer.Reflecting = true;
            drawn += DrawMirrored(world, water, eye, view, drawer, time);
            drawer.Reflecting = false;
            fog.Apply(drawer);
        }
        return drawn;
    }

    /// <summary>The see-through sheets of the planes <see cref="FindSheets"/> found, over their mirror images.</summary>
    public void DrawSheets(MeshDrawer drawer)
    {
        for (int k = 0; k < sheets.Count; k++)
        {
            var (water, plane) = sheets[k];
            sheet.Color = SheetColour(water);
            sheet.Emission = water.Tint * new Engine.Color(0.25f, 0.25f, 0.25f);
            drawer.DrawWater(sheet, plane);
            Rlgl.DrawRenderBatchActive();
            water.MarkRendered();
        }
        sheets.Clear();
    }

    /// <summary>The see-through sheet's colour: the more the water reflects, the more of what lies below shows.</summary>
    public static Engine.Color SheetColour(PlanarReflection water) => water.Tint.WithAlpha(1f - water.Strength * 0.85f);

    /// <summary>Whether the water shows a mirror image of the renderer: opaque, on a reflected layer, above the water and near the eye.</summary>
    public static bool Mirrors(PlanarReflection water, MeshRenderer r, EngineMaterial? m, Vector3 eye)
    {
        if ((water.ReflectLayers & (1 << r.GameObject.Layer)) == 0) return false;
        var pos = r.Transform.Position;
        if (pos.Y < water.Height || Vector3.DistanceSquared(pos, eye) > ReflectionRange * ReflectionRange) return false;
        m ??= SceneRenderer.Fallback;
        return !(m.Transparent || m.Additive || m.Color.A < 1f);
    }

    private static int DrawMirrored(RenderWorld world, PlanarReflection water, Vector3 eye, in ViewVolume view, MeshDrawer drawer, float time)
    {
        int drawn = 0;
        var mirror = water.ReflectionMatrix;
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!drawer.Has(r.Mesh)) continue;
            var m = r.GetMaterial() ?? SceneRenderer.Fallback;
            if (!Mirrors(water, r, m, eye)) continue;
            var at = SceneRenderer.PoseOf(r, time) * mirror;
            if (!view.MayShow(at)) continue;
            drawer.Draw(r.Mesh, m, at, Engine.Color.Clear);
            drawn++;
        }
        return drawn;
    }
}

/// <summary>The frame's distance fog, handed back to the shader after a pass that used its own.</summary>
public readonly record struct FogState(bool On, Vector3 Colour, Vector2 Range)
{
    public void Apply(MeshDrawer drawer) => drawer.SetFog(On, Colour, Range);
}
