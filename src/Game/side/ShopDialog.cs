using System.Globalization;
using System.Numerics;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.UI;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;
using CropSlide.Sdk.Tracking;

namespace CropSlide.Side;

/// <summary>
/// The skin shop: one card per skin with a small turning model, a large model of the skin looked at, and the button
/// that makes it the skin the character wears (or the level that unlocks it). The shop's data lives in the
/// crops-harvest presenter; closing the shop re-dresses the character and lets the game run again.
/// </summary>
public sealed class ShopDialog : SDialogX<ShopDialog>
{
    public const string PackageName = "ShopView";
    public const string ComponentName = "ShopView";

    public ShopData? _ShopData;
    public int _SelectID;
    public readonly List<SceneTemplate?> _Objs = new();
    public readonly List<ShopItem> _Items = new();
    public UIList? _List;
    public UIObject? _Hodler;
    public UIController? _Controller;
    public UIButton? _Lock;
    public UIText? _Level;
    public UIText? _LevelCount;
    public UIObject? _Using;
    public SceneObject? _Ball;
    public SObjectGraph? BallWrapper;
    public readonly Vector3 _topRotate = new(4f, 102.5f, -6.3f);

    /// <summary>An optional backdrop shown while the shop is open; nothing sets it in this game.</summary>
    public SceneObject? _scene;

    public SceneObject? SceneWrapper;
    public UIObject? _sceneHodler;

    /// <summary>The index of the skin whose large model shows.</summary>
    public int shownIndex { get; private set; } = -1;

    private static CropsHarvestPresenter Harvest => CropsHarvestPresenter.Instance;

    /// <summary>The skin models by skin id; the game hands them in when it opens the shop.</summary>
    public Func<int, SceneTemplate?>? _skinTemplate;

    protected override void InitData(object?[] args)
    {
        _ShopData = TryGetArgs<ShopData?>(args, 0, null);
        _skinTemplate = TryGetArgs<Func<int, SceneTemplate?>?>(args, 1, null);
        if (_ShopData != null) _SelectID = _ShopData.selectid;
    }

    protected override void OnInit()
    {
        SetContentWith(PackageName, ComponentName, FixMode.Full);
        Harvest.listener.OnSkinSelectBallEvent(this, SelectBallHundler);
        _ShopData ??= Harvest.ShopData;
        CollectModels();
        var content = contentPane;
        _List = names["_list"]?["_list"]?.asList;
        _Hodler = names["_hodler"]?.asObject;
        _Controller = content?.GetController("c1");
        _Lock = names["_select"]?.asButton;
        _Level = names["_select"]?["level"]?.asTextField;
        _LevelCount = names["_select"]?["count"]?.asTextField;
        _Using = names["_using"]?.asObject;
        AddButtonClick(_Using, UsingHundler);

        if (_Hodler != null && content != null)
        {
            BallWrapper = new SObjectGraph((int)_Hodler.width, (int)_Hodler.height, ShopModels.UILayer) { name = "_hodlerPicture" };
            BallWrapper.SetXY(_Hodler.x, _Hodler.y);
            content.AddChildAt(BallWrapper, content.GetChildIndex(_Hodler) + 1);
            // The picture keeps to the holder when the screen's shape moves it.
            BallWrapper.AddRelation(_Hodler, RelationType.LeftLeft);
            BallWrapper.AddRelation(_Hodler, RelationType.TopTop);
        }
        if (_ShopData == null) return;
        for (var i = 0; i < _ShopData.shopItemDatas.Count; i++)
        {
            var data = _ShopData.shopItemDatas[i];
            _Items.Add(new ShopItem(i < _Objs.Count ? _Objs[i] : null, _List, data, Harvest.TotalLv_Normal < data.level));
        }
    }

    // The skin models are the game's characters, one per skin in shop order.
    private void CollectModels()
    {
        _Objs.Clear();
        if (_ShopData == null) return;
        foreach (var item in _ShopData.shopItemDatas)
            _Objs.Add(_skinTemplate?.Invoke(item.id));
    }

    protected override void OnEnter()
    {
        SdkTrack.Track512Commit("shop_show", null, null, null);
        _scene?.SetActive(true);
        if (_ShopData != null) _ShopData.selectid = Harvest.SkinID;
        InitView();
        if (contentPane != null) LanguageMgr.AddObserver(contentPane);
    }

    /// <summary>Shows each card's lock, red point and marks, and the large model of the skin in use.</summary>
    public void InitView()
    {
        if (_ShopData == null) return;
        var total = Harvest.TotalLv_Normal;
        var match = 0;
        for (var i = 0; i < _Items.Count; i++)
        {
            var item = _Items[i];
            var data = item._ShopItemData;
            item.ShowLock(total < data.level);
            if (total >= data.level && data.isnew == 0) item.ShowDot();
            if (data.id == _ShopData.selectid)
            {
                item.Select();
                item.Play();
                match = i;
            }
            else
            {
                item.Pause();
                item.OffSelect();
            }
        }
        if (_Items.Count == 0) return;
        ShowTargetBall(match);
        var level = _Items[match]._ShopItemData.level;
        SetLevelCount(level);
        ShowControl(level);
        RefreshUsing();
    }

    // The button wears the skin shown; on the skin already worn it has nothing to do, so it greys out.
    private void RefreshUsing()
    {
        if (_Using == null) return;
        var worn = _SelectID == Harvest.SkinID;
        _Using.grayed = worn;
        _Using.touchable = !worn;
    }

    private void SetLevelCount(int level)
    {
        if (_LevelCount != null) _LevelCount.text = level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The "lock" page while the skin needs more cleared normal levels, else "unlock".</summary>
    public void ShowControl(int level)
    {
        if (_Controller != null) _Controller.selectedPage = Harvest.TotalLv_Normal < level ? "lock" : "unlock";
    }

    /// <summary>Replaces the large model with skin <paramref name="index"/>'s.</summary>
    public void ShowTargetBall(int index)
    {
        if (_Ball != null)
        {
            SceneObject.Destroy(_Ball);
            _Ball = null;
        }
        shownIndex = index;
        if (BallWrapper == null || (uint)index >= (uint)_Objs.Count || _Objs[index] is not { } template) return;
        _Ball = template.Instantiate();
        BallWrapper.Show(_Ball);
        ShopModels.Place(_Ball, new Vector3(BallWrapper.width / 2f, -BallWrapper.height / 2f + 110f, 0f), 200f,
            ShopModels.Euler(_topRotate.X, _topRotate.Y, _topRotate.Z));
        ShopModels.SetRenderQueues(_Ball, 3100, 500);
        _Ball.AddComponent<ShopModelSpin>();
    }

    /// <summary>The presenter says which skin was clicked: it becomes the one shown.</summary>
    public void SelectBallHundler()
    {
        var picked = Harvest.ShopItem;
        if (picked == null) return;
        var index = -1;
        for (var i = 0; i < _Items.Count; i++)
        {
            if (_Items[i]._ShopItemData.id == picked.id)
            {
                _Items[i].Select();
                index = i;
            }
            else
            {
                _Items[i].OffSelect();
            }
        }
        ShowControl(picked.level);
        ShowTargetBall(index);
        _SelectID = picked.id;
        SetLevelCount(picked.level);
        RefreshUsing();
    }

    /// <summary>Wears the skin shown: its card turns, the others stand still.</summary>
    public void UsingHundler()
    {
        foreach (var item in _Items)
            if (item._ShopItemData.id == _SelectID) item.Play();
            else item.Pause();
        Harvest.SetSkinID(_SelectID);
        RefreshUsing();
    }

    protected override void InitTouchListener() => SetEscapeButton(AddButtonClick("_roback", () =>
    {
        Harvest.OnSkinChange();
        SPlayer.isRunning = true;
        Close();
    }));

    // The shop goes at once.
    protected override void DoHideAnimation() => OnCloseAnimationFinish();

    protected override void OnExit()
    {
        _scene?.SetActive(false);
        foreach (var item in _Items) item.Dispose();
        if (_Ball is { isDestroyed: false }) SceneObject.Destroy(_Ball);
        _Ball = null;
    }
}
