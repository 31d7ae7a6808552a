/*
 * Checks when a component hears that it was created, shown or hidden. A Watcher writes each
 * callback to a list in order; the test switches objects in a three-level tree on and off, then
 * compares the lists.
 */
using CropSlide.Engine.Scenes;
using CropSlide.Tests.Render3D;

namespace CropSlide.Tests.Scene;

[Collection("World")]
public sealed class ActivationTests : IDisposable
{
    private readonly Scene3DRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private sealed class Watcher : Component
    {
        public readonly List<string> Calls = new();

        protected internal override void OnCreate() => Calls.Add("create");

        protected internal override void OnActivated() => Calls.Add("shown");

        protected internal override void OnDeactivated() => Calls.Add("hidden");
    }

    [Fact]
    public void Components_hear_when_a_parent_hides_and_shows_them_but_not_on_creation_or_redundant_changes()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.transform.SetParent(root.transform);
        var grandchild = new SceneObject("grandchild");
        grandchild.transform.SetParent(child.transform);
        var w = child.AddComponent(new Watcher());
        var deep = grandchild.AddComponent(new Watcher());
        // Its own flag goes off first, so this is where the one "hidden" of the grandchild comes
        // from.
        grandchild.SetActive(false);

        // The child hears this through its parent although its own flag stays on; the grandchild
        // is already hidden and hears nothing.
        root.SetActive(false);
        root.SetActive(true);
        child.SetActive(true); // already active

        Assert.Equal(new[] { "create", "hidden", "shown" }, w.Calls);
        Assert.Equal(new[] { "create", "hidden" }, deep.Calls); // its own flag kept it hidden throughout

        // A component added to a hidden object has heard just "create" once the object is shown:
        // the first showing is not reported as a change.
        var late = new SceneObject("late");
        late.SetActive(false);
        var fresh = late.AddComponent(new Watcher());
        late.SetActive(true);
        Assert.Equal(new[] { "create" }, fresh.Calls);
    }
}
