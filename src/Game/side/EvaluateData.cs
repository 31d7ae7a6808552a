namespace Presenter;

/// <summary>The rating prompt's record: whether the player has tapped a star.</summary>
public class EvaluateData
{
    /// <summary>1 once the player has tapped a star, 0 before.</summary>
    public int evaluateGuide;
}
