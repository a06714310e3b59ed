using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>The runner's colour: shown by swapping the skin's pink or yellow material, switched by a tap.</summary>
public class ColorControl : Component
{
    public MeshRenderer? _renderer;
    public Material? pinkMaterial;
    public Material? yellowMaterial;
    public ColorType curColorType = ColorType.YELLOW;
    public PlayerMove? playerMove;
    public EffectControl? effectControl;

    /// <summary>Path of the renderer showing the colour, relative to this object ("" = this object).</summary>
    public string rendererPath = "";

    /// <summary>Writing stores the colour only; the look follows at the next <see cref="RefreshColor"/>.</summary>
    public ColorType CurColorType
    {
        get => curColorType;
        set => curColorType = value;
    }

    protected override void Awake()
    {
        playerMove = GetComponent<PlayerMove>();
        effectControl = GetComponent<EffectControl>();
        if (_renderer == null)
        {
            var t = rendererPath.Length == 0 ? Transform : Transform.Find(rendererPath);
            _renderer = t?.GameObject.GetComponent<MeshRenderer>();
        }
        int skinId = SkinDataManager.GetCurSelectSkinIdOrDefault();
        pinkMaterial = LoadMaterial(skinId, ColorType.PINK);
        yellowMaterial = LoadMaterial(skinId, ColorType.YELLOW);
        RefreshColor();
    }

    private Material? LoadMaterial(int skinId, ColorType type)
    {
        var path = "Materials/skin" + skinId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ColorManager.MaterialSuffix(type);
        var material = Scene.Resources.LoadMaterial(path);
        if (material == null) Scene.Log.Error(Util.MissingResourceMessage + path);
        return material;
    }

    public void RefreshColor()
    {
        if (_renderer == null) return;
        var material = curColorType == ColorType.PINK ? pinkMaterial : yellowMaterial;
        if (material != null) _renderer.Material = material;
    }

    /// <summary>Switches to the other colour; with <paramref name="checkColor"/> the ground is judged at once.</summary>
    public void ChangeColor(bool checkColor)
    {
        Util.ShakeMobile();
        AudioManager.Instance?.PlayVoice(AudioNameConst.CHANGE_COLOR, AudioType.Variable);
        curColorType = curColorType == ColorType.YELLOW ? ColorType.PINK : ColorType.YELLOW;
        RefreshColor();
        if (checkColor) playerMove?.CheckCurGroundColor();
        effectControl?.PlayChangeColorEff(curColorType);
    }
}
