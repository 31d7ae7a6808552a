/*
 * Exercises the shared pool behind XRedeemObjPool.instance with one real package address, checking
 * what GetObject, ReturnObject, PreloadObject and Clear do to the objects and to PooledCount. A
 * test creates its TestHost before it touches the pool, and the asserted counts start from an
 * empty pool, so nothing pooled by one test may reach the next. Errors a test provokes are
 * announced with ExpectError before the call that logs them. Pool, stage and log are shared state,
 * and the World collection keeps these tests from running beside others that use it.
 */
using CropSlide.Economy.View;
using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.UI;
using CropSlide.Redeem.Screens;

namespace CropSlide.Tests.Redeem.Screens;

[Collection("World")]
public sealed class XRedeemObjPoolTests
{
    /// <summary>
    /// Has to resolve to a component with a child named face, because the reset test casts the
    /// object to UIComponent and changes that child.
    /// </summary>
    private const string Url = TipsConst.GoldIconUrl;

    private static XRedeemObjPool Pool => XRedeemObjPool.instance;

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_address_is_logged_and_gives_nothing(string? url)
    {
        using var host = new TestHost();
        host.Log.ExpectError("url Error ==");
        Assert.Null(Pool.GetObject(url));
        Assert.Contains(host.Errors, e => e.StartsWith("url Error == ", StringComparison.Ordinal));
    }

    [Fact]
    public void An_address_that_names_nothing_gives_nothing()
    {
        using var host = new TestHost();
        host.Log.ExpectError("no item 'noSuchItem'");
        Assert.Null(Pool.GetObject("ui://Common/noSuchItem"));
        Assert.NotEmpty(host.Errors);
    }

    [Fact]
    public void A_returned_object_comes_back_reset_instead_of_a_new_one()
    {
        using var host = new TestHost();
        var list = new UIComponent { name = "list" };
        UIRoot.inst.AddChild(list);
        var obj = Assert.IsAssignableFrom<UIComponent>(Pool.GetObject(Url));
        list.AddChild(obj);
        // Values are moved off their defaults on the object and on a child, so the checks after
        // the second GetObject can't pass on untouched state.
        obj.visible = false;
        obj.alpha = 0.3f;
        obj.rotation = 30;
        obj.SetScale(2, 2);
        obj.touchable = false;
        var face = obj.GetChild("face")!;
        face.grayed = true;
        face.visible = false;
        face.touchable = false;

        // The object still sits in list here: ReturnObject itself must take it off its parent, or
        // a pooled object would stay on the stage.
        Pool.ReturnObject(obj);
        Assert.False(obj.onStage);
        Assert.Empty(list.children);
        Assert.Equal(1, Pool.PooledCount(Url));

        var again = Pool.GetObject(Url);
        Assert.Same(obj, again);
        Assert.Equal(0, Pool.PooledCount(Url));
        Assert.Null(again!.parent);
        Assert.True(obj.visible && obj.touchable);
        Assert.Equal(1f, obj.alpha);
        Assert.Equal(0f, obj.rotation);
        Assert.Equal((1f, 1f), (obj.scaleX, obj.scaleY));
        Assert.True(face.visible && face.touchable && !face.grayed);

        Assert.NotSame(obj, Pool.GetObject(Url)); // the pool is empty again: a new one
    }

    [Fact]
    public void Returning_twice_pools_once_and_null_or_disposed_objects_are_ignored()
    {
        using var host = new TestHost();
        var obj = Pool.GetObject(Url)!;
        Pool.ReturnObject(obj);
        // A second entry for the same object would let the two GetObject calls below hand it to
        // two owners.
        Pool.ReturnObject(obj);
        Assert.Equal(1, Pool.PooledCount(Url));
        var first = Pool.GetObject(Url);
        var second = Pool.GetObject(Url);
        Assert.NotSame(first, second);

        Pool.ReturnObject(null);
        // The pool is empty again at this point, so this is a new object; once disposed it must
        // not be pooled, and the count stays 0.
        var gone = Pool.GetObject(Url)!;
        gone.Dispose();
        Pool.ReturnObject(gone);
        Assert.Equal(0, Pool.PooledCount(Url));
    }

    [Fact]
    public void An_object_disposed_while_pooled_is_skipped()
    {
        using var host = new TestHost();
        var a = Pool.GetObject(Url)!;
        var b = Pool.GetObject(Url)!;
        Pool.ReturnObject(a);
        Pool.ReturnObject(b);
        // Other code can dispose an object the pool still holds. The next caller must get the live
        // b, not a.
        a.Dispose();
        Assert.Same(b, Pool.GetObject(Url));
    }

    [Fact]
    public void An_object_not_made_from_a_package_is_not_pooled()
    {
        using var host = new TestHost();
        var loose = new UIComponent { name = "loose" };
        Pool.ReturnObject(loose);
        Assert.True(loose.isDisposed);
        Assert.Contains(host.Log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("not pooled", StringComparison.Ordinal));
    }

    [Fact]
    public void Preloading_makes_one_object_per_frame_into_the_pool()
    {
        using var host = new TestHost();
        Pool.PreloadObject(Url, 3);
        // A count of 0 adds nothing and the empty address must not hold up the first request: one
        // object per frame gives 1, 2, 3, then the count stays at 3.
        Pool.PreloadObject(Url, 0);
        Pool.PreloadObject("", 5);
        var counts = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            host.Step();
            counts.Add(Pool.PooledCount(Url));
        }
        Assert.Equal(new[] { 1, 2, 3, 3, 3 }, counts);
        Assert.NotNull(SceneObject.Find(XRedeemObjPool.PreloadHelperName));
    }

    [Fact]
    public void A_preload_of_an_address_that_names_nothing_ends()
    {
        using var host = new TestHost();
        host.Log.ExpectError("no item 'noSuchItem'");
        // The first failure ends the whole request. Three frames run but one error is logged;
        // trying again each frame would log three.
        Pool.PreloadObject("ui://Common/noSuchItem", 100);
        host.Step(3);
        Assert.Single(host.Errors);
    }

    [Fact]
    public void Clear_disposes_every_pooled_object()
    {
        using var host = new TestHost();
        // ToList runs the query once, so three different objects are out together before any goes
        // back. Enumerating it again would fetch others.
        var objs = Enumerable.Range(0, 3).Select(_ => Pool.GetObject(Url)!).ToList();
        objs.ForEach(Pool.ReturnObject);
        Pool.Clear();
        Assert.All(objs, o => Assert.True(o.isDisposed));
        Assert.Equal(0, Pool.PooledCount(Url));
        Assert.NotSame(objs[0], Pool.GetObject(Url));
    }
}
