using CropSlide.Game.Reward;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Game.Play;

/// <summary>
/// What a level of one kind does, read by the level flow and the display: how it plays (props paid into the ledger,
/// or covers that fill the chest gauge), the screen that takes it once cleared, how the controller hears that screen
/// close, and what runs once it closed, before the next level is built. One entry per <see cref="LevelKind"/>; a new
/// kind adds its row here instead of a branch in the flow.
/// </summary>
/// <param name="kind">The kind of the cleared level.</param>
/// <param name="screen">The dialog that takes the cleared level.</param>
/// <param name="open">Computes the level's reward and shows its screen (the cleared banner is already gone).</param>
/// <param name="listen">Subscribes the controller to the screen's events; the second argument runs when it closed.</param>
/// <param name="closed">Closes the screen and readies the next level: chosen, the game running, the hooks told.</param>
/// <param name="clearedByMove">Runs after a level cleared by the player's last move (not by the paid skip), or null.</param>
/// <param name="paysProps">
/// The level's balls and fission prop are placed and pay into the ledger, with the progress gauge and the trail's dust;
/// false: every cover sends a diamond to the chest gauge, and each move rumbles long.
/// </param>
/// <param name="trackedKind">The second value of the level events (0 normal, 1 reward).</param>
/// <param name="clearedLevels">The cleared levels of the kind, from which the level number events carry is counted.</param>
public sealed record LevelHandOver(
    LevelKind kind,
    Type screen,
    Action open,
    Action<GameManager, Action> listen,
    Action<GameManager> closed,
    Action? clearedByMove,
    bool paysProps,
    int trackedKind,
    Func<int> clearedLevels)
{
    /// <summary>After a normal level: the reward turntable; the next level is chosen when it closes.</summary>
    public static readonly LevelHandOver Normal = new(
        LevelKind.Normal,
        typeof(RewardDialog),
        CHRewardMgr.OpenRewardDialog,
        (gm, closed) => CHRewardPresenter.Instance.listener.OnRewardClose(gm, closed),
        gm =>
        {
            SDialogManager.instance.CloseDialog<RewardDialog>();
            SPlayer.isRunning = true;
            gm.ChooseNextLevel();
        },
        // Only a level cleared by moving counts for the fission prop.
        () => LevelProgress.AddFissionLv(1),
        paysProps: true,
        trackedKind: 0,
        () => LevelProgress.TotalLv_Normal);

    /// <summary>
    /// After a reward level: the chest, whose first claim chooses the next level (a screen left without any claim
    /// still moves on); the rating prompt hook runs once it closed.
    /// </summary>
    public static readonly LevelHandOver Reward = new(
        LevelKind.Reward,
        typeof(ChestDialog),
        () => CHChestPresenter.Instance.OnChestInit(),
        (gm, closed) =>
        {
            var chest = CHChestPresenter.Instance.listener;
            chest.OnChestInit(gm, CHChestMgr.OpenChestDialog);
            chest.OnFirstClaim(gm, gm.ChooseNextLevel);
            chest.OnChestClose(gm, closed);
        },
        gm =>
        {
            SDialogManager.instance.CloseDialog<ChestDialog>();
            if (!gm.nextLevelChosen) gm.ChooseNextLevel();
            // Running again first: a rating prompt opened by the hook pauses the game anew.
            SPlayer.isRunning = true;
            GameManager.afterRewardLevel?.Invoke(LevelProgress.TotalLv_Reward);
        },
        null,
        paysProps: false,
        trackedKind: 1,
        () => LevelProgress.TotalLv_Reward);

    /// <summary>Every row, in the order the controller subscribes them.</summary>
    public static readonly IReadOnlyList<LevelHandOver> All = new[] { Normal, Reward };

    /// <summary>The row of <paramref name="kind"/>.</summary>
    public static LevelHandOver Of(LevelKind kind) => kind switch
    {
        LevelKind.Normal => Normal,
        LevelKind.Reward => Reward,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no hand-over for this level kind"),
    };
}
