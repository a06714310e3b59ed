namespace Huedasher.Engine;

/// <summary>UI hit-testing, pointer events and the draw list of one scene. (Filled in by the UI module.)</summary>
public sealed class UiSystem
{
    private readonly Scene scene;
    internal UiSystem(Scene scene) => this.scene = scene;

    /// <summary>Runs after input is applied and before gameplay: routes presses to UI elements.</summary>
    internal void ProcessInput() { _ = scene; }

    /// <summary>Fills <paramref name="output"/> (cleared first) with this frame's UI in draw order, in window pixels.</summary>
    public void BuildDrawList(List<UiDrawCommand> output) => output.Clear();
}
