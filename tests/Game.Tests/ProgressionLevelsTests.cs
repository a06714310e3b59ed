using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>The shipped levels: well formed, and finishable by a simple scripted player, also after a relive.</summary>
public class ProgressionLevelsTests
{
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        for (int n = 1; n <= LevelManager.ShippedLevelNum; n++) data.Add("Level" + n);
        for (int n = 1; n <= Game.ShippedLevels.BonusCount; n++) data.Add("LevelBonus" + n);
        return data;
    }

    [Fact]
    public void The_shipped_sequence_matches_levelNum_and_totalRewardLevel()
    {
        using var game = GameKit.Start();
        var manager = LevelManager.Instance!;
        var resources = game.Scene.Resources;
        Assert.Equal(LevelManager.ShippedLevelNum, manager.levelNum);
        for (int n = 1; n <= manager.levelNum; n++) Assert.True(resources.Exists(LevelManager.LevelPathPrefix + n, ".json"), "Level" + n);
        Assert.False(resources.Exists(LevelManager.LevelPathPrefix + (manager.levelNum + 1), ".json"), "a level beyond levelNum is shipped: raise levelNum");
        for (int n = 1; n <= manager.totalRewardLevel; n++) Assert.True(resources.Exists(LevelManager.BonusLevelPathPrefix + n, ".json"), "LevelBonus" + n);
        Assert.False(resources.Exists(LevelManager.BonusLevelPathPrefix + (manager.totalRewardLevel + 1), ".json"));
        Assert.True(manager.levelNum >= manager.guideLevelNum + 2);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_has_its_start_relive_boards_finish_and_water(string name)
    {
        using var game = GameKit.StartAt(name);
        var level = game.Level;
        Assert.Equal(name.StartsWith("LevelBonus", StringComparison.Ordinal) ? LevelType.reward : LevelType.normal, level.levelType);
        // The sky change writes its fixed line at error level on purpose; anything else is a content fault.
        Assert.DoesNotContain(game.Host.Log.Entries, e => e.Level != LogLevel.Info && e.Message != SkyBoxManager.ChangeLogLine);

        // The character starts yellow, on a yellow board.
        var born = level.bornPos!.Position;
        Assert.True(game.Scene.Physics.Raycast(born + Vector3.UnitY, -Vector3.UnitY, 3f, 1 << TagsAndLayers.TerrainLayer, out var hit));
        Assert.Equal(ColorType.YELLOW, hit.Collider.GameObject.GetComponent<ColorBoard>()?.CurColorType);

        Assert.NotEmpty(level.relivePosList);
        foreach (var p in level.relivePosList) Assert.NotNull(p.Parent!.GameObject.GetComponent<ColorBoard>());
        var finishes = new List<EndPoint>();
        level.GameObject.GetComponentsInChildren(finishes);
        Assert.Single(finishes);

        // Deadly water (one sheet or several pieces) lies under every corner of every board.
        var boards = new List<ColorBoard>();
        level.GameObject.GetComponentsInChildren(boards);
        var dead = new List<DiedBoard>();
        level.GameObject.GetComponentsInChildren(dead);
        var deadBoxes = dead.Select(d => d.GameObject.GetComponent<BoxCollider>()!.Bounds).ToList();
        foreach (var b in boards)
        {
            var box = b.GameObject.GetComponent<BoxCollider>()!.Bounds;
            foreach (var (x, z) in new[] { (box.Min.X, box.Min.Z), (box.Min.X, box.Max.Z), (box.Max.X, box.Min.Z), (box.Max.X, box.Max.Z) })
                Assert.True(deadBoxes.Any(w => w.Max.Y < box.Min.Y - 1f && x >= w.Min.X && x <= w.Max.X && z >= w.Min.Z && z <= w.Max.Z),
                    $"{name}: {b.Name} at {box.Center} is not above the water");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_is_finished_by_a_simple_player(string name)
    {
        using var game = GameKit.StartAt(name);
        var run = LevelBot.Play(game, 60 * 90);
        run.AssertFinished(name);
        Assert.True(run.Taps >= (game.Level.levelType == LevelType.reward ? 1 : 2), $"{name} asks for {run.Taps} colour switches");
        Assert.True(game.Level.CurGetDiamond > 10, $"{name}: {game.Level.CurGetDiamond} diamonds collected");
        // Long enough for the relive offer, short enough for a phone level.
        Assert.InRange(run.Frames / 60f, 10f, 45f);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_is_finished_after_a_death_anywhere_and_a_relive(string name)
    {
        int frames;
        using (var game = GameKit.StartAt(name)) frames = LevelBot.Play(game, 60 * 90).Frames;
        for (int k = 1; k <= 4; k++)
        {
            using var game = GameKit.StartAt(name);
            int deathFrame = frames * k / 5;
            var first = LevelBot.Play(game, deathFrame);
            Assert.False(first.Finished || first.Died, $"{name}: the scripted run ended before frame {deathFrame}");
            // The player's own mistake: a switch while standing on a board kills at once.
            var grounded = LevelBot.Play(game, 120, stopWhenGrounded: true);
            Assert.True(grounded.Grounded, $"{name}: the runner did not touch a board after frame {deathFrame}");
            game.Player.ChangeColor();
            Assert.Equal(PlayerStatus.DIED_STATUS, game.Player.curStatus);
            var deathAt = game.Position;
            // Wait for the relive or failure screen, close it, and relive wherever the death was.
            game.Host.Step(121);
            UIManager.Instance!.PopAll();
            game.Level.RelivePlayer();
            Assert.Equal(PlayerStatus.RUN_STATUS, game.Player.curStatus);
            var second = LevelBot.Play(game, 60 * 90);
            second.AssertFinished($"{name} after a death at {deathAt} and a relive");
        }
    }
}

/// <summary>
/// A simple scripted player: while the runner is in the air it follows the runner's ballistic path down to
/// the first board below it (ray casts on "Terrain") and taps when that board has the other colour.
/// </summary>
internal static class LevelBot
{
    public readonly record struct Result(bool Finished, bool Died, int Frames, int Taps, Vector3 Position, string LevelName, bool Grounded = false)
    {
        public void AssertFinished(string what)
        {
            if (Finished) return;
            Assert.Fail(Died
                ? $"{what} ({LevelName}) cannot be finished: the runner died at {Position} after {Frames} frames and {Taps} taps."
                : $"{what} ({LevelName}) was not finished within {Frames} frames; the runner is at {Position}.");
        }
    }

    /// <summary>Plays up to <paramref name="maxFrames"/> frames; stops at the finish, at a death, or (if asked) once the runner stands on a board.</summary>
    public static Result Play(GameKit game, int maxFrames, bool stopWhenGrounded = false)
    {
        int taps = 0, cooldown = 0, frame = 0;
        var level = game.Level;
        for (; frame < maxFrames; frame++)
        {
            if (level.IsLevelFinish) return new Result(true, false, frame, taps, game.Position, level.Name);
            if (game.Player.curStatus == PlayerStatus.DIED_STATUS) return new Result(false, true, frame, taps, game.Position, level.Name);
            if (stopWhenGrounded && game.Player.curStatus == PlayerStatus.RUN_STATUS && game.Player.CheckIsGround() != null)
                return new Result(false, false, frame, taps, game.Position, level.Name, Grounded: true);
            if (cooldown > 0) cooldown--;
            else if (game.Player.curStatus == PlayerStatus.SUSPEND_STATUS && LandsOnOtherColour(game))
            {
                game.Host.TapAt(new Vector2(540, 960));
                taps++;
                cooldown = 4;
            }
            game.Host.Step();
        }
        return new Result(level.IsLevelFinish, game.Player.curStatus == PlayerStatus.DIED_STATUS, frame, taps, game.Position, level.Name);
    }

    private static bool LandsOnOtherColour(GameKit game)
    {
        var physics = game.Scene.Physics;
        var p = game.Position;
        var v = game.Body.Velocity;
        const float dt = 1f / 60f;
        for (int i = 0; i < 240; i++)
        {
            var q = p + v * dt;
            v += physics.Gravity * dt;
            if (q.Y < p.Y && physics.Raycast(new Vector3(q.X, p.Y + 0.05f, q.Z), -Vector3.UnitY, p.Y - q.Y + 0.1f, 1 << TagsAndLayers.TerrainLayer, out var hit))
            {
                var board = hit.Collider.GameObject.GetComponent<ColorBoard>();
                return board != null && board.CurColorType != game.Colour.CurColorType;
            }
            p = q;
        }
        return false;
    }
}
