using System.Numerics;
using Huedasher.Engine;
using Raylib_cs;

namespace Huedasher.Desktop;

/// <summary>
/// Draws the world's particles after the transparent meshes: soft dots facing the eye, streaks stretched
/// along their motion (<see cref="ParticleSystem.LengthScale"/>), or small tumbling meshes when an effect is
/// not a billboard (confetti). Additive materials add their light. Depth is tested, never written, so soft
/// edges blend over each other.
/// </summary>
public sealed class ParticlePass
{
    private readonly List<ParticleSystem> systems = new(16);
    private readonly Texture2D dot;

    public ParticlePass(Texture2D dot) => this.dot = dot;

    public void Draw(Scene scene, Camera3D camera, in CameraPose pose, MeshDrawer meshes)
    {
        Collect(scene);
        if (systems.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // Streaks and tumbling confetti show either face.
        Rlgl.DisableBackfaceCulling();
        bool additive = false;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            var material = ps.GetMaterial();
            bool add = material?.Additive ?? false;
            if (add != additive)
            {
                Rlgl.DrawRenderBatchActive();
                if (add) Raylib.BeginBlendMode(BlendMode.Additive);
                else Raylib.EndBlendMode();
                additive = add;
            }
            var tint = material?.Color ?? Engine.Color.White;
            var alive = ps.Alive;
            if (!ps.Billboard)
            {
                DrawMeshes(ps, alive, material, tint, meshes);
                continue;
            }
            float stretch = ps.LengthScale;
            for (int i = 0; i < alive.Length; i++)
            {
                ref readonly var p = ref alive[i];
                var colour = DisplaySpace.ToRaylib(p.Color * tint);
                if (stretch > 0f && Streak(p, stretch, pose, colour)) continue;
                Raylib.DrawBillboard(camera, dot, DisplaySpace.MirrorPoint(p.Position), p.Size, colour);
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (additive) Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>A quad from the particle back along its motion across the view; false when it barely moves across it.</summary>
    private bool Streak(in Particle p, float stretch, in CameraPose pose, Raylib_cs.Color colour)
    {
        var toEye = Vector3.Normalize(pose.Eye - p.Position);
        var across = p.Velocity - Vector3.Dot(p.Velocity, toEye) * toEye;
        float speed = across.Length();
        float length = speed * stretch;
        if (length < p.Size * 0.5f) return false;
        var axis = across / speed;
        var side = Vector3.Normalize(Vector3.Cross(axis, toEye)) * (p.Size * 0.5f);
        var head = p.Position + axis * (p.Size * 0.5f);
        var tail = p.Position - axis * length;
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Vertex(head - side, 0f, 0f);
        Vertex(tail - side, 0f, 1f);
        Vertex(tail + side, 1f, 1f);
        Vertex(head + side, 1f, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        return true;
    }

    private static void Vertex(Vector3 world, float u, float v)
    {
        var d = DisplaySpace.MirrorPoint(world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    /// <summary>Each particle as its mesh, sized by the particle and tumbling about a slant of its own.</summary>
    private static void DrawMeshes(ParticleSystem ps, ReadOnlySpan<Particle> alive, Engine.Material? material, Engine.Color tint, MeshDrawer meshes)
    {
        Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < alive.Length; i++)
        {
            ref readonly var p = ref alive[i];
            var axis = Vector3.Normalize(new Vector3(MathF.Sin(i * 1.7f), 1f, MathF.Cos(i * 2.3f)));
            var pose = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateFromAxisAngle(axis, p.Rotation * MathUtil.Deg2Rad)
                * Matrix4x4.CreateTranslation(p.Position);
            meshes.DrawTinted(ps.Mesh, material, p.Color * tint, pose);
        }
        meshes.Flush();
    }

    private void Collect(Scene scene)
    {
        systems.Clear();
        var all = scene.Render.ParticleSystems;
        for (int i = 0; i < all.Count; i++)
        {
            // Effects under a canvas are screen sparkles: the UI pass draws them.
            var ps = all[i];
            if (ps.IsActiveAndEnabled && ps.Canvas == null && ps.Alive.Length > 0) systems.Add(ps);
        }
    }
}
