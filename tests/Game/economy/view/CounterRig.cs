/*
 * Builds the stage for the counter tests, and the order of construction matters: host, audio
 * device, economy, opening balances, HUD objects, then the animation that watches them. Tests book
 * changes on the shared ledger, advance time through Host or Watch, and read texts, flying icons
 * and recorded sounds. Dispose takes down the animation before the host it runs on.
 */
using System.Numerics;
using CropSlide.Economy.Reward;
using CropSlide.Economy.View;
using CropSlide.Engine.Audio;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Audio;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Utils;

namespace CropSlide.Tests.Economy.View;

/// <summary>
/// The economy started on a headless host (1/60 s frames) with the audio and vibration managers, a recording audio
/// device, and a HUD of two counter texts with their icons on the root, watched by a <see cref="RewardRefreshAnimation"/>.
/// </summary>
internal sealed class CounterRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public CounterRig(long goldAtoms = 0, long diamondAtoms = 0)
    {
        Host = new TestHost();
        Device = new HeadlessAudioDevice();
        AudioOutput.Use(Device);
        AudioStartup.Register();
        EconomyRig.Start();
        Util.IsLog = false;
        // Booked before the animation exists, so the counters start on these balances instead of
        // animating towards them. Amounts are in atoms, 10,000 to a unit: 50,000 is 5 gold.
        Ledger.AddAtom(RewardItemType.Gold, goldAtoms, 0, 0);
        Ledger.AddAtom(RewardItemType.Diamond, diamondAtoms, 0, 0);

        var root = UIRoot.inst;
        GoldText = new UIText { name = "goldText" };
        DiamondText = new UIText { name = "diamondText" };
        GoldIcon = new UIComponent { name = "goldIcon" };
        GoldIcon.SetSize(80, 80);
        GoldIcon.SetXY(100, 60);
        DiamondIcon = new UIComponent { name = "diamondIcon" };
        DiamondIcon.SetSize(80, 80);
        DiamondIcon.SetXY(700, 60);
        foreach (var o in new UIObject[] { GoldText, DiamondText, GoldIcon, DiamondIcon }) root.AddChild(o);
        Config = new RewardRefreshConfig(GoldText, DiamondText, GoldIcon, DiamondIcon);
        Anim = new RewardRefreshAnimation(Config);
        // Drops whatever the setup recorded, so sound and vibration counts start from zero for the
        // test.
        Device.ClearRecord();
        Haptics.ClearHistory();
    }

    public TestHost Host { get; }

    public HeadlessAudioDevice Device { get; }

    public RewardRefreshConfig Config { get; }

    public RewardRefreshAnimation Anim { get; }

    public UIText GoldText { get; }

    public UIText DiamondText { get; }

    public UIComponent GoldIcon { get; }

    public UIComponent DiamondIcon { get; }

    public static RewardPresenter Ledger => RewardPresenter.Instance;

    /// <summary>Icons in flight on the top layer.</summary>
    public static int FlyingIcons => STopUILayer.instance.children.Count(c => c.name == "flyCoin" && !c.isDisposed);

    /// <summary>
    /// Matches part of the path, with backslashes turned into slashes, or the bare file name. An
    /// entry that matches both ways still counts once.
    /// </summary>
    public int Plays(string sound) => Device.Played.Count(p => p.Path.Replace('\\', '/').Contains(sound, StringComparison.Ordinal)
                                                            || p.Name == Path.GetFileName(sound));

    /// <summary>The text frame by frame for <paramref name="frames"/> frames.</summary>
    public List<string> Watch(UIText text, int frames)
    {
        var seen = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            // Steps before reading, so index 0 is the text after one frame and the last entry is
            // the text now on screen.
            Host.Step();
            seen.Add(text.text);
        }
        return seen;
    }

    /// <summary>
    /// Formats the balance at the moment of the call, so read it after the booking under test.
    /// </summary>
    public static string GoldLedgerText => RewardRefreshAnimation.ToCounterText(RewardRefreshAnimation.AnimationType.Gold, Ledger.goldAtom);

    public static Vector3 Centre => new(UIRoot.inst.width / 2, UIRoot.inst.height / 2, 0);

    public void Dispose()
    {
        // A test may already have disposed the animation, so its Dispose must accept a second
        // call.
        Anim.Dispose();
        Host.Dispose();
    }
}
