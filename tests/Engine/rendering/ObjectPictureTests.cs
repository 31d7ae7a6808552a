/*
 * Checks that an ObjectPicture shows 3-D objects placed in the units of a UI element, with x to
 * the right and y negative downwards from the top left. Objects hang under the picture's root on
 * its layer, and its camera draws them into a texture or, when in place, straight into a window
 * box. The tests step the shared world, read what each camera drew from the recording device, and
 * project object positions back to pixels. Screen points count y from the bottom, so expected
 * heights are turned over.
 */
using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;

namespace CropSlide.Tests.Render3D;

[Collection("World")]
public sealed class ObjectPictureTests : IDisposable
{
    private readonly Scene3DRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Takes the picture's layer and root, so that the picture's camera finds the object and the
    /// position is read in element units. The sphere is 1 across, which makes the scale its
    /// diameter in those units.
    /// </summary>
    private static MeshRenderer Model(ObjectPicture picture, string name, Vector3 at, float scale)
    {
        var o = new SceneObject(name) { layer = picture.layer };
        o.transform.SetParent(picture.root);
        o.transform.localPosition = at;
        o.transform.localScale = new Vector3(scale);
        var r = o.AddComponent(new MeshRenderer(Meshes.Sphere(0.5f), new Material(Color32.White)));
        r.material!.name = name;
        return r;
    }

    [Fact]
    public void Objects_are_placed_in_element_pixels_and_each_picture_shows_only_its_own()
    {
        // This camera takes every layer but 5 and must draw neither picture's object.
        var board = Scene3DRig.AddCamera("board", mask: ~(1 << 5));
        var coinPicture = new ObjectPicture(200, 100);
        var ballPicture = new ObjectPicture(64, 64);
        var coin = Model(coinPicture, "coin", new Vector3(110, -50, 0), 130);
        Model(ballPicture, "ball", new Vector3(32, -32, 0), 40);

        _rig.Step();

        Assert.Equal(new[] { "coin" }, _rig.Device.DrawsOf(coinPicture.camera));
        Assert.Equal(new[] { "ball" }, _rig.Device.DrawsOf(ballPicture.camera));
        Assert.Empty(_rig.Device.DrawsOf(board));
        // (110, −50) in the element is pixel 110 from the left and 50 from the top (50 from the bottom of 100).
        var p = coinPicture.camera.WorldToScreenPoint(coin.transform.position);
        Assert.Equal(110f, p.X, 2);
        Assert.Equal(50f, p.Y, 2);
        // 65 is half the scale of 130, so this point is the top of the coin: 50 + 65 = 115.
        var top = coinPicture.camera.WorldToScreenPoint(coin.transform.position + new Vector3(0, 65, 0));
        Assert.Equal(115f, top.Y, 2); // scale 130 spans 130 pixels

        coinPicture.Resize(400, 300);
        var moved = coinPicture.camera.WorldToScreenPoint(coin.transform.position);
        // The coin stays 50 below the top edge, so in a height of 300 it is 250 from the bottom,
        // while x stays at 110.
        Assert.Equal((110f, 250f), (MathF.Round(moved.X, 2), MathF.Round(moved.Y, 2)));

        coinPicture.Dispose();
        _rig.Step();
        Assert.True(coin.isDestroyed);
        Assert.Null(coinPicture.texture);
        // The count is per frame, so it drops only with the step above: the board and the ball's
        // picture remain.
        Assert.Equal(2, Scene3D.stats.cameras);

        // The freed place is taken by the next picture, away from the one still shown.
        var next = new ObjectPicture(32, 32);
        Assert.NotEqual(ballPicture.root.position, next.root.position);
        Assert.True(next.root.position.X < ballPicture.root.position.X);
    }

    /// <summary>
    /// Pixels are units times the resolution. At 0.25 the 200 × 100 element gets 50 × 25 pixels,
    /// and the coin at 110 from the left and 50 from the bottom lands on 27.5 and 12.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 200, 100, 110f, 50f)]
    [InlineData(0.5f, 100, 50, 55f, 25f)]
    [InlineData(0.25f, 50, 25, 27.5f, 12.5f)]
    public void A_picture_at_a_lower_resolution_has_fewer_pixels_and_keeps_its_objects_in_units(
        float resolution, int pixelsW, int pixelsH, float x, float y)
    {
        var picture = new ObjectPicture(200, 100) { resolution = resolution };
        var coin = Model(picture, "coin", new Vector3(110, -50, 0), 130);

        _rig.Step();

        Assert.Equal((pixelsW, pixelsH), (picture.texture!.width, picture.texture.height));
        Assert.Equal(new[] { "coin" }, _rig.Device.DrawsOf(picture.camera));
        var p = picture.camera.WorldToScreenPoint(coin.transform.position);
        Assert.Equal((x, y), (MathF.Round(p.X, 2), MathF.Round(p.Y, 2)));

        // Back to full size: the same place in units.
        picture.resolution = 1f;
        // No step runs in between, so the texture and the projection must follow the new
        // resolution as soon as it is set.
        Assert.Equal((200, 100), (picture.texture!.width, picture.texture.height));
        var full = picture.camera.WorldToScreenPoint(coin.transform.position);
        Assert.Equal((110f, 50f), (MathF.Round(full.X, 2), MathF.Round(full.Y, 2)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // no other camera: the frame's 3-D layer gathered no visible renderers before the UI drew
    public void A_picture_drawn_in_place_is_drawn_by_the_ui_into_its_box_and_not_into_a_picture(bool otherCameras)
    {
        ObjectPicture? other = null;
        if (otherCameras)
        {
            Scene3DRig.AddCamera("board", mask: ~(1 << 5));
            other = new ObjectPicture(64, 64);
            Model(other, "ball", new Vector3(32, -32, 0), 40);
        }
        var picture = new ObjectPicture(200, 100) { inPlace = true };
        Model(picture, "coin", new Vector3(110, -50, 0), 130);

        _rig.Step();
        // The step gives an in-place picture no camera pass; it is drawn only when DrawInPlace is
        // called.
        Assert.DoesNotContain(_rig.Device.Frames, f => f.camera == picture.camera);
        if (other != null) Assert.Equal(new[] { "ball" }, _rig.Device.DrawsOf(other.camera));

        var box = new RectF(10, 20, 100, 50);
        picture.DrawInPlace(box);
        other?.DrawInPlace(box); // a picture of its own is shown by Draw, not here
        Assert.Equal(new[] { (picture.camera, box) }, _rig.Device.InPlace);
        // The device lists in-place cameras among its frames as well, so the same lookup works for
        // both ways of drawing.
        Assert.Equal(new[] { "coin" }, _rig.Device.DrawsOf(picture.camera));

        // At rest in a pool it draws nothing.
        picture.active = false;
        picture.DrawInPlace(box);
        // The single entry is the one from the first call, so the call on the inactive picture
        // added nothing.
        Assert.Single(_rig.Device.InPlace);
    }
}
