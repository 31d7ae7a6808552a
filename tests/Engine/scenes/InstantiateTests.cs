/*
 * Checks that Instantiate copies an object tree with its settings and gives each copy components
 * and lists of its own, while meshes stay shared. Template builds a hidden ball with a mesh, a
 * trail, a lookup component and a particle child; the main test copies it twice, shows the copies
 * and runs frames through the rig to see that neither copy disturbs the other or the template. A
 * second test covers an active template and a destroyed one.
 */
using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;
using CropSlide.Tests.Render3D;

namespace CropSlide.Tests.Scene;

[Collection("World")]
public sealed class InstantiateTests : IDisposable
{
    private readonly Scene3DRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>Finds its child "daozi" when created, as a character's component does.</summary>
    private sealed class FindsEffect : Component
    {
        public SceneObject? effect;
        /// <summary>
        /// The count is copied with the component, so a copy of a component that was already
        /// created does not start at 0.
        /// </summary>
        public int creations;

        protected internal override void OnCreate()
        {
            creations++;
            // The search starts at the component's own transform, so a copy must have its children
            // in place before this runs.
            effect = transform.Find("daozi")?.gameObject;
        }
    }

    private static SceneObject Template()
    {
        var t = new SceneObject("ball") { layer = 3, tag = "Player" };
        t.SetActive(false); // a template stays hidden and its components uncreated
        t.transform.localScale = new Vector3(2);
        t.AddComponent(new MeshRenderer(Meshes.Sphere(0.5f), new Material(new Color32(250, 110, 120))));
        t.AddComponent(new TrailRenderer { time = 0.3f, minVertexDistance = 0.01f });
        t.AddComponent(new FindsEffect());
        var dust = new SceneObject("daozi") { layer = 3 };
        dust.transform.SetParent(t.transform);
        dust.transform.localPosition = new Vector3(0, -0.3f, 0);
        // With a rate of 0 particles come from bursts alone, and a life of 5 s outlasts the few
        // frames run, so particle counts are exact.
        var ps = dust.AddComponent(new ParticleSystem { rateOverTime = 0, startLifetime = 5f });
        ps.bursts.Add(new ParticleBurst(0f, 3));
        return t;
    }

    [Fact]
    public void A_copy_has_the_template_tree_its_settings_and_components_of_its_own()
    {
        var template = Template();
        var pool = new SceneObject("pool");

        // Both copies go under the pool object, which is active, so it is their own copied flag
        // that keeps them hidden.
        var a = SceneObject.Instantiate(template, pool.transform);
        var b = SceneObject.Instantiate(template, pool.transform);

        Assert.False(a.activeSelf);
        Assert.Equal(("ball", 3, "Player", new Vector3(2)), (a.name, a.layer, a.tag, a.transform.localScale));
        Assert.Same(pool.transform, a.transform.parent);
        var dustA = a.transform.Find("daozi")!;
        Assert.Equal(new Vector3(0, -0.3f, 0), dustA.localPosition);
        Assert.Equal(0, a.GetComponent<FindsEffect>()!.creations); // hidden, like its template

        // Showing the copy is what runs OnCreate for its components.
        a.SetActive(true);
        b.SetActive(true);
        var finder = a.GetComponent<FindsEffect>()!;
        Assert.Equal(1, finder.creations);
        // The reference leads to the copy's own child, not to the template's.
        Assert.Same(dustA.gameObject, finder.effect);
        Assert.NotSame(template.GetComponent<TrailRenderer>(), a.GetComponent<TrailRenderer>());
        Assert.Equal(0.3f, a.GetComponent<TrailRenderer>()!.time);
        // The mesh is the same object in template and copy; copying does not duplicate the
        // geometry.
        Assert.Same(template.GetComponent<MeshRenderer>()!.mesh, a.GetComponent<MeshRenderer>()!.mesh);

        // Each copy's effect plays on its own; the template's own lists are untouched.
        var psA = dustA.gameObject.GetComponent<ParticleSystem>()!;
        var psB = b.transform.Find("daozi")!.gameObject.GetComponent<ParticleSystem>()!;
        // Added to one copy only. If the burst list were shared, the other copy would also reach
        // 13 particles and the template would show two bursts.
        psA.bursts.Add(new ParticleBurst(0.1f, 10));
        // Seven frames must carry the effect past 0.1 s for the added burst to fire.
        _rig.Step(7);
        Assert.Equal(3 + 10, psA.particleCount);
        Assert.Equal(3, psB.particleCount);
        Assert.Single(template.transform.Find("daozi")!.gameObject.GetComponent<ParticleSystem>()!.bursts);

        a.transform.position = new Vector3(5, 0, 0);
        _rig.Step();
        Assert.True(a.GetComponent<TrailRenderer>()!.positionCount > 0);
        Assert.Equal(0, template.GetComponent<TrailRenderer>()!.positionCount);
        // The hidden template is missing from the renderer list; the two copies stand in the order
        // they were shown.
        Assert.Equal(new[] { a.GetComponent<MeshRenderer>(), b.GetComponent<MeshRenderer>() },
            Scene3D.renderers.OfType<MeshRenderer>().ToArray());
    }

    [Fact]
    public void An_active_template_gives_a_live_copy_and_a_destroyed_one_is_refused()
    {
        var template = new SceneObject("block");
        template.AddComponent(new FindsEffect());

        var copy = SceneObject.Instantiate(template);

        Assert.True(copy.activeSelf);
        Assert.Equal(2, copy.GetComponent<FindsEffect>()!.creations); // the copied count, plus its own OnCreate
        Assert.Null(copy.transform.parent);
        // Destroying the template makes a later copy attempt throw rather than return an empty
        // object.
        SceneObject.Destroy(template);
        Assert.Throws<ArgumentException>(() => SceneObject.Instantiate(template));
    }
}
