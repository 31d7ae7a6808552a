/*
 * Tests the helpers that find and place UI objects: the name tree, the top layer, and the
 * utilities for controllers, addresses and coordinates. A name tree wraps a component, and each
 * indexer step returns a node for the named child, which forwards its properties to the real
 * object. The rig supplies the root and the asset package that the tests build objects from.
 */
using System.Numerics;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Tests.Runtime.Dialogs;

[Collection("World")]
public sealed class SNameTreeTests : IDisposable
{
    private readonly DialogRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Names_find_children_by_chained_names_and_forward_their_properties()
    {
        var d = MessageTestDialog.OpenDialog();

        var title = d.names["frame"]!["title"]!;
        title.text = "Well done";
        d.names["okButton"]!.grayed = true;

        Assert.Equal("Well done", ((UIText)d.contentPane!.GetChildByPath("frame.title")!).text);
        Assert.True(d.contentPane.GetChild("okButton")!.grayed);
        // Asking again returns the same node, so nodes are kept rather than made for each lookup.
        Assert.Same(title, d.names["frame"]!["title"]);
        Assert.NotNull(d.names["okButton"]!.asButton);
        // The typed accessors give null for an object of another type instead of throwing.
        Assert.Null(d.names["okButton"]!.asTextField);
    }

    [Fact]
    public void A_missing_name_gives_an_empty_node_that_chains_quietly_and_a_non_component_is_logged()
    {
        _rig.Host.Log.ExpectError("GTreeNode: not a component:message");
        var d = MessageTestDialog.OpenDialog();

        var missing = d.names["nope"]!["deeper"]!;
        // Writes to an empty node are dropped, so the reads below return the defaults "" and
        // false, not the values set here.
        missing.text = "x";
        missing.visible = true;

        Assert.Null(missing.asObject);
        Assert.Equal("", missing.text);
        Assert.False(missing.visible);
        Assert.Empty(_rig.Errors);

        // Unlike a missing name, a child that exists but can't hold children gives null, not an
        // empty node, and logs an error.
        Assert.Null(d.names["message"]!["child"]);
        Assert.Contains("GTreeNode: not a component:message", _rig.Errors);
    }

    [Fact]
    public void In_a_list_a_number_picks_the_item_at_that_index()
    {
        var list = new UIList { defaultItem = "ui://Common/GreenButton" };
        list.SetSize(500, 900);
        list.numItems = 3;

        var tree = new SNameTree(list);

        // The number counts from zero, so "2" is the last of three items; "7" is out of range and
        // gives an empty node.
        Assert.Same(list.GetItem(2), tree["2"]!.asObject);
        Assert.Null(tree["7"]!.asObject);
    }

    [Fact]
    public void The_top_layer_lies_above_every_dialog_follows_the_root_and_lets_touches_through()
    {
        // Taken before the dialog opens, to show that a dialog added later still doesn't cover the
        // layer.
        var top = STopUILayer.instance;
        var d = MessageTestDialog.OpenDialog();
        var tip = new UIGraph { name = "tip" };
        tip.DrawRect(100, 100, 0, default, CropSlide.Engine.Core.Color32.White);
        top.AddChild(tip);

        Assert.Equal("UITopLayer", top.name);
        Assert.Same(top, STopUILayer.instance);
        Assert.Same(top, _rig.Root.GetLayer("UITopLayer", 1000)); // one layer, whoever asks
        var coins = STopUILayer.GetLayer("coins");
        Assert.Same(coins, STopUILayer.GetLayer("coins"));
        Assert.Same(top, coins.parent);
        // The tip covers 0 to 100 both ways, so (50, 50) hits it. At (50, 400) the layer has
        // nothing, and the touch passes on to the modal layer.
        Assert.Same(tip, _rig.Root.HitTest(new Vector2(50, 50)));
        Assert.Same(d.modalLayer, _rig.Root.HitTest(new Vector2(50, 400)));

        _rig.Host.Backend.Width = 1080;
        _rig.Host.Step();
        Assert.Equal(_rig.Root.width, top.width, 0);
    }

    [Fact]
    public void Controller_pages_by_name_and_a_missing_controller_changes_nothing()
    {
        var com = (UIComponent)UIPackage.CreateObjectFromURL("ui://Common/MessageDialog")!;

        Assert.Same(com, SUIUtil.ApplyControllerPage(com, "mode", "confirm"));
        Assert.True(com.GetChild("noButton")!.isShown);
        // An unknown controller name still returns the component, and the page set before must
        // survive.
        Assert.Same(com, SUIUtil.ApplyControllerPage(com, "nothing", "confirm"));
        Assert.Equal("confirm", com.GetController("mode")!.selectedPage);
    }

    [Fact]
    public void Children_come_from_addresses_and_points_convert_between_objects()
    {
        _rig.Host.Log.ExpectError("no item 'Nothing'");
        var holder = new UIComponent();
        holder.SetSize(1000, 1000);
        holder.SetXY(100, 50);
        _rig.Root.AddChild(holder);
        var btn = SUIUtil.AddChildWithURL(holder, "ui://Common/CloseButton")!;
        btn.SetXY(200, 300);
        btn.SetScale(2, 2);
        var other = new UIComponent();
        other.SetXY(400, 400);
        _rig.Root.AddChild(other);

        // The button's centre: 200 + 60 * 2 across, 300 + 60 * 2 down in the holder, then moved into "other".
        var p = SUIUtil.ConvertToTargetXY(btn, other, 0.5f, 0.5f);

        Assert.Same(holder, btn.parent);
        // In the root the button's centre is at (420, 470), and "other" starts at (400, 400),
        // which leaves (20, 70).
        Assert.Equal(new Vector2(100 + 320 - 400, 50 + 420 - 400), p);
        Assert.Null(SUIUtil.AddChildWithURL(holder, "ui://Common/Nothing"));
    }

    /// <summary>
    /// Without an anchor, x and y are the unscaled top-left corner: at scale 2 with pivot 0 the
    /// object is 200 wide, so x is 500 - 100 = 400. With an anchor they are the pivot's position:
    /// pivot 0.5 gives 500 itself, and pivot 1 at scale 1 gives 500 + 50.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false, 1f, 450f, 550f)]
    [InlineData(0f, 0f, false, 2f, 400f, 500f)]
    [InlineData(0.5f, 0.5f, true, 2f, 500f, 600f)]
    [InlineData(1f, 1f, true, 1f, 550f, 650f)]
    public void Set_local_center_puts_the_scaled_centre_on_the_point(float px, float py, bool anchor, float scale, float x, float y)
    {
        var o = new UIGraph();
        o.SetSize(100, 100);
        o.SetPivot(px, py, anchor);
        o.SetScale(scale, scale);

        SUIUtil.SetLocalCenterXY(o, new Vector2(500, 600));

        Assert.Equal((x, y), (o.x, o.y));
    }
}
