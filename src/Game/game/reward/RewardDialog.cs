using System.Numerics;
using CropSlide.Economy;
using CropSlide.Economy.Reward;
using CropSlide.Engine.Core;
using CropSlide.Engine.UI;
using CropSlide.Redeem;
using CropSlide.Runtime.Audio;
using CropSlide.Runtime.Comfort;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Tweening;
using CropSlide.Sdk.Ads;
using CropSlide.Sdk.Tracking;
using Ease = CropSlide.Engine.Tweening.Ease;

namespace CropSlide.Game.Reward;

/// <summary>
/// The reward screen after a cleared normal level: the basic reward, and a strip of multipliers that spins (for
/// free, or after a rewarded video) and always stops on the factor computed in advance; the amount then counts up
/// and the doubled reward is booked. The game controller closes it once the reward is booked.
/// </summary>
public sealed class RewardDialog : SDialogX<RewardDialog>
{
    // Each rewarded video this screen offers is prepared once while it shows.
    private readonly AdPreShow _adPreShow = new();

    public const string PackageName = "Reward";
    public const string ComponentName = "Reward";

    /// <summary>The five slots of the strip, left to right; slot 2 is the middle one.</summary>
    public static readonly Vector2[] turntablePos =
    {
        new(-159, 25), new(25, 25), new(209, 25), new(393, 25), new(577, 25),
    };

    /// <summary>Seconds per step in each speed phase.</summary>
    public float[] turntable_time = { 0.08f };

    /// <summary>Steps in each speed phase.</summary>
    public int[] turntable_count = { 8 };

    public UIController? controller;
    public UIController? controller_RewardType;
    public UIObject? iconLoader;

    private UIObject? _iconGlow;
    public UIText? numTextField;
    public UIProgressBar? progressBar;
    public UIComponent? doubleBG;
    public UIText? doubleBGText;
    public readonly TurntableItem[] turntableItem = new TurntableItem[4];
    public UIObject? noThanksBtn;
    public UIObject? adBtn;

    private bool _spinning;
    private bool _taken;

    public bool IsFree { get; private set; }

    /// <summary>Whether the spin has started (it runs to its end; nothing restarts it).</summary>
    public bool IsSpinning => _spinning;

    private static CHRewardPresenter Reward => CHRewardPresenter.Instance;

    protected override void OnInit()
    {
        SetContentWith(PackageName, ComponentName, FixMode.Full);
        var content = contentPane;
        if (content == null) return;
        controller = content.GetController("State");
        controller_RewardType = content.GetController("RewardType");
        iconLoader = content.GetChild("icon");
        _iconGlow = content.GetChild("iconGlow");
        numTextField = content.GetChild("num") as UIText;
        progressBar = content.GetChild("progress") as UIProgressBar;
        doubleBG = content.GetChild("doubleBG") as UIComponent;
        doubleBGText = doubleBG?.GetChild("title") as UIText;
        noThanksBtn = content.GetChild("NoThanksBtn");
        adBtn = content.GetChild("ADBtn");
        var strip = content.GetChildByPath("doubleLabel.turntable") as UIComponent;
        for (var i = 0; i < turntableItem.Length; i++)
        {
            var root = strip?.GetChild(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (root == null) Log.Error("RewardDialog: turntable label " + i + " is missing");
            turntableItem[i] = new TurntableItem
            {
                root = root ?? new UIGraph(),
                title = (root as UIComponent)?.GetChild("title") as UIText,
                index = i,
                factorIndex = i,
                curIndex = i,
                targetIndex = i - 1,
            };
        }
        AdSdkPresenter.Instance.listener.OnVideoAdReward(this, OnVideoAdReward);
    }

    protected override void OnEnter()
    {
        SdkTrack.Track512Commit("stage_show", null, null, null);
        var harvest = CropsHarvestPresenter.Instance;
        if (progressBar != null) progressBar.value = harvest.LvProgress;
        if (controller_RewardType != null) controller_RewardType.selectedPage = Reward.rewardType == RewardItemType.Diamond ? "Diamond" : "Gold";
        ShowAmount(Reward.reward_num);

        IsFree = RewardScreens.HasFreeUse(CHRewardMgr.identify_reward);
        if (controller != null) controller.selectedIndex = IsFree ? 0 : 1;
        if (doubleBG != null) doubleBG.visible = false;

        for (var i = 0; i < turntableItem.Length; i++)
        {
            var item = turntableItem[i];
            item.curIndex = i + 1;
            item.targetIndex = i;
            item.count = 0;
            item.twIndex = 0;
            item.root.SetXY(turntablePos[i + 1].X, turntablePos[i + 1].Y);
            item.ShowFactor(Reward.reward_doubleFactor[item.factorIndex]);
        }

        SetRewardPos();
        CropSlide.Game.Map.StarsLine.Fill(contentPane?.GetChild(CropSlide.Game.Map.StarsLine.ChildName), RatingOfTry());

        // Without free spins the video is offered only while today's video limit lasts; the plain reward always is.
        var videoOffered = !IsFree && RewardScreens.CanOfferVideo(CHRewardMgr.identify_reward);
        if (adBtn != null) adBtn.visible = videoOffered;
        if (noThanksBtn != null) noThanksBtn.visible = !IsFree;
        if (videoOffered) _adPreShow.PreShow(CHRewardMgr.identify_reward);
    }

    protected override void InitTouchListener()
    {
        AddButtonClick("NoThanksBtn", OnNoThanks);
        AddButtonClick("FreeBtn", OnFree);
        AddButtonClick("ADBtn", OnAd, 1f);
    }

    protected override void OnExit() => SdkTrack.Track512Commit("stage_show_close", null, null, null);

    // The plain reward: the screen takes no touch from now on, so no second interstitial can start.
    private void OnNoThanks()
    {
        if (_taken || _spinning) return;
        _taken = true;
        touchable = false;
        var ads = AdSdkPresenter.Instance;
        if (IsFree) ads.AddCount(CHRewardMgr.identify_reward, UsedType.FREE, 1);
        ads.CheckShowFull(CHRewardMgr.identify_full);
        Book();
    }

    private void OnFree()
    {
        if (_taken || _spinning || !IsFree) return;
        touchable = false;
        AdSdkPresenter.Instance.AddCount(CHRewardMgr.identify_reward, UsedType.FREE, 1);
        Turntable();
    }

    private void OnAd()
    {
        if (_taken || _spinning || !RewardScreens.CanOfferVideo(CHRewardMgr.identify_reward)) return;
        AdSdkPresenter.Instance.CheckShowReward(CHRewardMgr.identify_reward);
    }

    private void OnVideoAdReward(SdkIdentify identify)
    {
        if (identify != CHRewardMgr.identify_reward || _taken || _spinning) return;
        touchable = false;
        Turntable();
    }

    /// <summary>Starts the spin; it ends on the reward's factor in the middle slot.</summary>
    public void Turntable()
    {
        if (_spinning) return;
        _spinning = true;
        // The offers are taken: only the strip and the amount stay.
        foreach (var name in new[] { "FreeBtn", "ADBtn", "NoThanksBtn" })
            if (contentPane?.GetChild(name) is { } button) tw.RunTween(button, tw.AlphaTo(0.2f, 0f));
        // The screen's own sound: the interface source plays through the pause an open dialog puts on game sounds.
        SAudioManager.PlayUISound("Audio/003_wheel_s");
        foreach (var item in turntableItem) RunTurntable(item, turntable_time[0], true, Ease.Linear);
    }

    /// <summary>One step of one label to its target slot; then the next step, or the stop when <paramref name="bComplete"/> is false.</summary>
    public void RunTurntable(TurntableItem item, float duration, bool bComplete, Ease easeType)
    {
        item.count += 1;
        var to = turntablePos[item.targetIndex];
        tw.RunTween(item.root, tw.Sequence(tw.MoveTo(duration, to.X, to.Y, easeType), tw.Callback(() =>
        {
            if (bComplete) Step(item);
            else Stop(item);
        })));
    }

    private bool IsLastPhase(TurntableItem item) => item.twIndex == turntable_count.Length - 1;

    private void Step(TurntableItem item)
    {
        var factors = Reward.reward_doubleFactor;
        if (item.targetIndex > 0)
        {
            item.curIndex = item.targetIndex;
            item.targetIndex -= 1;
        }
        else
        {
            // Off the left end: the label comes back in on the right with the table four entries on.
            item.curIndex = 4;
            item.root.SetXY(turntablePos[4].X, turntablePos[4].Y);
            item.targetIndex = 3;
            item.factorIndex = (item.factorIndex + 4) % factors.Length;
            if (item.index == 2 && IsLastPhase(item) && item.count + 1 == turntable_count[item.twIndex])
            {
                item.ShowFactor(Reward.reward_double);
            }
            else
            {
                // The result may only appear in the middle: a label about to show it skips two entries, and the
                // labels after it keep their distance.
                if (IsLastPhase(item) && CHRewardPresenter.FactorText(factors[item.factorIndex]) == Reward.reward_DoubleStr)
                    for (var k = item.index; k < turntableItem.Length; k++)
                        turntableItem[k].factorIndex = (turntableItem[k].factorIndex + 2) % factors.Length;
                item.ShowFactor(factors[item.factorIndex]);
            }
        }
        if (item.count >= turntable_count[item.twIndex])
        {
            if (IsLastPhase(item))
            {
                RunTurntable(item, turntable_time[item.twIndex], false, Ease.Linear);
                return;
            }
            item.twIndex += 1;
            item.count = 0;
        }
        RunTurntable(item, turntable_time[item.twIndex], true, Ease.Linear);
    }

    // The label settles with a small bounce; the last one then shows the result and books the reward.
    private void Stop(TurntableItem item)
    {
        var x = item.root.x;
        var y = item.root.y;
        var wait = turntable_time[item.twIndex];
        var steps = new List<TWAction>
        {
            tw.MoveTo(0.3f, x + 50, y, Ease.OutQuad),
            tw.MoveTo(0.15f, x - 25, y, Ease.Linear),
            tw.MoveTo(0.15f, x, y, Ease.Linear),
        };
        if (item.index == turntableItem.Length - 1)
        {
            steps.Add(tw.Delay(wait + 0.2f));
            steps.Add(tw.Callback(ShowResult));
            steps.Add(tw.Delay(wait + 1.5f));
            steps.Add(tw.Callback(CountUpAndBook));
        }
        tw.RunTween(item.root, tw.Sequence(steps.ToArray()));
    }

    private void ShowResult()
    {
        if (doubleBGText != null)
        {
            doubleBGText.SetVar("num", Reward.reward_DoubleStr);
            doubleBGText.FlushVars();
        }
        if (doubleBG == null) return;
        doubleBG.visible = true;
        doubleBG.SetScale(1f, 1f);
        tw.RunTween(doubleBG, tw.Sequence(tw.ScaleTo(0.25f, 2.5f, Ease.OutQuart), tw.ScaleTo(0.3f, 1f, Ease.InQuart),
            tw.Callback(() => SAudioManager.PlayUISound("Audio/004_wheel_e"))));
    }

    private void CountUpAndBook()
    {
        var reward = Reward;
        reward.SetReward_Double(true);
        var from = reward.reward_num;
        var to = reward.GetBookAmount(true);
        if (Math.Abs(reward.reward_double - 1) <= 0.00001 || numTextField == null)
        {
            Book();
            return;
        }
        // The count moves in steps of the amount it ends on (a whole reward counts in whole numbers), rounded
        // toward its end so it never shows less than it started from.
        var end = RewardPresenter.ToAtomUnit(to);
        var step = EconomyMath.PrecisionStep(end);
        var up = to >= from;
        tw.RunTween(numTextField, tw.Sequence(
            tw.NumberFromTo(SComfortSettings.MotionTime(1f), (float)from, (float)to, v =>
            {
                var atoms = RewardPresenter.ToAtomUnit(v);
                atoms = up ? Math.Min(end, (atoms + step - 1) / step * step) : Math.Max(end, atoms / step * step);
                ShowAmount(atoms / (double)RewardPresenter.AtomsPerUnit);
            }),
            tw.Callback(() =>
            {
                ShowAmount(to);
                Book();
            })));
    }

    // The payout's icons fly from the reward's icon; placed again now, when the screen has finished its pop-in.
    private void SetRewardPos()
    {
        if (iconLoader != null) CropsHarvestPresenter.Instance.SetRewardPos(Reward.rewardType, IconCentre(iconLoader));
    }

    private void Book()
    {
        SetRewardPos();
        Reward.OnRewardClose();
    }

    private void ShowAmount(double units)
    {
        // A level without a reward (free spins left past the first levels' fixed rewards) shows no "+0": the
        // amount and its picture are hidden.
        var any = units > 0;
        if (iconLoader != null) iconLoader.visible = any;
        if (_iconGlow != null) _iconGlow.visible = any;
        if (numTextField == null) return;
        numTextField.visible = any;
        numTextField.SetVar("num", RewardScreens.AmountText(Reward.rewardType, units));
        numTextField.FlushVars();
    }

    // The rating of the try just cleared; none without the stars presenter.
    internal static CropSlide.Game.Map.LevelResult? RatingOfTry() =>
        CropSlide.Runtime.Core.SPlayer.HasPresenter(typeof(CropSlide.Game.Map.CHStarPresenter)) ? CropSlide.Game.Map.CHStarPresenter.Instance.last : null;

    // Flying icons start from the middle of the reward's icon, in the root's coordinates as the counters expect them.
    internal static Vector2 IconCentre(UIObject obj) => obj.LocalToGlobal(obj.size / 2f);
}
