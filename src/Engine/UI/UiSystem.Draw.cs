namespace Huedasher.Engine;

public sealed partial class UiSystem
{
    /// <summary>
    /// Fills <paramref name="output"/> (cleared first) with this frame's UI in draw order, in window pixels
    /// for the current <see cref="InputState.ScreenSize"/>. Fully transparent graphics and graphics wholly
    /// outside their clip are left out; a scroll view's children sit between a PushClip and a PopClip.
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
}
