using CropSlide.Economy.Reward;
using CropSlide.Engine.UI;
using CropSlide.Redeem;
using CropSlide.Redeem.Screens;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Tests.Cashout;
using CropSlide.Tests.GamePlay;

namespace CropSlide.Tests.RedeemScreens;

/// <summary>
/// The real game scene for a new player of redeem version 3 (or the one given) with money features on and the game clock set; taps go
/// through the pointer to named buttons.
/// </summary>
internal sealed class V3Rig : IDisposable
{
    public readonly BoardRig Board;

    /// <param name="guide">With the guide overlay; without it the screens under it are looked at alone.</param>
    /// <param name="beforeStart">Runs after the staging, before the scene starts (A/B values of the test).</param>
    public V3Rig(int version = 3, bool guide = false, Action? beforeStart = null)
    {
        // A start from the saved progress, not a level tour: the first-time redeem flow runs.
        Board = new BoardRig(options: new CropSlide.Game.Play.PlayOptions(), beforeScene: () =>
        {
            RedeemRig.StageOnly(version);
            beforeStart?.Invoke();
            if (!guide) XRedeemHelper.screens = new WithoutGuide(new CropSlide.Redeem.Screens.RedeemScreens());
        });
        SPlayer.curTime = RedeemRig.Now;
    }

    // The game's screens with the guide's openers left out.
    private sealed class WithoutGuide(IRedeemScreens screens) : IRedeemScreens
    {
        public bool isGuideStep1001Showing => false;

        public void PreloadUiAssets(int version) => screens.PreloadUiAssets(version);

        public void OpenRedeemDialog(int version) => screens.OpenRedeemDialog(version);

        public void OpenSkinDialog(int version) => screens.OpenSkinDialog(version);

        public void OpenSelectGameDialog(int version) => screens.OpenSelectGameDialog(version);

        public void OpenRedeemGuideDialog(int guideId)
        {
        }

        public void OpenRedeemGuideRewardDialogs()
        {
        }

        public void OpenSkinChipGuideDialog()
        {
        }
    }

    public TestHost Host => Board.Host;

    public static XRedeemPresenter Redeem => XRedeemPresenter.Instance;

    public T Wait<T>(int maxFrames = 600) where T : SDialog => Board.WaitForDialog<T>(maxFrames);

    /// <summary>The child at <paramref name="path"/> of the open dialog <typeparamref name="T"/>.</summary>
    public UIObject Child<T>(string path) where T : SDialog =>
        SDialogManager.instance.GetDialog<T>()?.contentPane?.GetChildByPath(path) ?? throw new InvalidOperationException($"no {typeof(T).Name}.{path}");

    /// <summary>A click on the child at <paramref name="path"/> of the open dialog <typeparamref name="T"/>, through the shared host.</summary>
    public V3Rig Click<T>(string path) where T : SDialog => Press(Child<T>(path));

    /// <summary>A click on <paramref name="obj"/> by its names from the root; the host fails the test when it is hidden or covered.</summary>
    public V3Rig Press(UIObject obj)
    {
        Host.Click(TestHost.PathOf(obj));
        Host.Step(2);
        return this;
    }

    /// <summary>Two taps on <paramref name="obj"/> two frames apart, as a quick double tap.</summary>
    public V3Rig DoubleTap(UIObject obj)
    {
        var centre = TestHost.CentreOf(obj);
        Host.TapAtRoot(centre).TapAtRoot(centre).Step(2);
        return this;
    }

    /// <summary>Runs <paramref name="seconds"/> of game time.</summary>
    public V3Rig Run(float seconds)
    {
        Host.Step((int)MathF.Ceiling(seconds * 60f));
        return this;
    }

    /// <summary>Runs frames until no dialog of <typeparamref name="T"/> is registered and its fade is over.</summary>
    public V3Rig WaitClosed<T>() where T : SDialog
    {
        Host.RunUntil(() => SDialogManager.instance.GetDialog<T>() == null, 300);
        Host.Step(20);
        return this;
    }

    /// <summary>The first-time flow: the selection opens by itself; pick <paramref name="game"/>, type <paramref name="name"/>, submit.</summary>
    public V3Rig ChooseGameAndAccount(RedeemGameType game, string name)
    {
        Wait<SelectGameDialogV3>();
        Click<SelectGameDialogV3>("list." + game).Click<SelectGameDialogV3>("btnConfirm");
        Wait<AccountInputDialogV3>();
        Click<AccountInputDialogV3>("inputBox.inputText");
        Host.Backend.Type(name);
        Host.Step(2);
        Click<AccountInputDialogV3>("btnSubmit");
        return WaitClosed<AccountInputDialogV3>();
    }

    public XRedeemDialogV3 OpenHome()
    {
        Press(Board.Gm.hud!.goldBtn!);
        return Wait<XRedeemDialogV3>();
    }

    public static void SetBalance(RewardItemType type, long atoms) => RedeemRig.SetBalance(type, atoms);

    public void Dispose() => Board.Dispose();
}
