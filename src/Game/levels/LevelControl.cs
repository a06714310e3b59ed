using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

/// <summary>
/// Root of a level object: spawns the runner at "bornPos", clocks the run, counts diamonds, and brings the
/// runner back once to the nearest relive board. Everything here dies with the level object.
/// </summary>
public class LevelControl : Component
{
    public LevelType levelType = LevelType.normal;
    public Transform? bornPos;
    public GameObject? curPlayer;
    public float startTime;
    public float playTime;
    public bool isLevelStart;
    public bool haveRelive;
    public bool isLevelFinish;
    public readonly List<Transform> relivePosList = new();
    public readonly List<Transform> rotateBoardList = new();
    public SpeedProp[] speedPropList = Array.Empty<SpeedProp>();
    public int curGetDiamond;

    public bool HaveRelive { get => haveRelive; set => haveRelive = value; }

    public bool IsLevelStart
    {
        get => isLevelStart;
        set
        {
            if (value) startTime = Scene.Time.Time;
            isLevelStart = value;
        }
    }

    public bool IsLevelFinish { get => isLevelFinish; set => isLevelFinish = value; }

    public int CurGetDiamond
    {
        get => curGetDiamond;
        set
        {
            if (Scene.Log.Enabled) Scene.Log.Info("当前获得的钻石个数为：" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            curGetDiamond = value;
        }
    }

    protected override void Awake() => bornPos = Transform.Find("bornPos");

    protected override void Start()
    {
        InitListData();
        BornPlayer();
    }

    private void InitListData()
    {
        var boards = new List<ColorBoard>();
        GameObject.GetComponentsInChildren(boards);
        foreach (var board in boards)
        {
            if (board.relivePos != null) relivePosList.Add(board.relivePos);
            if (board.GameObject.CompareTag(TagsAndLayers.ROTATE_BOARD)) rotateBoardList.Add(board.Transform);
        }
        var props = new List<SpeedProp>();
        GameObject.GetComponentsInChildren(props);
        speedPropList = props.ToArray();
    }

    private void BornPlayer()
    {
        if (bornPos == null)
        {
            Scene.Log.Error($"Level '{Name}' has no child 'bornPos'; no player can be spawned.");
            return;
        }
        var skin = SkinDataManager.Instance?.GetCurSelectSkin();
        var path = skin?.resourcePath ?? SkinDataManager.FallbackPlayerTemplate;
        var template = Util.GetObjectByPath(path);
        if (template == null) return;
        curPlayer = Util.Instantiate(template, bornPos.Position, Quaternion.Identity, bornPos);
        curPlayer?.GetComponent<PlayerMove>()?.SetLevelControl(this);
    }

    /// <summary>The relive position nearest to the runner; the earlier one wins a tie.</summary>
    public Transform? GetRelivePos()
    {
        if (relivePosList.Count == 0 || curPlayer == null) return null;
        var at = curPlayer.Transform.Position;
        var best = relivePosList[0];
        float bestDistance = Vector3.Distance(best.Position, at);
        for (int i = 1; i < relivePosList.Count; i++)
        {
            float d = Vector3.Distance(relivePosList[i].Position, at);
            if (d < bestDistance) { best = relivePosList[i]; bestDistance = d; }
        }
        return best;
    }

    public void ResetRoateBoard()
    {
        foreach (var t in rotateBoardList) t.LocalRotation = Quaternion.Identity;
    }

    public void ResetSpeedProp()
    {
        foreach (var p in speedPropList)
            if (!p.IsDestroyed) p.GameObject.SetActive(true);
    }

    /// <summary>
    /// Brings a dead runner back on the nearest relive board, in that board's colour and heading. The runner is
    /// moved before its colour is switched: a ground check at the death spot could kill it again at once.
    /// </summary>
    public void RelivePlayer()
    {
        var move = curPlayer?.GetComponent<PlayerMove>();
        if (curPlayer == null || move == null || move.curStatus != PlayerStatus.DIED_STATUS) return;
        curPlayer.SetActive(true);
        move.curStatus = PlayerStatus.RUN_STATUS;
        var p = GetRelivePos();
        if (p == null)
        {
            // A level without relive boards restarts the runner where it was born.
            Scene.Log.Warning($"Level '{Name}' has no relive position; the runner restarts at 'bornPos'.");
            p = bornPos;
        }
        if (p != null)
        {
            curPlayer.Transform.Position = p.Position;
            curPlayer.Transform.Rotation = p.Parent?.Rotation ?? Quaternion.Identity;
            var board = BoardUnder(p);
            var color = curPlayer.GetComponent<ColorControl>();
            // Felt, heard and shown as a tap, without its ground check: the board has the new colour.
            if (board != null && color != null && board.CurColorType != color.CurColorType) color.ChangeColor(false);
        }
        move.BackToRun();
        ResetRoateBoard();
        ResetSpeedProp();
        MainUi.Instance?.ShowPauseButton(true);
        haveRelive = true;
    }

    /// <summary>The relive position's own board, or for the start point the board below it.</summary>
    private ColorBoard? BoardUnder(Transform p)
    {
        var own = p.Parent?.GameObject.GetComponent<ColorBoard>();
        if (own != null) return own;
        return Scene.Physics.Raycast(p.Position + Vector3.UnitY, -Vector3.UnitY, 3f, 1 << TagsAndLayers.TerrainLayer, out var hit)
            ? hit.Collider.GameObject.GetComponent<ColorBoard>()
            : null;
    }

    public void FinishLevel()
    {
        Scene.Log.Debug("过关！！！！！！！！！！！！！！！！");
        isLevelFinish = true;
        curPlayer?.GetComponent<PlayerMove>()?.FinishLevelStop();
    }

    public void RefreshPlayer()
    {
        if (curPlayer != null) Destroy(curPlayer);
        curPlayer = null;
        BornPlayer();
    }

    public void PlayGamingAudio()
    {
        var source = AudioManager.Instance?.PlayVoice(AudioNameConst.GAMING, AudioType.UnVariable, Transform);
        if (source != null) source.Volume = 0.7f;
    }

    public void StopGamingAudio()
    {
        var audio = AudioManager.Instance;
        audio?.StopVoice(audio.PathName(AudioNameConst.GAMING, Transform));
    }

    public void CountPlayTime() => playTime = Scene.Time.Time - startTime;

    public float GetPlayTime() => playTime;
}
