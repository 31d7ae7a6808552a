using CropSlide.Engine.UI;

namespace CropSlide.Game.Reward;

/// <summary>One label of the reward screen's turntable strip and where it is in its spin.</summary>
public sealed class TurntableItem
{
    public UIObject root = null!;
    public UIText? title;

    /// <summary>Which of the four labels, 0 … 3.</summary>
    public int index;

    /// <summary>Steps made in the current speed phase.</summary>
    public int count;

    /// <summary>Current speed phase.</summary>
    public int twIndex;

    /// <summary>Entry of the factor table the label shows.</summary>
    public int factorIndex;

    /// <summary>Slot the label stands in.</summary>
    public int curIndex;

    /// <summary>Slot of its next step.</summary>
    public int targetIndex;

    /// <summary>Writes a factor into the label.</summary>
    public void ShowFactor(double factor)
    {
        if (title == null) return;
        title.SetVar("factor", CHRewardPresenter.FactorText(factor));
        title.FlushVars();
    }
}
