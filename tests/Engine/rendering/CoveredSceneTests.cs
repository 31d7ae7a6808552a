/*
 * Lays one UI rectangle over the whole window in several variations and checks which cameras draw
 * in the step that follows. A first step runs with nothing on top, and the number of recorded
 * frames is taken just before the second, so the check sees the covered step alone. The window
 * camera may be left out only for the plain opaque rectangle. The camera that draws into a texture
 * has to run in every case.
 */
using CropSlide.Engine.Core;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.UI;

namespace CropSlide.Tests.Render3D;

/// <summary>A screen that hides the whole window leaves the 3-D scene under it undrawn; anything less keeps it.</summary>
[Collection("World")]
public sealed class CoveredSceneTests : IDisposable
{
    private readonly Scene3DRig _rig = new();

    public void Dispose() => _rig.Dispose();

    public enum Cover { Opaque, Translucent, Rounded, NineTenthsWide, Turned, Hidden, InClippingParent, FadedParent }

    [Theory]
    [InlineData(Cover.Opaque, false)]
    [InlineData(Cover.Translucent, true)]
    [InlineData(Cover.Rounded, true)]
    [InlineData(Cover.NineTenthsWide, true)]
    [InlineData(Cover.Turned, true)]
    [InlineData(Cover.Hidden, true)]
    [InlineData(Cover.InClippingParent, true)]
    [InlineData(Cover.FadedParent, true)]
    public void The_window_camera_draws_unless_an_opaque_rectangle_fills_the_window(Cover cover, bool sceneDrawn)
    {
        var board = Scene3DRig.AddCamera("board");
        var picture = Scene3DRig.AddCamera("picture", target: new RenderTexture(16, 16));
        Scene3DRig.AddBox("block", System.Numerics.Vector3.Zero).material!.name = "block";
        _rig.Step();
        var root = UIRoot.inst;
        // A parent between the root and the screen lets clipping and fading come from above while
        // the screen's own rectangle stays opaque and full size.
        var holder = new UIComponent { name = "holder" };
        holder.SetSize(root.width, root.height);
        root.AddChild(holder);
        var screen = new UIGraph { name = "screen" };
        var fill = cover == Cover.Translucent ? new Color32(255, 255, 255, 200) : Color32.White;
        var width = cover == Cover.NineTenthsWide ? root.width * 0.9f : root.width;
        if (cover == Cover.Rounded) screen.DrawRoundRect(width, root.height, 8f, fill);
        else screen.DrawRect(width, root.height, 0f, Color32.Clear, fill);
        // Even a small turn moves the rectangle's edges off the window's, so its corners no longer
        // cover everything.
        if (cover == Cover.Turned) screen.rotation = 1f;
        if (cover == Cover.Hidden) screen.visible = false;
        if (cover == Cover.InClippingParent) holder.clipChildren = true;
        if (cover == Cover.FadedParent) holder.alpha = 0.5f;
        holder.AddChild(screen);
        var frames = _rig.Device.Frames.Count;

        _rig.Step();

        var cameras = _rig.Device.Frames.Skip(frames).Select(f => f.camera).ToList();
        // The cover hides the window, not the texture, so this camera must have begun even when
        // the board did not.
        Assert.Contains(picture, cameras);
        Assert.Equal(sceneDrawn, cameras.Contains(board));
    }
}
