using CropSlide.Economy;
using CropSlide.Economy.Config;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Data;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Utils;
using Presenter;

namespace CropSlide.Side;

/// <summary>
/// Keeps the mark that the rating prompt was answered and decides whether it may show: at most once in the app's
/// life, and only while the A/B switch for rating is on. After the first and the third reward level it opens the
/// prompt. Main thread only.
/// </summary>
public sealed class EvaluatePresenter : Presenter<EvaluatePresenter>
{
    public const string Tag = "EvaluatePresenter";

    private SDataOption<EvaluateData> _option = null!;

    public override string logTag => Tag;

    /// <summary>1 once a star was tapped.</summary>
    public int evaluateGuide => _option.data.evaluateGuide;

    public override void OnInit()
    {
        _option = SDataManager.instance.GetOption(SideJson.Game.EvaluateData);
    }

    /// <summary>Whether the prompt may open now (the argument is not used): <see cref="ResultCode.Ok"/>, else why not.</summary>
    public ResultCode AllowShowEvaluate(int type)
    {
        var open = CoreDataPresenter.GameAbData.openRate;
        Util.LogDebug(Tag, "fun_rate_switch > allShowEvaluate", open);
        if (_option.data.evaluateGuide == 1)
        {
            Util.LogDebug(Tag, "评分引导 不允许弹出， 弹过了");
            Util.LogDebug(Tag, "clickEvaluate evaluateGuide:" + _option.data.evaluateGuide);
            return ResultCode.Error;
        }
        return open ? ResultCode.Ok : ResultCode.Evaluate_Ab_Close;
    }

    /// <summary>Stores the mark when it changes; it is saved on the next frame.</summary>
    public void SetEvaluateGuide(int val)
    {
        if (_option.data.evaluateGuide == val) return;
        _option.data.evaluateGuide = val;
        _option.SetDirty(true);
    }

    /// <summary>The enter type of the prompt after <paramref name="rewardLevels"/> cleared reward levels: 1, 2, or 0 for none.</summary>
    public static int EnterTypeAfter(int rewardLevels) => rewardLevels switch
    {
        1 => 1,
        3 => 2,
        _ => 0,
    };

    /// <summary>After a chest screen: the prompt opens only when it is allowed and this was the first or the third reward level.</summary>
    public void OnRewardLevelCleared(int rewardLevels)
    {
        var enterType = EnterTypeAfter(rewardLevels);
        if (enterType == 0 || AllowShowEvaluate(1) != ResultCode.Ok) return;
        SDialogManager.instance.OpenDialog<EvaluateDialog>(enterType);
    }
}
