/*
 * Checks the flight effects built on the toolkit: a node that jumps along a curve to a goal, and
 * an icon that flies from its panel to another object's centre. Each test builds boxes under the
 * UI root, starts the effect, then steps the rig and looks at position, scale, callbacks and
 * disposal at chosen frames.
 */
using System.Numerics;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Tweening;

namespace CropSlide.Tests.Runtime.TweenKit;

[Collection("World")]
public sealed class TweenToolTests : IDisposable
{
    private readonly TwRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static UIComponent Box(UIComponent parent, string name, float x, float y, float size)
    {
        var box = new UIComponent { name = name };
        box.SetSize(size, size);
        box.SetXY(x, y);
        parent.AddChild(box);
        return box;
    }

    /// <summary>
    /// Takes the middle of the object in global coordinates, so that positions stay comparable when
    /// the object changes its parent or pivot.
    /// </summary>
    private static Vector2 Centre(UIObject o) => o.LocalToGlobal(o.size * 0.5f);

    [Fact]
    public void The_jump_lands_exactly_on_the_goal_calls_back_once_and_then_removes_the_node()
    {
        var node = Box(UIRoot.inst, "icon", 100, 200, 40);
        node.SetPivot(0.5f, 0.5f, asAnchor: true);
        node.SetScale(0.2f, 0.2f);
        var landedAt = new List<Vector2>();
        var maxScale = 0f;

        // The callback records the position at the moment of landing, which the test could not
        // read reliably later because the node is removed afterwards.
        TweenTool.RunBezierJump(node, 1f, 500, 900, () => landedAt.Add(node.xy));
        _rig.Step(6);
        Assert.Equal(1f, node.scaleX); // the first 0.3 s bring it to its normal scale
        Assert.Equal(new Vector2(100, 200), node.xy); // and it waits 0.32 s before flying
        // These ten frames run from 0.3 s to 0.8 s, past the wait and into the flight, and sample
        // the scale once per frame; the peak is therefore checked as a range.
        for (var i = 0; i < 10; i++)
        {
            _rig.Step();
            maxScale = Math.Max(maxScale, node.scaleX);
        }
        Assert.NotEqual(new Vector2(100, 200), node.xy);
        Assert.Empty(landedAt);
        // Frame 20 is 1.0 s, so the duration passed in covers the wait of 0.32 s as well as the
        // flight.
        _rig.Step(4);

        Assert.Equal(new[] { new Vector2(500, 900) }, landedAt);
        Assert.InRange(maxScale, 1.4f, 1.5f);
        Assert.False(node.isDisposed);
        _rig.Step(10);
        Assert.True(node.isDisposed);
        Assert.Single(landedAt);
        Assert.Empty(tw.s_allTweenA);
    }

    [Fact]
    public void A_node_disposed_before_it_lands_never_calls_back()
    {
        var node = Box(UIRoot.inst, "icon", 100, 200, 40);
        var landed = 0;

        TweenTool.RunBezierJump(node, 1f, 500, 900, () => landed++);
        // Ten frames are 0.5 s, after the wait but before the landing, so the node is disposed in
        // flight.
        _rig.Step(10);
        node.Dispose();
        _rig.Step(30);

        Assert.Equal(0, landed);
        Assert.Empty(_rig.Errors);
    }

    [Fact]
    public void Flying_to_a_target_moves_the_icon_to_the_top_layer_in_place_and_lands_on_the_target_centre()
    {
        var panel = Box(UIRoot.inst, "panel", 200, 300, 400);
        var icon = Box(panel, "icon", 10, 20, 40);
        icon.visible = false;
        var hud = Box(UIRoot.inst, "hud", 700, 1500, 100);
        var counter = Box(hud, "counter", 20, 20, 60);
        // A long tween already running on the icon; the effect has to end it before taking over,
        // as the IsTweening check below shows.
        UITween.Fade(icon, 0f, 5f).SetIgnoreTimeScale(false);
        var before = Centre(icon);
        Vector2? landed = null;

        TweenTool.ShowIconFlyToEffect(icon, counter, 1f, () => landed = Centre(icon));

        Assert.Equal(TweenTool.TopLayerName, icon.parent?.name);
        Assert.True(icon.visible);
        Assert.True(icon.pivotAsAnchor);
        Assert.Equal(before, Centre(icon));
        Assert.False(UITween.IsTweening(icon));
        _rig.Step(30);

        Assert.NotNull(landed);
        var goal = Centre(counter);
        // The goal relative to the root is 700 + 20 + 30 = 750 across and 1500 + 20 + 30 = 1550
        // down. The small tolerance allows for float rounding in the conversions between parents.
        Assert.True(Vector2.Distance(goal, landed!.Value) < 1e-3f, $"landed at {landed}, goal {goal}");
    }

    [Fact]
    public void Flying_to_no_target_leaves_the_icon_where_it_is()
    {
        var panel = Box(UIRoot.inst, "panel", 200, 300, 400);
        var icon = Box(panel, "icon", 10, 20, 40);
        var called = 0;

        TweenTool.ShowIconFlyToEffect(icon, null, 1f, () => called++);
        // 40 frames are 2 s, twice the flight time, so a late start or callback would show.
        _rig.Step(40);

        Assert.Same(panel, icon.parent);
        Assert.Equal(new Vector2(10, 20), icon.xy);
        Assert.Equal(0, called);
        Assert.Empty(tw.s_allTweenA);
    }
}
