using System.Numerics;

namespace Huedasher.Engine;

public sealed partial class UiSystem
{
    /// <summary>
    /// Fills <paramref name="output"/> (cleared first) with this frame's UI in draw order, in window pixels
    /// for the current <see cref="InputState.ScreenSize"/>. Fully transparent graphics and graphics wholly
    /// outside their clip are left out; a scroll view's children sit between a PushClip and a PopClip.
    /// Particle effects under a canvas add one <see cref="UiDrawKind.Particle"/> per live particle, after the
    /// graphics of their own object and before its children.
    /// </summary>
    public void BuildDrawList(List<UiDrawCommand> output)
    {
        output.Clear();
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!IsDrawnRoot(c)) continue;
            DrawNode(c.GameObject, RootState(c), output);
        }
    }

    private static void DrawNode(GameObject go, WalkState state, List<UiDrawCommand> output)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var outerClip = state.Clip;
        bool outerClipped = state.Clipped;
        var rt = EnterNode(go, ref state, out bool clips);
        // A faded-out branch is still walked: a group below may ignore its parents.
        if (rt != null && state.Alpha > 0f)
        {
            bool visible = !outerClipped || rt.GetScreenRect().Overlaps(outerClip);
            for (int i = 0; visible && i < go.ComponentCount; i++)
            {
                if (go.GetComponentAt(i) is Graphic g && g.Enabled && !g.IsDestroyed)
                    g.AddDrawCommands(rt, state.Alpha, output);
            }
        }

        if (state.Alpha > 0f)
        {
            for (int i = 0; i < go.ComponentCount; i++)
            {
                if (go.GetComponentAt(i) is ParticleSystem ps && ps.Enabled && !ps.IsDestroyed)
                    AddParticles(ps, state, output);
            }
        }

        var children = go.Transform.ChildList;
        if (children.Count == 0) return;
        if (clips)
        {
            if (state.Clip.IsEmpty) return;
            output.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.PushClip,
                Position = state.Clip.Min,
                Size = state.Clip.Size,
                Color = Color.White,
                Fill = 1f,
            });
        }
        for (int i = 0; i < children.Count; i++) DrawNode(children[i].GameObject, state, output);
        if (clips) output.Add(new UiDrawCommand { Kind = UiDrawKind.PopClip, Color = Color.White, Fill = 1f });
    }

    /// <summary>Live particles of an effect on this canvas, as screen dots tinted by its material and the groups' alpha.</summary>
    private static void AddParticles(ParticleSystem ps, in WalkState state, List<UiDrawCommand> output)
    {
        // Not simulated on this canvas yet (just moved under it): its particles are still world positions.
        if (!ReferenceEquals(ps.Canvas, state.Canvas)) return;
        var alive = ps.Alive;
        if (alive.Length == 0) return;
        var canvas = state.Canvas;
        float scale = canvas.Scale, height = canvas.ScreenSize.Y;
        var material = ps.GetMaterial();
        var tint = material?.Color ?? Color.White;
        for (int i = 0; i < alive.Length; i++)
        {
            ref readonly var p = ref alive[i];
            var color = Graphic.Fade(p.Color * tint, state.Alpha);
            float size = p.Size * scale;
            if (color.A <= 0f || size <= 0f) continue;
            var centre = new Vector2(p.Position.X * scale, height - p.Position.Y * scale);
            output.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Particle,
                Position = centre - new Vector2(size * 0.5f),
                Size = new Vector2(size),
                Pivot = centre,
                // Counter-clockwise with y up is clockwise-negative with y down.
                Rotation = -p.Rotation,
                Color = color,
                Texture = material?.Texture,
                Fill = 1f,
            });
        }
    }
}
