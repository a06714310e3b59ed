using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Makes the runner's colour the first thing one sees of it, in every skin: each part of the figure gets a
/// line around its silhouette and a rim light in the current colour (a switch flashes the line wider for a
/// moment), and a soft shadow lies on the board below, smaller and fainter the higher the runner is, so the
/// height of a jump and the landing spot read. Only looks: the colour itself is <see cref="ColorControl"/>'s.
/// All of it is brought up to date just before a frame is drawn, so a run nobody watches never pays for it.
/// </summary>
public class RunnerLook : Component, IDrawPreparation
{
    /// <summary>The figure's pivot; every skin carries its parts under it.</summary>
    public const string FigurePath = "Body";
    public const string ShadowName = "Shadow";
    public const string ShadowMaterialPath = "Materials/runner_shadow";

    /// <summary>Width of the colour line, in world units.</summary>
    public float outlineWidth = 0.05f;

    /// <summary>Width of the line right after a switch is seen, easing back over <see cref="pulseTime"/> real seconds.</summary>
    public float pulseWidth = 0.09f;
    public float pulseTime = 0.3f;

    /// <summary>The thin dark line outside the colour line, so the runner stands out on a board of its own colour.</summary>
    public Color edgeColour = Color.FromHex("#1A1030");

    /// <summary>Strength of the rim light in the colour on every part.</summary>
    public float rimStrength = 1.6f;

    /// <summary>Parts thinner than this (eyes, a cap's brim) are only rim-lit: a line would swallow them.</summary>
    public float minOutlinedSize = 0.1f;

    /// <summary>Shadow diameter under a runner on the board; it shrinks to <see cref="highShadowScale"/> of that high up.</summary>
    public float shadowSize = 0.95f;
    public float highShadowScale = 0.55f;

    /// <summary>Height over the board at which the shadow has shrunk and faded the most; above twice that it is gone.</summary>
    public float shadowFadeHeight = 5f;

    /// <summary>How far above the board the shadow lies, so it never shares the board's plane.</summary>
    public float shadowLift = 0.02f;

    private readonly List<MeshRenderer> parts = new(24);
    private readonly List<MeshRenderer> lined = new(24);
    private ColorControl? colour;
    private MeshRenderer? shadow;
    private Material? shadowMaterial;
    private float shadowAlpha;
    private ColorType shown;
    private bool hasShown;
    private float pulseFrom = float.NegativeInfinity;
    private bool pulsing;

    /// <summary>The runner's shadow renderer (null until the first frame).</summary>
    public MeshRenderer? Shadow => shadow;

    /// <summary>The parts that carry the colour line.</summary>
    public IReadOnlyList<MeshRenderer> LinedParts => lined;

    protected override void Start()
    {
        colour = GetComponent<ColorControl>();
        var figure = Transform.Find(FigurePath);
        figure?.GameObject.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var part in parts)
        {
            var size = part.Transform.LossyScale;
            if (MathF.Min(MathF.Abs(size.X), MathF.Min(MathF.Abs(size.Y), MathF.Abs(size.Z))) >= minOutlinedSize) lined.Add(part);
        }
        BuildShadow();
        Refresh();
    }

    private void BuildShadow()
    {
        var source = Scene.Resources.LoadMaterial(ShadowMaterialPath);
        if (source == null) return;
        // One copy per runner: its alpha follows this runner's height.
        shadowMaterial = source.Clone();
        shadowAlpha = source.Color.A;
        var go = Scene.CreateObject(ShadowName, Transform);
        shadow = go.AddComponent<MeshRenderer>();
        shadow.Mesh = PrimitiveMesh.Plane;
        shadow.Material = shadowMaterial;
        shadow.CastShadows = false;
    }

    protected override void OnEnable() => Scene.Render.AddPreparation(this);

    protected override void OnDisable() => Scene.Render.RemovePreparation(this);

    /// <summary>Brings the colours, the line's width and the shadow up to this frame; the host calls it before drawing.</summary>
    public void PrepareDraw()
    {
        if (colour == null) return;
        Refresh();
        PlaceShadow();
    }

    private void Refresh()
    {
        if (colour == null) return;
        var type = colour.CurColorType;
        float now = Scene.Time.RealTime;
        if (!hasShown || type != shown)
        {
            // The first colour is no switch; every later change flashes the line.
            if (hasShown) { pulseFrom = now; pulsing = true; }
            shown = type;
            hasShown = true;
            var c = ColorManager.Instance.GetColor(type);
            var rim = c.WithAlpha(rimStrength);
            // The part that wears the colour needs no rim of it.
            foreach (var part in parts) part.RimColor = part == colour._renderer ? Color.Clear : rim;
            foreach (var part in lined)
            {
                part.OutlineColor = c;
                part.OutlineEdgeColor = edgeColour;
            }
            SetWidth(pulsing ? pulseWidth : outlineWidth);
            return;
        }
        if (!pulsing) return;
        float t = pulseTime > 0f ? 1f - (now - pulseFrom) / pulseTime : 0f;
        if (t <= 0f) { pulsing = false; t = 0f; }
        SetWidth(outlineWidth + (pulseWidth - outlineWidth) * t * t);
    }

    private void SetWidth(float width)
    {
        foreach (var part in lined) part.OutlineWidth = width;
    }

    private void PlaceShadow()
    {
        if (shadow == null || shadowMaterial == null) return;
        const float above = 0.3f;
        var origin = Transform.Position + new Vector3(0f, above, 0f);
        float reach = shadowFadeHeight * 2f + above;
        if (!Scene.Physics.Raycast(origin, -Vector3.UnitY, reach, 1 << TagsAndLayers.TerrainLayer, out var hit, QueryTriggers.Ignore))
        {
            shadow.Enabled = false;
            return;
        }
        float height = MathF.Max(0f, hit.Distance - above);
        float high = Math.Clamp(height / shadowFadeHeight, 0f, 1f);
        float beyond = Math.Clamp(height / shadowFadeHeight - 1f, 0f, 1f);
        float size = shadowSize * (1f - (1f - highShadowScale) * high);
        shadow.Enabled = true;
        shadow.Transform.SetPositionAndRotation(hit.Point + new Vector3(0f, shadowLift, 0f), Quaternion.Identity);
        var parentScale = Transform.LossyScale;
        shadow.Transform.LocalScale = new Vector3(size / parentScale.X, 1f / parentScale.Y, size / parentScale.Z);
        shadowMaterial.Color = shadowMaterial.Color.WithAlpha(shadowAlpha * (1f - 0.6f * high) * (1f - beyond));
    }
}
