using CropSlide.Engine.Core;
using CropSlide.Engine.UI;
using CropSlide.Redeem.Screens;
using CropSlide.Runtime.Comfort;
using CropSlide.Tests.Levels;
using static CropSlide.Tests.Cashout.RedeemRig;

namespace CropSlide.Tests.Cashout;

/// <summary>Reduced motion on the redeem homes: the marquee stands still and the count-ups are shorter.</summary>
[Collection("World")]
public sealed class ReducedMotionTests
{
    private const float Frame = 1f / 60f;

    // The marquee's line: a 600-wide holder with its text, as the homes have it.
    private static (UIComponent holder, UIText text) Line()
    {
        var owner = new UIComponent { name = "owner" };
        var line = new UIComponent { name = "runText" };
        line.SetSize(600, 60);
        var text = new UIText { name = "title", text = "" };
        line.AddChild(text);
        owner.AddChild(line);
        UIRoot.inst.AddChild(owner);
        return (owner, text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_marquee_crosses_its_line_unless_motion_is_reduced_then_its_messages_stand_and_change(bool reduced)
    {
        using var host = new TestHost();
        Application.assetsPath = Path.Combine(LevelFixtures.RepoRoot(), "assets");
        Start(version: 3);
        CropSlide.Runtime.Language.LanguageMgr.curLanguageKey = "en";
        SComfortSettings.reducedMotion = reduced;
        var (owner, text) = Line();
        var marquee = new RunTextComp();
        marquee.Init(owner, RunTextComp.fromId_Redeem);
        var xs = new List<float>();
        for (var i = 0; i < 180; i++) // 3 s, the first second waiting
        {
            marquee.Update(Frame);
            xs.Add(text.x);
        }
        var moving = xs.Skip(61).Take(60).ToList();
        Assert.NotEqual("", text.text);
        if (!reduced)
        {
            Assert.InRange(moving[0], 580f, 600f); // it enters from the right
            Assert.True(moving[^1] < moving[0] - 250f, $"crossed from {moving[0]} to {moving[^1]}");
            return;
        }
        Assert.True(marquee.isRunning);
        Assert.Single(xs.Skip(61).Distinct());
        // At the start of the line, or centred on it when shorter.
        Assert.Equal(MathF.Max(0f, (600f - text.width) / 2f), moving[0], 2);
        // After its stand the message goes and the next one comes after the usual pause.
        for (var i = 0; i < (int)(RunTextComp.StillSeconds * 60); i++) marquee.Update(Frame);
        Assert.False(marquee.isRunning);
        Assert.InRange(marquee.delayTime, 0.9f, 10f);
    }

    // A count-up of 1 s reaches its end by 0.35 s with reduced motion, and not before 0.9 s without.
    [Theory]
    [InlineData(false, 54, 62)]
    [InlineData(true, 19, 23)]
    public void A_count_up_is_shorter_with_reduced_motion(bool reduced, int endFrom, int endTo)
    {
        using var host = new TestHost();
        SComfortSettings.reducedMotion = reduced;
        var node = new UIText { name = "num" };
        UIRoot.inst.AddChild(node);
        RunTextUtil.RunAtomNumber(node, 0, 50_000, true, "", "", 1f);
        var end = RunTextUtil.AtomText(50_000, "", "");
        var frames = host.RunUntil(() => node.text == end, 120);
        Assert.InRange(frames, endFrom, endTo);
    }
}
