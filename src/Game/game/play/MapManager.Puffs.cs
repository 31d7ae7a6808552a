using System.Numerics;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;

namespace CropSlide.Game.Play;

/// <summary>
/// The harvest pop's crumbs: a few fly off each collected cell and a ring of them off the last cell of a level. A
/// fixed set made with the map is reused, so a frame makes nothing, and the directions come from the cell, not the
/// random generator, so the crumbs never shift the level's draws. A crumb at rest keeps its object active with its
/// renderer off: switching the object would copy its component lists each time.
/// </summary>
public sealed partial class MapManager
{
    /// <summary>The crumb; none means no crumbs.</summary>
    public SceneTemplate? puff;

    private const int PuffCapacity = 64;
    private const int HarvestCrumbs = 5;
    private const int ClearCrumbs = 16;
    private const float PuffSeconds = 0.42f;

    private SceneObject[] _puffObjs = Array.Empty<SceneObject>();
    private Renderer?[] _puffLooks = Array.Empty<Renderer?>();
    private Crumb[] _crumbs = Array.Empty<Crumb>();
    private int _nextPuff;

    /// <summary>Crumbs in flight.</summary>
    public int liveCrumbs
    {
        get
        {
            var n = 0;
            foreach (var c in _crumbs)
                if (c.live) n++;
            return n;
        }
    }

    private struct Crumb
    {
        public Vector3 velocity;
        public float t;
        public float size;
        public bool live;
    }

    private void CreatePuffs()
    {
        if (puff == null) return;
        _puffObjs = new SceneObject[PuffCapacity];
        _crumbs = new Crumb[PuffCapacity];
        _puffLooks = new Renderer?[PuffCapacity];
        for (var i = 0; i < PuffCapacity; i++)
        {
            _puffObjs[i] = puff.Instantiate(mapRoot);
            _puffLooks[i] = _puffObjs[i].GetComponent<Renderer>();
            Show(i, false);
        }
    }

    /// <summary>The last cell of the level: a wider, higher ring of crumbs. Only a picture: the flow's timers don't wait for it.</summary>
    public void Celebrate(int r, int c)
    {
        if (!Inside(r, c)) return;
        Puff(GetBlockBottomPos(r, c) + new Vector3(0, 0.3f, 0), r, c, ClearCrumbs, 2.2f);
    }

    private void Puff(Vector3 at, int r, int c, int count, float strength)
    {
        if (_puffObjs.Length == 0) return;
        // A turn of the ring per cell, so neighbours don't throw the same pattern.
        var phase = (r * 7 + c * 3) * 0.61f;
        for (var i = 0; i < count; i++)
        {
            var a = phase + i * MathF.Tau / count;
            var slot = _nextPuff;
            _nextPuff = (_nextPuff + 1) % PuffCapacity;
            var up = 2.2f + (i % 3) * 0.5f;
            _crumbs[slot] = new Crumb
            {
                velocity = new Vector3(MathF.Cos(a) * 1.4f * strength, up * MathF.Sqrt(strength), MathF.Sin(a) * 1.4f * strength),
                size = strength > 1f ? 1.8f : 1f,
                live = true,
            };
            var o = _puffObjs[slot];
            o.transform.position = at + new Vector3(0, 0.25f, 0);
            o.transform.localScale = new Vector3(_crumbs[slot].size);
            Show(slot, true);
        }
    }

    private void UpdatePuffs(float dt)
    {
        for (var i = 0; i < _crumbs.Length; i++)
        {
            ref var p = ref _crumbs[i];
            if (!p.live) continue;
            p.t += dt;
            var o = _puffObjs[i];
            if (p.t >= PuffSeconds)
            {
                p.live = false;
                Show(i, false);
                continue;
            }
            p.velocity.Y -= 9f * dt;
            o.transform.position += p.velocity * dt;
            o.transform.localScale = new Vector3(p.size * (1f - p.t / PuffSeconds));
        }
    }

    private void ClearPuffs()
    {
        for (var i = 0; i < _crumbs.Length; i++)
        {
            if (!_crumbs[i].live) continue;
            _crumbs[i].live = false;
            Show(i, false);
        }
    }

    private void Show(int i, bool on)
    {
        if (_puffLooks[i] is { } look) look.enabled = on;
        else _puffObjs[i].SetActive(on);
    }
}
