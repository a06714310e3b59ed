/*
 * Drives the skin shop the way a player would, in a game running without a window, and checks what
 * the panel, the managers and the stored preferences hold afterwards. A test starts a game at the
 * main menu with Menu, opens the panel with OpenShop, then taps or calls handlers and steps frames
 * before reading the result. The static helpers find the panel and managers through global
 * instances on each call, so they need a running game, and those that build paths or cells need
 * the shop open. Cooldown tests also create a Clock, after Menu and before OpenShop, because a new
 * scene puts the real clocks back. Step counts assume about sixty frames to the second.
 */
using System.Numerics;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>The skin shop opened from the main menu: cells, the random unlock, wearing a skin and the free diamonds.</summary>
public class ScreenShopTests
{
    private const string ShopButton = "UIRoot/MainUi/mainUiContainer/shopButton";

    /// <summary>
    /// Start time for the cooldown tests. With the default zone of one hour this is 11:00 universal
    /// time, and a five-minute rest ends at 12:05:00 local.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// A moving device clock for the cooldown: local time <see cref="Now"/> in a zone <see cref="Zone"/> ahead of
    /// universal time. The real clocks are back with the next scene.
    /// </summary>
    private sealed class Clock
    {
        /// <summary>
        /// The delegates set in the constructor read both fields when called, so a test moves time
        /// by assigning here and the next frame sees it.
        /// </summary>
        public DateTime Now = Noon;
        public TimeSpan Zone = TimeSpan.FromHours(1);

        /// <summary>
        /// Installs this instance as the game's time source. It has to be created again after each
        /// Menu call, and before OpenShop when the stored end is to be judged against the test's
        /// time.
        /// </summary>
        public Clock()
        {
            GameContext.LocalNow = () => Now;
            // SpecifyKind relabels the value without converting it. ToUniversalTime would apply
            // the zone of the machine running the test and not the one in Zone.
            GameContext.UtcNow = () => DateTime.SpecifyKind(Now - Zone, DateTimeKind.Utc);
        }

        /// <summary>A new time zone (or a daylight-saving change): the local clock jumps, universal time does not.</summary>
        public void MoveZone(TimeSpan by)
        {
            // Both fields move by the same amount, so Now minus Zone stays put: 12:00:35 in zone
            // +1 becomes 15:00:35 in zone +4, and both are 11:00:35 universal.
            Zone += by;
            Now += by;
        }
    }

    /// <summary>
    /// Gives null while the shop is closed, which the tests use to wait for opening and closing. It
    /// is looked up afresh each time, so after a reopening it returns the new panel.
    /// </summary>
    internal static ShopPanel? Shop => UIManager.Instance!.GetUiByType(UIType.UI_SHOP)?.obj?.GetComponent<ShopPanel>();

    /// <summary>
    /// Builds the path from the open panel's own place in the scene. With the shop closed, Shop is
    /// null and this throws.
    /// </summary>
    private static string Path(string child) => Shop!.Transform.GetPath() + "/" + child;

    /// <summary>
    /// Cells are named by skin id, counted from 1, not by their index in the list.
    /// </summary>
    private static string Cell(int id) => Path("bg/Scroll View/Viewport/Content/skinUiItem" + id);

    private static SkinUiItem CellItem(int id) => Shop!.GetSkinUiItemById(id)!;

    /// <summary>
    /// Searches inactive objects too, so a label can be read while it or a parent is hidden. A
    /// label without text reads as an empty string.
    /// </summary>
    private static string Text(string path) => GameContext.Scene.FindIncludingInactive(path)!.GetComponent<Label>()!.Text ?? "";

    private static SkinDataManager Skins => SkinDataManager.Instance!;

    /// <summary>
    /// Starts a game that stays at the menu and lets it run thirty frames before the test acts. The
    /// prefs action fills the stored preferences the game starts with, and passing the same dataDir
    /// twice makes the second game read what the first one saved.
    /// </summary>
    internal static GameKit Menu(Action<PreferenceStore>? prefs = null, string? dataDir = null, int seed = 1)
    {
        var game = GameKit.Start(prefs, dataDir: dataDir, seed: seed, startRun: false);
        game.Host.Step(30);
        return game;
    }

    /// <summary>Taps the menu's shop button and waits out the slide-in and the pop-ins.</summary>
    internal static ShopPanel OpenShop(GameKit game)
    {
        game.Host.TapUi(ShopButton);
        Assert.True(game.Host.StepUntil(() => Shop != null, 5), "the shop opens");
        // Eighty frames outlast the opening animations, so positions and scales read afterwards
        // are final and taps land on resting targets.
        game.Host.Step(80);
        return Shop!;
    }

    /// <summary>
    /// Reads the skin from the runner's body mesh and not from the manager, which shows that the
    /// model really changed. Skin 7 gives "skin7_y".
    /// </summary>
    private static string WornMaterial(GameKit game) =>
        game.Level.curPlayer!.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Material!.Name;

    /// <summary>
    /// Counts the analytics events for gained skins by name, whichever skin they carry.
    /// </summary>
    private static int TkGetSkin() => TalkingDataManager.Events.Count(e => e.Name == TalkingDataManager.TK_GET_SKIN);

    [Fact]
    public void A_fresh_install_owns_skin_1_and_frames_its_cell_with_the_free_diamonds_ready()
    {
        using var game = Menu(p => p.SetInt("LOCAL_DIAMOND_NUM", 42));
        // Skin 1 is still locked at the menu and owned once the shop is open, so opening the shop
        // is what grants it. The event count of zero below shows that this gift is not reported as
        // a gained skin.
        Assert.False(Skins.IsSkinUnlocked(1));
        var shop = OpenShop(game);
        Assert.True(Skins.IsSkinUnlocked(1));
        Assert.Equal(0, TkGetSkin());
        Assert.Equal(12, shop.curSkinUiList.Count);
        Assert.Same(CellItem(1), shop.curSelectSkin);
        Assert.Equal("selectSkinBorader", CellItem(1).skinBorder!.SpriteName);
        Assert.Equal("skin1", CellItem(1).skinImage!.SpriteName);
        Assert.True(CellItem(1).skinImage!.GameObject.ActiveSelf);
        Assert.False(CellItem(1).weizhiObj!.ActiveSelf);
        // Skips the first entry because the list starts with cell 1, the owned one. A locked cell
        // shows weizhiObj and hides its skin picture.
        foreach (var cell in shop.curSkinUiList.Skip(1))
        {
            Assert.Equal("skinBorder", cell.skinBorder!.SpriteName);
            Assert.True(cell.weizhiObj!.ActiveSelf);
            Assert.False(cell.skinImage!.GameObject.ActiveSelf);
        }
        Assert.Equal("skin1", shop.showSprite!.SpriteName);
        var lang = LanguageManager.Instance!;
        Assert.Equal(lang.GetLanguageByKey("shop"), Text(Path("bg/title")));
        Assert.Equal(lang.GetLanguageByKey("unlock_random"), Text(Path("bg/unlockButton/unlockDes")));
        Assert.Equal("500", Text(Path("bg/unlockButton/unlockPrice")));
        Assert.Equal("150", Text(Path("bg/adButton/Text")));
        Assert.Equal("42", Text(Path("diamond/diamondNum")));
        Assert.False(shop.isTimingAd);
        Assert.False(shop.timeText!.GameObject.ActiveSelf);
        Assert.False(shop.adImage!.ActiveSelf);
        Assert.True(shop.noAdImage!.ActiveSelf);
        // The body slid into place and every cell popped in.
        Assert.Equal(UiPlace.CanvasCenter(shop.endPos!), UiPlace.CanvasCenter(shop.bgRoot!));
        Assert.All(shop.curSkinUiList, c => Assert.Equal(Vector3.One, c.Transform.LocalScale));
    }

    /// <summary>
    /// The balance of 499 is one below the price of 500, the nearest case that must be refused.
    /// </summary>
    [Fact]
    public void Too_few_diamonds_buy_nothing()
    {
        using var game = Menu(p => p.SetInt("LOCAL_DIAMOND_NUM", 499));
        var shop = OpenShop(game);
        game.Host.TapUi(Path("bg/unlockButton"));
        game.Host.Step(3);
        Assert.Equal(499, UserDataManager.Instance.DiamondNum);
        Assert.Equal(1, Skins.GetUnlockSkinNum());
        // The mask and the preview are checked because the unlock effect switches the first on and
        // the second off, so together they show that it did not start.
        Assert.False(shop.animMask!.ActiveSelf);
        Assert.True(shop.showSprite!.GameObject.ActiveSelf);
        Assert.Equal(0, TkGetSkin());
    }

    /// <summary>
    /// The balances cover one diamond short, none at all and a middle value. The last row taps
    /// twice, eight frames apart, so a second refusal comes soon after the first. The languages
    /// check that the note's text and font follow the stored choice.
    /// </summary>
    [Theory]
    [InlineData(LanguageType.ENGLISH, 499, 1)]
    [InlineData(LanguageType.JAPAN, 0, 1)]
    [InlineData(LanguageType.GERMAN, 120, 2)]
    public void Too_few_diamonds_say_so_with_a_note_a_shake_and_a_red_balance(LanguageType language, int balance, int taps)
    {
        using var game = Menu(p =>
        {
            p.SetInt("LOCAL_DIAMOND_NUM", balance);
            p.SetString("CUR_LANGUAGE_TYPE", language.ToString());
        });
        var shop = OpenShop(game);
        var button = shop.getSkinButton!.GetComponent<RectTransform>()!;
        // Position and colour are taken before the first tap, as the values everything must return
        // to.
        var rest = button.AnchoredPosition;
        var shown = game.Host.Find(Path("diamond/diamondNum"))!.GetComponent<Label>()!;
        var normal = shown.Color;
        bool moved = false, red = false;
        for (int tap = 0; tap < taps; tap++)
        {
            game.Host.TapUi(Path("bg/unlockButton"));
            // Looks at every frame and keeps any hit, because a shake passes through its rest
            // position and a flash fades, so a single look could miss both.
            for (int i = 0; i < 8; i++)
            {
                game.Host.Step();
                moved |= Vector2.Distance(button.AnchoredPosition, rest) > 5f;
                red |= shown.Color.R > 0.9f && shown.Color.G < 0.5f && shown.Color.B < 0.5f;
            }
        }
        Assert.True(moved, "the unlock button shakes");
        Assert.True(red, "the balance flashes red");

        // The note is up over the shop, in the player's language and font.
        var toast = game.Host.Find(Path("toast"))!;
        var note = toast.Transform.Find("Text")!.GameObject.GetComponent<Label>()!;
        Assert.True(toast.ActiveInHierarchy);
        Assert.Equal(LanguageManager.Instance!.GetLanguageByKey(LanguageManager.NOT_ENOUGH_DIAMONDS), note.Text);
        Assert.Equal(LanguageManager.GetFontPath(language), note.Font);
        Assert.Equal(toast.Transform.Parent!.GetChild(toast.Transform.Parent.ChildCount - 1), toast.Transform);

        // Everything settles back: the button where it was (however many taps), the balance in its colour, the note gone.
        game.Host.Step(150);
        Assert.Equal(rest, button.AnchoredPosition);
        Assert.Equal(normal, shown.Color);
        Assert.False(toast.ActiveSelf);
        Assert.Equal(balance, UserDataManager.Instance.DiamondNum);
        Assert.Equal(1, Skins.GetUnlockSkinNum());
    }

    /// <summary>
    /// The balance of 5000 would pay for ten skins, so the refusal can come only from owning
    /// everything.
    /// </summary>
    [Fact]
    public void With_every_skin_owned_the_unlock_button_is_grey_says_so_and_takes_no_tap()
    {
        using var game = Menu(Owning(12, 5000));
        var shop = OpenShop(game);
        AssertSoldOut(game, shop);
        // The click sound stands in for a press that reached the button. It is counted before the
        // tap so that the one played on opening the shop does not matter.
        int clicks = AudioManager.Instance!.CountPlayed(AudioNameConst.BUTTON);
        game.Host.TapUi(Path("bg/unlockButton"));
        game.Host.Step(3);
        Assert.Equal(clicks, AudioManager.Instance.CountPlayed(AudioNameConst.BUTTON));
        Assert.Equal(Vector3.One, shop.getSkinButton!.Transform.LocalScale);
        Assert.Equal(5000, UserDataManager.Instance.DiamondNum);
    }

    /// <summary>
    /// With skins 1 to 11 owned, 12 is the one skin left to draw, so the result does not depend on
    /// the seed. The 600 diamonds cover one price of 500.
    /// </summary>
    [Fact]
    public void Buying_the_last_skin_greys_the_unlock_button_once_the_effect_is_over()
    {
        using var game = Menu(Owning(11, 600));
        var shop = OpenShop(game);
        var look = shop.getSkinButton!.GetComponent<Image>()!.Color;
        game.Host.TapUi(Path("bg/unlockButton"));
        // Thirty frames in, the two-second effect is still running and the button must keep its
        // colour. The next hundred frames carry the test past its end.
        game.Host.Step(30);
        Assert.Equal(look, shop.getSkinButton.GetComponent<Image>()!.Color);
        game.Host.Step(100);
        Assert.Equal(12, shop.getSkinId);
        AssertSoldOut(game, shop);
    }

    /// <summary>Stored data owning skins 1 to <paramref name="skins"/> with <paramref name="diamonds"/> in the balance.</summary>
    private static Action<PreferenceStore> Owning(int skins, int diamonds) => p =>
    {
        p.SetInt("LOCAL_DIAMOND_NUM", diamonds);
        // Ids start at 1 and the upper bound is included, so Owning(11, 600) leaves skin 12
        // locked.
        for (int id = 1; id <= skins; id++) p.SetInt("IS_SKIN_UNLOCKED" + id, 1);
    };

    /// <summary>
    /// Checks the button's sold-out look and that the interface would refuse a press on it. The
    /// shop has to be open, since the paths are built from the live panel.
    /// </summary>
    private static void AssertSoldOut(GameKit game, ShopPanel shop)
    {
        Assert.Equal(LanguageManager.Instance!.GetLanguageByKey(LanguageManager.ALL_SKINS_OWNED), Text(Path("bg/unlockButton/unlockDes")));
        Assert.False(game.Host.Find(Path("bg/unlockButton/unlockPrice"))!.ActiveSelf);
        Assert.False(game.Host.Find(Path("bg/unlockButton/icon"))!.ActiveSelf);
        Assert.Equal(ShopPanel.SoldOutColor, shop.getSkinButton!.GetComponent<Image>()!.Color);
        Assert.False(game.Scene.Ui.CanPress(shop.getSkinButton));
    }

    [Fact]
    public void The_angel_skin_cell_shows_the_same_figure_as_the_preview_and_the_runner()
    {
        // The cell shows its own "angleSprite" picture, the preview the skin's atlas picture, which the atlas
        // tool draws from the character template the runner is built from: all three must agree.
        using var game = Menu(p => p.SetInt("IS_SKIN_UNLOCKED" + 5, 1));
        var shop = OpenShop(game);
        var cell = CellItem(Skins.angleId);
        Assert.True(cell.angleIamge!.ActiveSelf);
        var cellPicture = cell.angleIamge.GetComponent<Image>()!.Sprite!.Value;
        var skin = Skins.GetSkinDataById(Skins.angleId)!;
        var skinPicture = game.Scene.Ui.SpriteResolver!(skin.atlasName, skin.spriteName)!.Value;
        // Both pictures must come from one texture, because a single image file is loaded below
        // and read for both.
        Assert.Equal(skinPicture.Texture, cellPicture.Texture);
        var atlas = Huedasher.Desktop.Tests.PngImage.Load(System.IO.Path.Combine(ContentPaths.FindContentRoot()!, cellPicture.Texture + ".png"));
        // Sizes are compared first because the loop uses the cell picture's width and height for
        // both rectangles.
        Assert.Equal((skinPicture.Width, skinPicture.Height), (cellPicture.Width, cellPicture.Height));
        // Compares pixel by pixel, each picture counted from its own corner in the atlas. Counting
        // the differences, rather than stopping at the first, lets the failure message tell a
        // stray pixel from a wrong picture.
        int differing = 0;
        for (int y = 0; y < (int)cellPicture.Height; y++)
            for (int x = 0; x < (int)cellPicture.Width; x++)
                if (atlas[(int)cellPicture.Rect.X + x, (int)cellPicture.Rect.Y + y] != atlas[(int)skinPicture.Rect.X + x, (int)skinPicture.Rect.Y + y]) differing++;
        Assert.True(differing == 0, $"{differing} pixels of the angel cell's picture differ from the skin's own picture");
    }

    /// <summary>
    /// Several seeds vary the draw, so the checks below must hold for whichever skin comes up, the
    /// angel skin included. The balance is exactly the price and must end at zero.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(9)]
    public void A_random_unlock_takes_the_price_plays_two_seconds_then_wears_the_new_skin(int seed)
    {
        using var game = Menu(p => p.SetInt("LOCAL_DIAMOND_NUM", 500), seed: seed);
        var shop = OpenShop(game);
        var runner = game.Level.curPlayer;
        game.Host.TapUi(Path("bg/unlockButton"));
        game.Host.Step(2);

        // Payment, ownership and the event are due within two frames, long before the effect ends.
        // Wearing the skin is what waits.
        Assert.Equal(0, UserDataManager.Instance.DiamondNum);
        Assert.Equal("0", Text(Path("diamond/diamondNum")));
        Assert.Equal(0, MainUi.Instance!.ShownDiamondNum);
        Assert.Equal(2, Skins.GetUnlockSkinNum());
        int id = shop.getSkinId;
        Assert.NotEqual(1, id);
        Assert.True(Skins.IsSkinUnlocked(id));
        Assert.Contains(TalkingDataManager.Events, e => e.Name == TalkingDataManager.TK_GET_SKIN && e.Value == id.ToString());
        // During the effect: preview hidden, input held, the cell still shows as locked and skin 1 is worn.
        Assert.False(shop.showSprite!.GameObject.ActiveSelf);
        Assert.True(shop.animMask!.ActiveSelf);
        Assert.NotNull(game.Host.Find(Path("GetSkin")));
        // The topmost object at the close button's centre is the mask, so a tap there during the
        // effect cannot close the panel.
        Assert.Equal(game.Host.Find(Path("effMask")), game.Host.UiObjectAt(game.Host.GetScreenRect(Path("bg/closeButton")).Center));
        // The tap was 2 frames ago, so this reaches frame 112, just short of two seconds at 120.
        // The 12 frames further down reach 124, just past it.
        game.Host.Step(110);
        Assert.False(shop.showSprite.GameObject.ActiveSelf);
        Assert.Equal(1, Skins.GetCurSelectSkinId());
        Assert.True(CellItem(id).weizhiObj!.ActiveSelf);

        game.Host.Step(12);
        Assert.True(shop.showSprite.GameObject.ActiveSelf);
        Assert.False(shop.animMask.ActiveSelf);
        Assert.Equal(id, Skins.GetCurSelectSkinId());
        Assert.Equal("skin" + id, shop.showSprite.SpriteName);
        var cell = CellItem(id);
        Assert.Same(cell, shop.curSelectSkin);
        Assert.Equal("selectSkinBorader", cell.skinBorder!.SpriteName);
        Assert.Equal("skinBorder", CellItem(1).skinBorder!.SpriteName);
        Assert.False(cell.weizhiObj!.ActiveSelf);
        // The angel skin has a picture object of its own, so exactly one of the two pictures may
        // show, depending on the skin drawn.
        bool angel = id == Skins.angleId;
        Assert.Equal(angel, cell.angleIamge!.ActiveSelf);
        Assert.Equal(!angel, cell.skinImage!.GameObject.ActiveSelf);
        // The runner behind the panel was rebuilt in the new skin.
        Assert.NotSame(runner, game.Level.curPlayer);
        Assert.Equal("skin" + id + "_y", WornMaterial(game));

        game.Host.Step(40);
        float y = shop.scrollSkinRoot!.AnchoredPosition.Y;
        int index = shop.curSkinUiList.IndexOf(cell);
        // The first three cells are in view without scrolling. A later one must move the grid,
        // though not past its end, and the 0.01 allows for rounding.
        if (index < 3) Assert.Equal(0f, y);
        else Assert.InRange(y, 1f, shop.targetYBorder + 0.01f);
        Assert.Null(game.Host.Find(Path("GetSkin")));
    }

    [Fact]
    public void With_every_skin_owned_the_unlock_does_nothing_and_a_storm_of_taps_pays_once()
    {
        using var game = Menu(Owning(12, 5000));
        var shop = OpenShop(game);
        // The handler is called directly because the greyed button takes no tap. This tests the
        // handler's own check for a skin left to sell.
        shop.OnClickGetSkin(shop.getSkinButton!);
        Assert.Equal(5000, UserDataManager.Instance.DiamondNum);
        Assert.False(shop.animMask!.ActiveSelf);

        // Locks two skins again while the shop stays open. The 5000 diamonds would pay for both,
        // so a second purchase could be stopped only by the one already under way, and the sums
        // must be 5000 - 500 = 4500 and 10 + 1 = 11.
        Skins.SetSkinUnlockSta(12, false);
        Skins.SetSkinUnlockSta(11, false);
        int events = TkGetSkin();
        // Twenty taps at once: ten fingers twice, and the handler twenty times within one frame.
        StormTap(game.Host, Path("bg/unlockButton"));
        game.Host.Step(3);
        // No frame passes between these calls, so the handler has to refuse repeats by state it
        // sets at once and not by something updated on the next frame.
        for (int i = 0; i < 20; i++) shop.OnClickGetSkin(shop.getSkinButton!);
        Assert.Equal(4500, UserDataManager.Instance.DiamondNum);
        Assert.Equal(11, Skins.GetUnlockSkinNum());
        Assert.Equal(events + 1, TkGetSkin());
    }

    /// <summary>Ten pointers pressed and released on one object, twice over.</summary>
    private static void StormTap(HeadlessHost host, string path)
    {
        // The taps are only queued here, and the caller must step the host before they take
        // effect.
        var at = host.GetScreenRect(path).Center;
        for (int round = 0; round < 2; round++)
            for (int id = 0; id < InputState.MaxPointers; id++)
            {
                host.Input.QueuePointerDown(id, at);
                host.Input.QueuePointerUp(id, at);
            }
    }

    /// <summary>
    /// Covers three kinds of cell: 1 is worn, 2 is locked and 7 is owned but not worn. The same
    /// runner object after the first two taps shows that nothing was rebuilt.
    /// </summary>
    [Fact]
    public void Tapping_the_worn_cell_or_a_locked_one_changes_nothing_and_an_owned_one_is_worn_at_once()
    {
        using var game = Menu(p => p.SetInt("IS_SKIN_UNLOCKED7", 1));
        var shop = OpenShop(game);
        var runner = game.Level.curPlayer;
        game.Host.TapUi(Cell(1));
        game.Host.Step(3);
        game.Host.TapUi(Cell(2));
        game.Host.Step(3);
        Assert.Equal(1, Skins.GetCurSelectSkinId());
        Assert.Same(runner, game.Level.curPlayer);
        Assert.Equal("skinBorder", CellItem(2).skinBorder!.SpriteName);
        Assert.False(shop.changeSkinEff!.IsPlaying);

        Assert.Equal("skin7", CellItem(7).skinImage!.SpriteName);
        game.Host.TapUi(Cell(7));
        game.Host.Step(3);
        Assert.Equal(7, Skins.GetCurSelectSkinId());
        // The choice is also in the stored preferences at this point, without closing the shop
        // first.
        Assert.Equal(7, game.Prefs.GetInt("CUR_SELECTED_SKIN", 0));
        Assert.Equal("selectSkinBorader", CellItem(7).skinBorder!.SpriteName);
        Assert.Equal("skinBorder", CellItem(1).skinBorder!.SpriteName);
        Assert.Equal("skin7", shop.showSprite!.SpriteName);
        Assert.True(shop.changeSkinEff.IsPlaying);
        Assert.NotSame(runner, game.Level.curPlayer);
        Assert.Equal("skin7_y", WornMaterial(game));
        Assert.Equal(0, UserDataManager.Instance.DiamondNum);
    }

    [Fact]
    public void Closing_runs_once_and_the_unlock_is_refused_once_closing_began()
    {
        using var game = Menu(p => p.SetInt("LOCAL_DIAMOND_NUM", 900));
        var shop = OpenShop(game);
        game.Host.TapUi(Path("bg/closeButton"));
        game.Host.Step(2);
        Assert.True(shop.isClosing);
        Assert.Equal(0f, shop.GetComponent<Image>()!.Color.A);
        Assert.False(game.Host.Find(Path("diamond"))!.ActiveSelf);
        // These calls go past the interface while the panel is sliding out. With 900 diamonds a
        // purchase would leave 400 and a bonus would make 1050, so an unchanged 900 rules out
        // both.
        shop.CloseThis(shop.closeButton!);
        shop.OnClickGetSkin(shop.getSkinButton!);
        shop.OnClickAdButton(shop.adButton!);
        Assert.Equal(900, UserDataManager.Instance.DiamondNum);
        Assert.Equal(1, Skins.GetUnlockSkinNum());
        // One slide out of 0.4 s, then the panel is gone and the menu is on top again.
        Assert.True(game.Host.StepUntil(() => Shop == null, 26), "closed after one slide");
        Assert.Equal(0, UIManager.Instance!.Count);
        Assert.True(MainUi.Instance!.IsMainUiShown);
    }

    /// <summary>
    /// Cells 1 and 3 are visible at the top and need no scroll, and 6 needs 320. Cell 12 stops at
    /// 390, the content height less the height of the visible part.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(3, 0f)]
    [InlineData(6, 320f)]
    [InlineData(12, 390f)]
    public void The_worn_cell_scrolls_into_view_but_never_past_the_end(int worn, float expected)
    {
        using var game = Menu(p =>
        {
            // The skin has to be owned as well as selected, so both keys are written. For skin 1
            // this only states what a fresh install ends up with.
            p.SetInt("IS_SKIN_UNLOCKED" + worn, 1);
            p.SetInt("CUR_SELECTED_SKIN", worn);
        });
        var shop = OpenShop(game);
        var content = shop.scrollSkinRoot!;
        Assert.Equal(content.Height - shop.viewPort!.Height, shop.targetYBorder, 0.01f);
        Assert.Equal(390f, shop.targetYBorder, 0.01f);
        Assert.Equal(expected, content.AnchoredPosition.Y, 0.01f);
        // The worn cell lies wholly inside the visible part of the grid.
        var cell = game.Host.GetScreenRect(Cell(worn));
        var view = game.Host.GetScreenRect(Path("bg/Scroll View/Viewport"));
        // Each edge of the cell is held against the matching edge of the view, with half a pixel
        // allowed for rounding.
        Assert.InRange(cell.Y, view.Y - 0.5f, view.YMax);
        Assert.InRange(cell.YMax, view.Y, view.YMax + 0.5f);
    }

    /// <summary>
    /// A turn of -1 moves the grid 145 units towards its end and +1 moves it back. Two turns give
    /// 290, four would give 580 but stop at 390, and -1;-1;1 returns to 145. Turning back at the
    /// top stays at 0.
    /// </summary>
    [Theory]
    [InlineData("-1", 145f)]
    [InlineData("-1;-1", 290f)]
    [InlineData("-1;-1;-1;-1", 390f)]
    [InlineData("-1;-1;1", 145f)]
    [InlineData("1", 0f)]
    public void The_wheel_over_the_grid_scrolls_it_a_notch_at_a_time_within_its_ends(string turns, float expected)
    {
        using var game = Menu();
        var shop = OpenShop(game);
        var view = game.Host.GetScreenRect(Path("bg/Scroll View/Viewport")).Center;
        foreach (var turn in turns.Split(';'))
        {
            game.Host.Input.QueueWheel(view, new Vector2(0, float.Parse(turn, System.Globalization.CultureInfo.InvariantCulture)));
            // One frame for each notch, so the turns are applied one after another and the limits
            // are tested on the way.
            game.Host.Step();
        }
        Assert.Equal(expected, shop.scrollSkinRoot!.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void The_wheel_beside_the_grid_or_under_the_unlock_effect_scrolls_nothing()
    {
        using var game = Menu(p => p.SetInt("LOCAL_DIAMOND_NUM", 500));
        var shop = OpenShop(game);
        var content = shop.scrollSkinRoot!;
        game.Host.Input.QueueWheel(game.Host.GetScreenRect(Path("bg/ShowSprite")).Center, new Vector2(0, -1));
        game.Host.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y);

        game.Host.TapUi(Path("bg/unlockButton"));
        game.Host.Step(3);
        Assert.True(shop.animMask!.ActiveSelf);
        game.Host.Input.QueueWheel(game.Host.GetScreenRect(Path("bg/Scroll View/Viewport")).Center, new Vector2(0, -1));
        // Checked while the effect still runs, because wearing the new skin afterwards may itself
        // scroll the grid to its cell.
        game.Host.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void Free_diamonds_are_granted_at_once_counted_up_and_rest_five_minutes()
    {
        using var game = Menu(p => p.SetInt("LOCAL_DIAMOND_NUM", 40));
        var clock = new Clock();
        var shop = OpenShop(game);
        Assert.Equal(5f, shop.rewardAdTime);
        game.Host.TapUi(Path("bg/adButton"));
        game.Host.Step(2);
        // The stored balance and the menu's figure jump to 40 + 150 = 190 at once. The shop's own
        // label is what lags behind and counts up.
        Assert.Equal(190, UserDataManager.Instance.DiamondNum);
        Assert.Equal(190, MainUi.Instance!.ShownDiamondNum);
        Assert.Equal("2026-03-14 12:05:00", game.Prefs.GetString("NEXT_AD_REWARD_TIME"));
        Assert.True(shop.isTimingAd);
        Assert.True(shop.timeText!.GameObject.ActiveSelf);
        Assert.Equal("05:00", shop.timeText.Text);

        var shown = new List<int>();
        bool flightUnder = false;
        for (int i = 0; i < 120; i++)
        {
            game.Host.Step();
            shown.Add(int.Parse(Text(Path("diamond/diamondNum"))));
            // The flying diamonds are gone again later, so they are looked for on each frame while
            // the numbers are collected.
            flightUnder |= shop.GetComponentInChildren<DiamondAnim>() != null;
        }
        Assert.True(flightUnder, "the diamonds flew");
        int firstChange = shown.FindIndex(v => v != 40);
        // The first diamond lands 0.9 s after the grant; the count then takes 0.8 s.
        Assert.InRange(firstChange, 48, 56);
        Assert.All(shown, v => Assert.InRange(v, 40, 190));
        Assert.Equal(190, shown[^1]);
        // At least one value in between shows that the label counts up and does not jump from 40
        // to 190.
        Assert.Contains(shown, v => v > 40 && v < 190);
        Assert.False(shop.animMask!.ActiveSelf);

        // The 120 frames above used up none of the rest, because it follows the test clock. One
        // second later, 300 - 1 = 299 seconds read as 04:59.
        clock.Now = Noon.AddSeconds(1);
        game.Host.Step();
        Assert.Equal("04:59", shop.timeText.Text);
        game.Host.TapUi(Path("bg/adButton"));
        game.Host.Step(3);
        Assert.Equal(190, UserDataManager.Instance.DiamondNum);

        // With half a second left the text is rounded down to 00:00 although the rest still holds.
        // It ends at exactly five minutes, not one moment after.
        clock.Now = Noon.AddMinutes(5).AddSeconds(-0.5);
        game.Host.Step();
        Assert.True(shop.isTimingAd);
        Assert.Equal("00:00", shop.timeText.Text);
        clock.Now = Noon.AddMinutes(5);
        game.Host.Step();
        Assert.False(shop.isTimingAd);
        Assert.False(shop.timeText.GameObject.ActiveSelf);
        game.Host.TapUi(Path("bg/adButton"));
        game.Host.Step(3);
        Assert.Equal(340, UserDataManager.Instance.DiamondNum);
    }

    [Fact]
    public void The_cooldown_runs_on_across_closing_and_a_restart()
    {
        using var dir = new TempDataDir();
        // The block disposes the first game before the second one opens the same folder.
        using (var game = Menu(dataDir: dir.Path))
        {
            var clock = new Clock();
            var shop = OpenShop(game);
            game.Host.TapUi(Path("bg/adButton"));
            game.Host.Step(2);
            shop.CloseThis(shop.closeButton!);
            Assert.True(game.Host.StepUntil(() => Shop == null, 30));
            // The clock moves while the shop is closed, so the reopened panel must work out the
            // remaining 5 - 2 = 3 minutes from the stored end.
            clock.Now = Noon.AddMinutes(2);
            shop = OpenShop(game);
            Assert.True(shop.isTimingAd);
            Assert.Equal("03:00", shop.timeText!.Text);
            game.Host.TapUi(Path("bg/adButton"));
            game.Host.Step(3);
            Assert.Equal(150, UserDataManager.Instance.DiamondNum);
        }
        using (var game = Menu(dataDir: dir.Path))
        {
            // Starting the second game restored the real clocks, so a new one is needed. At 210
            // seconds after noon, 300 - 210 = 90 seconds remain.
            var clock = new Clock { Now = Noon.AddSeconds(210) };
            var shop = OpenShop(game);
            Assert.True(shop.isTimingAd);
            Assert.Equal("01:30", shop.timeText!.Text);
            Assert.Equal(150, UserDataManager.Instance.DiamondNum);
        }
    }

    [Fact]
    public void A_clock_set_far_forward_ends_the_rest_and_one_set_back_cannot_lock_it_for_ever()
    {
        using var game = Menu();
        var clock = new Clock();
        var shop = OpenShop(game);
        game.Host.TapUi(Path("bg/adButton"));
        game.Host.Step(2);
        // Being past the stored end counts as the rest being over, however far the clock jumped.
        // The tap that follows pays again and stores an end a year and five minutes after noon.
        clock.Now = Noon.AddYears(1);
        game.Host.Step();
        Assert.False(shop.isTimingAd);

        game.Host.TapUi(Path("bg/adButton"));
        game.Host.Step(2);
        Assert.Equal(300, UserDataManager.Instance.DiamondNum);
        // Back to the true date: the end a year ahead is brought back to one cooldown from now.
        clock.Now = Noon;
        game.Host.Step();
        Assert.True(shop.isTimingAd);
        Assert.Equal("05:00", shop.timeText!.Text);
        Assert.Equal("2026-03-14 12:05:00", game.Prefs.GetString("NEXT_AD_REWARD_TIME"));
        game.Host.TapUi(Path("bg/adButton"));
        game.Host.Step(3);
        Assert.Equal(300, UserDataManager.Instance.DiamondNum);
        clock.Now = Noon.AddMinutes(5);
        game.Host.Step();
        Assert.False(shop.isTimingAd);
    }

    /// <summary>
    /// The hours go in both directions, some far enough to change the local date. The rows with a
    /// restart check that the stored end survives the move, not just the one held by the open
    /// panel.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(14, false)]
    [InlineData(-1, false)]
    [InlineData(-11, false)]
    [InlineData(5, true)]
    [InlineData(-5, true)]
    public void Moving_the_time_zone_neither_ends_nor_stretches_the_rest(int hours, bool restart)
    {
        using var dir = new TempDataDir();
        // Not a using declaration, because the restart puts a second game into this variable. The
        // finally block disposes whichever one is current.
        var game = Menu(dataDir: dir.Path);
        try
        {
            var clock = new Clock();
            var shop = OpenShop(game);
            game.Host.TapUi(Path("bg/adButton"));
            game.Host.Step(2);
            Assert.Equal(150, UserDataManager.Instance.DiamondNum);

            // Leaves 300 - 35 = 265 seconds, shown as 04:25. The zone change that follows must not
            // alter that figure.
            clock.Now += TimeSpan.FromSeconds(35);
            clock.MoveZone(TimeSpan.FromHours(hours));
            if (restart)
            {
                game.Dispose();
                game = Menu(dataDir: dir.Path);
                // Carries the moved time and zone over to the new game. The initializer runs after
                // the constructor has set the delegates, which works because they read the fields
                // only when called.
                clock = new Clock { Now = clock.Now, Zone = clock.Zone };
                shop = OpenShop(game);
            }
            game.Host.Step();
            Assert.True(shop.isTimingAd, "the rest ended");
            Assert.Equal("04:25", shop.timeText!.Text);
            game.Host.TapUi(Path("bg/adButton"));
            game.Host.Step(3);
            Assert.Equal(150, UserDataManager.Instance.DiamondNum);

            clock.Now += TimeSpan.FromSeconds(265);
            game.Host.Step();
            Assert.False(shop.isTimingAd);
        }
        finally
        {
            game.Dispose();
        }
    }

    /// <summary>
    /// The local end is three minutes after noon. A readable universal end wins: 11:01 universal is
    /// 12:01 local, so one minute is left. A missing or empty one falls back to the local end
    /// silently, an unreadable one does so with a warning.
    /// </summary>
    [Theory]
    [InlineData(null, "03:00", false)]
    [InlineData("2026-03-14T11:01:00Z", "01:00", false)]
    [InlineData("a hand-edited mess", "03:00", true)]
    [InlineData("", "03:00", false)]
    public void A_save_with_only_the_local_end_or_a_damaged_universal_one_counts_down_from_the_local_end(string? universal, string shown, bool warned)
    {
        using var game = Menu(p =>
        {
            p.SetString("NEXT_AD_REWARD_TIME", "2026-03-14 12:03:00");
            if (universal != null) p.SetString("NEXT_AD_REWARD_TIME_UTC", universal);
        });
        // The instance needs no variable, since the delegates it installed keep it alive and this
        // test does not move the time.
        _ = new Clock();
        var shop = OpenShop(game);
        Assert.True(shop.isTimingAd);
        Assert.Equal(shown, shop.timeText!.Text);
        Assert.Equal(warned, game.Logged(LogLevel.Warning, "NEXT_AD_REWARD_TIME_UTC"));
    }

    /// <summary>
    /// Covers an empty value, plain text and a date-shaped text with impossible numbers. Each must
    /// leave the bonus ready and payable instead of failing or locking the button.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a date")]
    [InlineData("2026-13-45 99:00:00")]
    public void A_missing_or_unreadable_stored_end_means_the_bonus_is_ready(string stored)
    {
        using var game = Menu(p => p.SetString("NEXT_AD_REWARD_TIME", stored));
        _ = new Clock();
        var shop = OpenShop(game);
        Assert.False(shop.isTimingAd);
        Assert.False(shop.timeText!.GameObject.ActiveSelf);
        game.Host.TapUi(Path("bg/adButton"));
        game.Host.Step(2);
        Assert.Equal(150, UserDataManager.Instance.DiamondNum);
    }

    [Fact]
    public void A_storm_of_taps_on_the_bonus_grants_once_and_a_late_grant_pays_nothing()
    {
        using var game = Menu();
        _ = new Clock();
        var shop = OpenShop(game);
        StormTap(game.Host, Path("bg/adButton"));
        game.Host.Step(3);
        for (int i = 0; i < 20; i++) shop.OnClickAdButton(shop.adButton!);
        // Reports a finished advert when the bonus has already been paid. The total must stay at
        // one grant of 150 across the taps, the direct calls and this one.
        AdsManager.Instance!.ShowVedioAdComplete();
        Assert.Equal(150, UserDataManager.Instance.DiamondNum);
    }
}
