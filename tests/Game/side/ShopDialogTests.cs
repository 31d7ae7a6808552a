/*
 * Checks the skin shop: its cards and turning models, locks, red points, and the wearing of a
 * skin. Shop data comes from CropsHarvestPresenter, where InitShopItem sets up the items from the
 * player's record, so tests that change the record call it again before opening the shop. Pressing
 * a card only shows that skin; the _using button changes SkinID, and the character on the board is
 * dressed when the shop closes. Most tests open the shop from the main screen and act through
 * buttons or keys, then compare the dialog with the presenter.
 */
using CropSlide.Engine.Inputs;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.UI;
using CropSlide.Game.Play;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Side;
using CropSlide.Tests.GamePlay;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.Side;

[Collection("World")]
public sealed class ShopDialogTests
{
    /// <summary>
    /// Looked up at each use, so a test that builds a second rig does not hold on to an earlier
    /// presenter.
    /// </summary>
    private static CropsHarvestPresenter Harvest => CropsHarvestPresenter.Instance;

    /// <summary>
    /// Without a file the test has no record to share; two rigs given the same path let the second
    /// one read what the first one saved.
    /// </summary>
    private static BoardRig NewRig(string? prefsFile = null) => new(new[] { Draw("S###", "####") }, prefsFile: prefsFile);

    private static ShopDialog OpenShop(BoardRig rig)
    {
        rig.PressHud("ShopBtn");
        return rig.WaitForDialog<ShopDialog>();
    }

    /// <summary>
    /// The index is the place in the list, which is also the card's place, and not the skin's id.
    /// </summary>
    private static ShopItemData Skin(int index) => Harvest.ShopData!.shopItemDatas[index];

    // The first skin that needs more cleared normal levels than the player has.
    private static int FirstLocked() => Harvest.ShopData!.shopItemDatas.FindIndex(d => d.level > Harvest.TotalLv_Normal);

    private static UIButton Card(ShopDialog shop, int index) => shop._Items[index]._GButton!;

    [Fact]
    public void Every_skin_has_a_card_with_its_own_turning_model_and_the_worn_one_shows_large()
    {
        using var rig = NewRig();
        var shop = OpenShop(rig);
        Assert.False(SPlayer.isRunning);
        var skins = Harvest.ShopData!.shopItemDatas;
        // Data, item objects, list entries and character prefabs must agree in number, because the
        // loop below and the shop match them by index.
        Assert.Equal(skins.Count, shop._Items.Count);
        Assert.Equal(rig.Gm.playerPrefab.Count, skins.Count);
        Assert.Equal(skins.Count, shop._List!.numItems);

        for (var i = 0; i < skins.Count; i++)
        {
            var item = shop._Items[i];
            Assert.Same(skins[i], item._ShopItemData);
            Assert.NotNull(item._Go);
            Assert.Same(item.picture!.root, item._Go!.transform.parent);
            Assert.Equal(ShopModels.UILayer, item._Go.layer);
            // A skin is locked only while fewer levels are cleared than it asks for; equal numbers
            // unlock it.
            Assert.Equal(Harvest.TotalLv_Normal < skins[i].level, item._Lock!.visible);
            Assert.Equal(skins[i].id == Harvest.SkinID, item.isPlaying);
            Assert.Equal(skins[i].id == Harvest.SkinID ? "select" : "offselect", item._Controller!.selectedPage);
        }

        var worn = skins.FindIndex(d => d.id == Harvest.SkinID);
        Assert.Equal(worn, shop.shownIndex);
        Assert.NotNull(shop._Ball);
        Assert.Same(shop.BallWrapper!.root, shop._Ball!.transform.parent);

        // The game is paused, yet the worn skin's model and the large one turn; the others stand.
        var spin = shop._Items[worn]._Go!.GetComponent<ShopModelSpin>()!;
        var big = shop._Ball.GetComponent<ShopModelSpin>()!;
        // Picks any card that is not the worn one: the second if the first is worn, otherwise the
        // first.
        var still = shop._Items[worn == 0 ? 1 : 0]._Go!.GetComponent<ShopModelSpin>()!;
        var (a, b, c) = (spin.angle, big.angle, still.angle);
        rig.Host.Step(30);
        Assert.True(spin.angle > a + 10f && big.angle > b + 10f, $"{a} → {spin.angle}, {b} → {big.angle}");
        Assert.Equal(c, still.angle);

        // Every model draws: one picture per card and the large one.
        rig.Host.Step();
        // A lower bound, because the scene may have cameras besides those of the shop.
        Assert.True(Scene3D.stats.cameras >= skins.Count + 1, $"{Scene3D.stats.cameras} cameras");
    }

    [Fact]
    public void A_locked_skin_can_be_looked_at_but_not_worn()
    {
        using var rig = NewRig();
        var shop = OpenShop(rig);
        var locked = FirstLocked();
        // FindIndex gives -1 when nothing is locked, and 0 would mean that even the first skin is.
        // Either would make the rest of the test meaningless.
        Assert.True(locked > 0, "every skin is unlocked at the start");
        var worn = Harvest.SkinID;

        rig.Press(Card(shop, locked));

        Assert.Equal("lock", shop._Controller!.selectedPage);
        Assert.False(shop._Using!.isShown);
        Assert.True(shop._Lock!.isShown);
        Assert.Equal(Skin(locked).level.ToString(System.Globalization.CultureInfo.InvariantCulture), shop._LevelCount!.text);
        Assert.Equal(locked, shop.shownIndex);
        // The select page follows the card being looked at, while SkinID, checked at the end,
        // stays with the worn skin.
        Assert.Equal("select", shop._Items[locked]._Controller!.selectedPage);
        Assert.Equal("offselect", shop._Items[0]._Controller!.selectedPage);
        // Looking at a locked skin does not count as opening it, so its red point is still to come
        // once it unlocks.
        Assert.Equal(0, Skin(locked).isnew);
        Assert.Equal(worn, Harvest.SkinID);
    }

    // The lock names the number of normal levels to clear; the level label counts from 1, so while the player is on
    // the level the card names, the skin is still locked: the text must say "after", not "at".
    [Theory]
    [InlineData("en", "Unlocks after level")]
    [InlineData("de", "Freigeschaltet nach Level")]
    [InlineData("es", "Se desbloquea tras el nivel")]
    [InlineData("fr", "Débloqué après le niveau")]
    [InlineData("ru", "Откроется после уровня")]
    public void A_locked_skin_names_the_level_whose_clearing_unlocks_it(string lang, string phrase)
    {
        using var rig = NewRig();
        // Set before the shop opens, so that its texts are made in this language.
        CropSlide.Runtime.Language.LanguageMgr.curLanguageKey = lang;
        var locked = FirstLocked();
        var level = Skin(locked).level;
        // One level short of the unlock. If the skin asks for 5, 4 levels are cleared, the level
        // label reads 5 and the card names 5 too, yet the skin is still locked.
        Harvest.data.totalLv_normal = level - 1;
        Harvest.InitShopItem(rig.Gm.playerPrefab.Count);
        var shop = OpenShop(rig);
        rig.Press(Card(shop, locked));

        Assert.Equal(Harvest.TotalLv_NormalStr, shop._LevelCount!.text);
        Assert.Equal("lock", shop._Controller!.selectedPage);
        Assert.Equal(phrase, shop._Level!.text);

        // Clearing that level unlocks it.
        Harvest.data.totalLv_normal = level;
        // Refreshes the open dialog in place with the new count, without closing it.
        shop.ShowControl(level);
        Assert.Equal("unlock", shop._Controller.selectedPage);
        // The language key is static, so it is put back for the tests that follow.
        CropSlide.Runtime.Language.LanguageMgr.curLanguageKey = "en";
    }

    [Fact]
    public void A_skin_unlocked_but_never_opened_shows_the_red_point_until_its_first_click()
    {
        using var rig = NewRig();
        var locked = FirstLocked();
        // Exactly the required number, the smallest count that unlocks the skin.
        Harvest.data.totalLv_normal = Skin(locked).level;
        Harvest.InitShopItem(rig.Gm.playerPrefab.Count);
        var shop = OpenShop(rig);
        Assert.True(shop._Items[locked].dotShown);
        Assert.False(shop._Items[locked]._Lock!.visible);

        rig.Press(Card(shop, locked));
        Assert.False(shop._Items[locked].dotShown);
        Assert.Equal(1, Skin(locked).isnew);
        // Opened skins are kept as ids in a comma-separated string, so the text is split to avoid
        // finding 1 inside 12.
        Assert.Contains(Skin(locked).id.ToString(System.Globalization.CultureInfo.InvariantCulture), Harvest.data.skinOpen.Split(','));
        Assert.Equal("unlock", shop._Controller!.selectedPage);

        rig.PressIn<ShopDialog>("_roback");
        rig.Host.Step(30);
        // Sets the items up again before the second visit, so the red point can stay away only if
        // the click was recorded.
        Harvest.InitShopItem(rig.Gm.playerPrefab.Count);
        var again = OpenShop(rig);
        Assert.False(again._Items[locked].dotShown);
    }

    [Fact]
    public void Wearing_a_skin_dresses_the_character_on_the_board_once_on_leaving_and_survives_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("crop-slide-shop-").FullName;
        var file = Path.Combine(dir, "prefs.store");
        int chosen;
        // The first rig is disposed at the end of this block, before the second one opens the same
        // file. The chosen id is declared outside so that both blocks can use it.
        using (var rig = NewRig(file))
        {
            // Enough cleared levels that the skin picked below can be worn.
            Harvest.data.totalLv_normal = 100;
            Harvest.InitShopItem(rig.Gm.playerPrefab.Count);
            var shop = OpenShop(rig);
            var index = Harvest.ShopData!.shopItemDatas.FindIndex(d => d.id != Harvest.SkinID);
            chosen = Skin(index).id;
            var changes = 0;
            // Counts the notifications; the test object serves as the key by which Remove later
            // takes the listener off.
            Harvest.listener.OnSkinChange(this, () => changes++);

            rig.Press(Card(shop, index)).PressIn<ShopDialog>("_using");
            Assert.Equal(chosen, Harvest.SkinID);
            Assert.True(shop._Items[index].isPlaying);
            Assert.Equal("yes", shop._Items[index]._Controllerto!.selectedPage);
            Assert.All(shop._Items.Where((_, i) => i != index), it => Assert.False(it.isPlaying));
            // The new skin is already in the data, but listeners are not told while the shop is
            // open. One notice on leaving spares the board a change for each skin tried.
            Assert.Equal(0, changes);

            rig.PressIn<ShopDialog>("_roback");
            rig.Host.Step(5);
            Assert.Equal(1, changes);
            Assert.False(ShopDialog.isShowing);
            Assert.True(SPlayer.isRunning);
            Assert.Equal(chosen, rig.Gm.player[0].id);
            Harvest.listener.Remove(this);
            rig.Host.Step(120); // the record is saved
        }
        using (var again = NewRig(file))
        {
            Assert.Equal(chosen, Harvest.SkinID);
            // The skin must be both read back and put on the character, with no visit to the shop
            // in this run.
            Assert.Equal(chosen, again.Gm.player[0].id);
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void With_keys_alone_the_shop_opens_a_skin_is_worn_and_Esc_leaves_wearing_it()
    {
        using var rig = NewRig();
        Harvest.data.totalLv_normal = 100;
        Harvest.InitShopItem(rig.Gm.playerPrefab.Count);
        var root = UIRoot.inst;
        // Tab to the main screen's shop button, Enter.
        rig.Key(Key.Tab);
        // The limit of 20 turns a focus that never arrives into a failed test instead of an
        // endless loop.
        for (var i = 0; i < 20 && root.keyFocus?.name != "ShopBtn"; i++) rig.Key(Key.Tab);
        rig.Key(Key.Enter);
        var shop = rig.WaitForDialog<ShopDialog>();
        rig.Host.Step(10);
        Assert.NotNull(root.keyFocus);

        // Down into the cards and along them to one not worn; Enter picks it, then the wear button.
        var index = Harvest.ShopData!.shopItemDatas.FindIndex(d => d.id != Harvest.SkinID);
        var card = Card(shop, index);
        // Two presses of Down lead into the cards and Right moves along them. The loop stops early
        // once the focus is on the card or on something inside it.
        for (var i = 0; i < 12 && !Within(root.keyFocus, card); i++) rig.Key(i < 2 ? Key.Down : Key.Right);
        Assert.True(Within(root.keyFocus, card), "the arrows did not reach the card, focus on " + root.keyFocus?.name);
        rig.Key(Key.Enter);
        var wear = shop.contentPane!.GetChild("_using")!;
        // The card shown large takes no more taps: the focus stays near it, and Up leads to the wear button.
        rig.Host.Step(10);
        // Picking a card must not throw the focus back to the exit button, where Enter would close
        // the shop.
        Assert.NotEqual("_roback", root.keyFocus?.name);
        for (var i = 0; i < 6 && root.keyFocus != wear; i++) rig.Key(Key.Up);
        Assert.Same(wear, root.keyFocus);
        rig.Key(Key.Enter);
        Assert.Equal(Skin(index).id, Harvest.SkinID);

        rig.Key(Key.Escape).Host.Step(5);
        Assert.False(ShopDialog.isShowing);
        Assert.Equal(Skin(index).id, rig.Gm.player[0].id);
    }

    /// <summary>
    /// Climbs from the object through its containers. The object counts as within itself, and null,
    /// meaning no focus, gives false.
    /// </summary>
    private static bool Within(UIObject? o, UIObject ancestor)
    {
        for (var c = o; c != null; c = c.container)
            if (c == ancestor)
                return true;
        return false;
    }

    [Fact]
    public void A_selected_skin_that_matches_no_card_shows_the_first_skin()
    {
        using var rig = NewRig();
        // An id that no skin has, so the search for the worn card finds nothing.
        Harvest.data.skinID = 999;
        SPlayer.isRunning = false;
        var shop = SDialogManager.instance.OpenDialog<ShopDialog>(Harvest.ShopData, (Func<int, SceneTemplate?>)GameManager.SkinTemplate);
        rig.Host.Step(30);
        // The shop falls back to the first card for display and still builds the large model, but
        // marks no card as worn.
        Assert.Equal(0, shop.shownIndex);
        Assert.NotNull(shop._Ball);
        Assert.All(shop._Items, it => Assert.False(it.isPlaying));
    }
}
