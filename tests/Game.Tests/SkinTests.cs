/*
 * Checks the skin catalogue, which skins are owned, which one is worn, and the random draw that
 * grants a locked one. Apart from the sorting test, each test starts its own game without a run
 * and only then reads SkinDataManager.Instance, since the manager is reached through that static.
 * Ownership is checked from three sides: the manager's answers, the saved IS_SKIN_UNLOCKED flags
 * and the TK_GET_SKIN events. Several manager queries also write the origin skin's flag, so the
 * order of calls within a test is part of what it checks.
 */
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

public class SkinTests
{
    [Fact]
    public void The_catalogue_lists_twelve_skins_in_sort_order_with_their_templates_and_materials()
    {
        using var game = GameKit.Start(startRun: false);
        var skins = SkinDataManager.Instance!;
        var list = skins.GetSinDataList();
        // The ids are sorted before comparing, so this checks that they are 1 to 12 without gaps
        // or repeats, not their order in the list.
        Assert.Equal(Enumerable.Range(1, 12), list.Select(s => s.id).Order());
        // Two skins with the same sortIndex would have no defined order between them, so the
        // values must be distinct.
        Assert.Equal(list.Count, list.Select(s => s.sortIndex).Distinct().Count());
        Assert.Equal(list.Select(s => s.sortIndex).Order(), list.Select(s => s.sortIndex));
        Assert.Equal(1, skins.originSkinId);
        Assert.Equal(5, skins.angleId);
        var resources = game.Scene.Resources;
        foreach (var s in list)
        {
            Assert.Equal("Prefabs/Skins/Player" + s.id, s.resourcePath);
            Assert.Equal("skins", s.atlasName);
            Assert.Equal("skin" + s.id, s.spriteName);
            Assert.False(string.IsNullOrWhiteSpace(s.skinName));
            Assert.True(resources.Exists(s.resourcePath, ".json"), s.resourcePath);
            Assert.NotNull(resources.LoadMaterial("Materials/skin" + s.id + "_r"));
            Assert.NotNull(resources.LoadMaterial("Materials/skin" + s.id + "_y"));
        }
        Assert.DoesNotContain(game.Host.Log.Entries, e => e.Message.Contains("catalogue", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_skin_dresses_a_runner_that_runs()
    {
        using var game = GameKit.Start(startRun: false);
        var skins = SkinDataManager.Instance!;
        foreach (var s in skins.GetSinDataList())
        {
            // SelectSkin sets the choice and RefreshLevelPlayer applies it to the level's runner.
            // The runner is read from the level again after each refresh, so no reference from an
            // earlier pass is checked.
            skins.SelectSkin(s.id);
            game.Manager.RefreshLevelPlayer();
            game.Host.Step(2);
            var player = game.Level.curPlayer!;
            Assert.NotNull(player.GetComponent<PlayerMove>());
            Assert.Equal("skin" + s.id + "_y", player.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Material!.Name);
        }
    }

    /// <summary>
    /// Needs no game: GetSkinList works on the asset alone. It sorts skinList in place and returns
    /// that same list, so code already holding the list sees the new order too.
    /// </summary>
    [Fact]
    public void The_catalogue_is_sorted_by_sortIndex_whatever_the_order_in_the_asset()
    {
        var asset = new SkinDataObject
        {
            skinList = [new SkinData { id = 3, sortIndex = 30 }, new SkinData { id = 1, sortIndex = 10 }, new SkinData { id = 2, sortIndex = 20 }],
        };
        var list = asset.GetSkinList();
        Assert.Same(asset.skinList, list);
        Assert.Equal([10, 20, 30], list.Select(s => s.sortIndex));
    }

    [Fact]
    public void The_origin_skin_is_worn_from_the_start_and_flagged_owned_when_the_shop_lists_skins()
    {
        using var game = GameKit.Start(startRun: false);
        var skins = SkinDataManager.Instance!;
        Assert.Equal(1, skins.GetCurSelectSkinId());
        Assert.Equal(1, skins.GetCurSelectSkin()!.id);
        Assert.True(skins.IsSelectSkin(1));
        // The origin skin is worn before its owned flag exists. GetSkinDataList writes that flag,
        // so this check has to come before the list call.
        Assert.False(skins.IsSkinUnlocked(1));
        Assert.Equal(12, skins.GetSkinDataList().Count);
        Assert.True(skins.IsSkinUnlocked(1));
        Assert.Equal(1, game.Prefs.GetInt("IS_SKIN_UNLOCKED1"));
        Assert.Equal(1, skins.GetUnlockSkinNum());
        Assert.Empty(game.Events());

        // CloseAllSkin clears the origin skin's flag as well, and GetUnlockSkinNum only counts,
        // giving 0. GetLockSkinList then flags the origin skin again, leaving 11 locked and 1
        // owned, with no event sent.
        skins.CloseAllSkin();
        Assert.False(skins.HaveUnlockAllSkin());
        Assert.Equal(0, skins.GetUnlockSkinNum());
        Assert.Equal(11, skins.GetLockSkinList().Count);
        Assert.Equal(1, skins.GetUnlockSkinNum());
        Assert.Empty(game.Events());
    }

    [Fact]
    public void Flagging_a_skin_owned_sends_its_event_every_time_and_the_origin_skin_never()
    {
        using var game = GameKit.Start(startRun: false);
        var skins = SkinDataManager.Instance!;
        // Five calls give three events: skin 1 is silent, skin 3 sends one for each of its two
        // calls, and skin 12 sends one for true and none for false.
        skins.SetSkinUnlockSta(1, true);
        skins.SetSkinUnlockSta(3, true);
        skins.SetSkinUnlockSta(3, true);
        skins.SetSkinUnlockSta(12, true);
        skins.SetSkinUnlockSta(12, false);
        Assert.Equal(["TK_GET_SKIN=3", "TK_GET_SKIN=3", "TK_GET_SKIN=12"], game.Events());
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, game.Prefs.GetInt("IS_SKIN_UNLOCKED12", -1));
        Assert.Equal(1, game.Prefs.GetInt("IS_SKIN_UNLOCKED1", -1));
        Assert.Null(skins.GetSkinDataById(13));
        Assert.Equal(5, skins.GetSkinDataById(5)!.id);
    }

    [Fact]
    public void Random_draws_grant_each_locked_skin_once_then_all_owned_draws_nothing()
    {
        using var game = GameKit.Start(startRun: false, seed: 4);
        var skins = SkinDataManager.Instance!;
        skins.SelectSkin(1);
        var granted = new List<int>();
        // Eleven draws use up the twelve skins less the origin one.
        for (int i = 0; i < 11; i++)
        {
            // Copied to a set of ids before the draw, because the draw itself takes a skin off the
            // locked list.
            var lockedBefore = skins.GetLockSkinList().Select(s => s.id).ToHashSet();
            int id = skins.GetSkinRandom();
            Assert.Contains(id, lockedBefore);
            Assert.True(skins.IsSkinUnlocked(id));
            granted.Add(id);
            // A draw grants a skin but does not put it on.
            Assert.Equal(1, skins.GetCurSelectSkinId());
        }
        Assert.Equal(Enumerable.Range(2, 11), granted.Order());
        Assert.Equal(granted.Select(id => "TK_GET_SKIN=" + id), game.Events());
        Assert.True(skins.HaveUnlockAllSkin());
        Assert.Equal(12, skins.GetUnlockSkinNum());

        // Every skin owned: nothing is granted, nothing is sent, the caller is told with -1.
        Assert.Equal(-1, skins.GetSkinRandom());
        Assert.True(game.Logged(LogLevel.Warning, "every skin is owned"));
        Assert.Equal(11, game.Events().Length);
        Assert.Equal(1, skins.GetCurSelectSkinId());
    }

    [Fact]
    public void A_random_draw_picks_every_locked_skin_with_the_same_chance()
    {
        using var game = GameKit.Start(startRun: false, seed: 9);
        var skins = SkinDataManager.Instance!;
        var counts = new Dictionary<int, int>();
        const int draws = 2200;
        for (int i = 0; i < draws; i++)
        {
            // Locks the skins again so that each pass draws from the full eleven. Without this the
            // twelfth draw would find nothing left and return -1.
            skins.CloseAllSkin();
            int id = skins.GetSkinRandom();
            Assert.NotEqual(1, id);
            counts[id] = counts.GetValueOrDefault(id) + 1;
        }
        // A skin that was never drawn has no entry in counts, and the range check below would miss
        // it, so the keys are checked first.
        Assert.Equal(Enumerable.Range(2, 11), counts.Keys.Order());
        // 200 expected per skin; the spread of a fair draw stays well inside 150..250.
        Assert.All(counts.Values, c => Assert.InRange(c, 150, 250));
    }

    [Fact]
    public void A_random_draw_never_returns_a_skin_already_owned()
    {
        using var game = GameKit.Start(startRun: false, seed: 2);
        var skins = SkinDataManager.Instance!;
        // Six skins owned here plus the origin one leave five to draw: 4, 6, 8, 9 and 10.
        foreach (int id in new[] { 2, 3, 5, 7, 11, 12 }) skins.SetSkinUnlockSta(id, true);
        for (int i = 0; i < 5; i++)
        {
            int id = skins.GetSkinRandom();
            Assert.Contains(id, new[] { 4, 6, 8, 9, 10 });
        }
        // Five draws can only complete the set if none repeats, so this also rules out a duplicate
        // among them.
        Assert.True(skins.HaveUnlockAllSkin());
    }

    [Fact]
    public void Ownership_and_the_worn_skin_survive_a_restart()
    {
        // Declared outside both game blocks so that the folder outlives the first game and the
        // second one starts from its saved data.
        using var dir = new TempDataDir();
        int drawn;
        using (var game = GameKit.Start(dataDir: dir.Path, startRun: false))
        {
            var skins = SkinDataManager.Instance!;
            drawn = skins.GetSkinRandom();
            skins.SelectSkin(drawn);
        }
        using (var game = GameKit.Start(dataDir: dir.Path, startRun: false))
        {
            var skins = SkinDataManager.Instance!;
            Assert.Equal(drawn, skins.GetCurSelectSkinId());
            Assert.True(skins.IsSkinUnlocked(drawn));
            Assert.True(skins.IsSkinUnlocked(1));
            // The drawn skin and the origin skin, which a draw never returns.
            Assert.Equal(2, skins.GetUnlockSkinNum());
            // Nothing in this session selects a skin or refreshes the runner, so the material
            // comes from the saved choice applied at start.
            Assert.Equal("skin" + drawn + "_y", game.Level.curPlayer!.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Material!.Name);
        }
    }

    [Fact]
    public void The_data_asset_cache_loads_a_name_once_and_remembers_a_missing_one()
    {
        using var game = GameKit.Start(startRun: false);
        var cache = ScriptObjectManager.Instance;
        var a = cache.GetScriptObjectByName<SkinDataObject>("SkinDataObject");
        Assert.NotNull(a);
        Assert.Same(a, cache.GetScriptObjectByName<SkinDataObject>("SkinDataObject"));
        // The manager works on the cached asset's own list, not a copy, so a change made through
        // one shows in the other.
        Assert.Same(a.skinList, SkinDataManager.Instance!.curSkinList);

        Assert.Null(cache.GetScriptObjectByName<SkinDataObject>("NoSuchAsset"));
        // Counted after the first failed lookup; an equal count after the second shows that the
        // repeated miss logs nothing more about this name.
        int errors = game.Host.Log.Entries.Count(e => e.Message.Contains("NoSuchAsset", StringComparison.Ordinal));
        Assert.Null(cache.GetScriptObjectByName<SkinDataObject>("NoSuchAsset"));
        Assert.Equal(errors, game.Host.Log.Entries.Count(e => e.Message.Contains("NoSuchAsset", StringComparison.Ordinal)));
    }
}
