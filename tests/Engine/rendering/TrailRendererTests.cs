/*
 * Checks how a trail lays, ages, colours and draws its points. Two tests call Step with a chosen
 * time step, so ages follow from plain sums; the third lets the scene rig run whole frames and
 * reads the recorded draws and the triangle count. Each test gets its own rig, disposed
 * afterwards, and the World collection keeps classes that share the static scene state from
 * running in parallel.
 */
using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;

namespace CropSlide.Tests.Render3D;

[Collection("World")]
public sealed class TrailRendererTests : IDisposable
{
    private readonly Scene3DRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static TrailRenderer Trail(float time = 1f, float minDistance = 0.5f)
    {
        var o = new SceneObject("player");
        return o.AddComponent(new TrailRenderer { time = time, minVertexDistance = minDistance });
    }

    [Fact]
    public void A_point_is_laid_only_once_the_object_is_past_the_min_distance()
    {
        var trail = Trail(minDistance: 0.5f);
        // The first step lays a point at once, with no distance to cover.
        trail.Step(0.01f);
        Assert.Equal(1, trail.positionCount);

        foreach (var x in new[] { 0.2f, 0.49f })
        {
            trail.transform.position = new Vector3(x, 0, 0);
            trail.Step(0.01f);
        }
        Assert.Equal(1, trail.positionCount);

        // This is 0.01 beyond the last step but 0.5 from the laid point at 0, so distance counts
        // from the last laid point and the limit itself is enough. The move to 0.6 is then 0.1
        // from the new point and lays nothing.
        trail.transform.position = new Vector3(0.5f, 0, 0);
        trail.Step(0.01f);
        trail.transform.position = new Vector3(0.6f, 0, 0);
        trail.Step(0.01f);

        Assert.Equal(2, trail.positionCount);
        Assert.Equal(new Vector3(0.5f, 0, 0), trail.GetPosition(1));

        // While not emitting, even a move of 2.5 lays nothing, and the points already laid stay
        // until their time is up.
        trail.emitting = false;
        trail.transform.position = new Vector3(3, 0, 0);
        trail.Step(0.01f);
        Assert.Equal(2, trail.positionCount);
    }

    [Fact]
    public void Points_fade_with_age_and_are_gone_after_the_trail_time()
    {
        var trail = Trail(time: 0.5f, minDistance: 0.1f);
        trail.startColor = new Color32(255, 255, 255, 200);
        trail.endColor = new Color32(255, 255, 255, 0);
        // Each move of 0.2 passes the limit of 0.1, so each step lays a point. The first has aged
        // through nine later steps, 9 × 0.05 = 0.45 s, just short of the 0.5 s at which it would
        // go.
        for (var i = 0; i < 10; i++)
        {
            trail.transform.position = new Vector3(i * 0.2f, 0, 0);
            trail.Step(0.05f);
        }
        Assert.Equal(10, trail.positionCount);
        var ageOld = trail.GetAge(0);
        var ageNew = trail.GetAge(trail.positionCount - 1);
        Assert.True(ageOld > ageNew);
        // ColorAt takes the share of life used, 0 when new and 1 at the end, so the age is divided
        // by the trail time.
        Assert.True(trail.ColorAt(ageOld / trail.time).a < trail.ColorAt(ageNew / trail.time).a);
        Assert.Equal(0, trail.ColorAt(1f).a);

        trail.Step(0.3f); // standing still: the oldest age out first
        Assert.InRange(trail.positionCount, 1, 9);
        // The last point was laid at 9 × 0.2 = 1.8; being the youngest, it must outlive the rest.
        Assert.Equal(1.8f, trail.GetPosition(trail.positionCount - 1).X, 4);

        // Together with the 0.3 s before, even the youngest point is now past 0.5 s.
        trail.Step(0.5f);
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void The_frame_ages_the_trail_and_draws_one_ribbon_from_two_points_on()
    {
        Scene3DRig.AddCamera("cam");
        var trail = Trail(time: 10f, minDistance: 0.1f);
        trail.material!.name = "trail";
        trail.emitting = false;

        _rig.Step();
        Assert.Empty(_rig.Device.Frames[^1].draws);

        trail.emitting = true;
        // The trail time of 10 s lets no point expire in these frames, so the count depends on
        // movement alone.
        for (var i = 0; i < 4; i++)
        {
            trail.transform.position = new Vector3(i, 0, 0);
            _rig.Step();
        }

        Assert.Equal(4, trail.positionCount);
        Assert.Equal(new[] { "trail" }, _rig.Device.Frames[^1].draws);
        // Four laid points make three segments of two triangles; the head sits on the newest point.
        Assert.Equal(6, Scene3D.stats.triangles);

        trail.transform.position = new Vector3(3.05f, 0, 0); // short of the min distance: not laid, but drawn as the head
        _rig.Step();
        Assert.Equal(4, trail.positionCount);
        // The stretch from the newest point to the head is a fourth segment: 4 × 2 = 8 triangles.
        Assert.Equal(8, Scene3D.stats.triangles);

        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }
}
