using System.Numerics;

namespace CropSlide.Engine.Scenes;

/// <summary>Position, rotation and scale of a scene object relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    // The world matrix as last computed; a change here or above clears it for this object and everything under it,
    // so a clear object's parent chain is clear too and a still object costs no matrix products a frame.
    private Matrix4x4 _world;
    private bool _worldKnown;
    private static long _worldsMade;

    internal Transform(SceneObject owner) => gameObject = owner;

    public SceneObject gameObject { get; }

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Moved();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            Moved();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Moved();
        }
    }

    public Transform? parent => _parent;

    public IReadOnlyList<Transform> children => _children;

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Moves this object under <paramref name="newParent"/> (null: to the root), keeping its local values.</summary>
    public void SetParent(Transform? newParent)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{gameObject.name}' can't be parented under its own child");
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        Moved();
        gameObject.OnParentChanged();
    }

    /// <summary>The matrix from this object's space to the world (row vectors, as System.Numerics uses them).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldKnown) return _world;
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                        Matrix4x4.CreateTranslation(_localPosition);
            _world = _parent == null ? local : local * _parent.localToWorldMatrix;
            _worldKnown = true;
            worldStamp = ++_worldsMade;
            return _world;
        }
    }

    /// <summary>Changes whenever <see cref="localToWorldMatrix"/> is worked out anew (what depends on it may keep its own results until then).</summary>
    internal long worldStamp { get; private set; }

    /// <summary>Whether the world matrix is still the one worked out at <paramref name="stamp"/> (nothing here or above has moved since).</summary>
    internal bool WorldStillFrom(long stamp) => _worldKnown && worldStamp == stamp;

    private void Moved()
    {
        if (!_worldKnown) return;
        _worldKnown = false;
        for (var i = 0; i < _children.Count; i++) _children[i].Moved();
    }

    /// <summary>World position. Setting it keeps the world position under the current parent.</summary>
    public Vector3 position
    {
        get => _parent == null ? localPosition : Vector3.Transform(localPosition, _parent.localToWorldMatrix);
        set
        {
            if (_parent == null)
            {
                localPosition = value;
                return;
            }
            Matrix4x4.Invert(_parent.localToWorldMatrix, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion rotation
    {
        get => _parent == null ? localRotation : Quaternion.Concatenate(localRotation, _parent.rotation);
        set => localRotation = _parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.rotation));
    }

    /// <summary>Finds a direct child by name, or a descendant by a '/'-separated path.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.gameObject.name == part)
                {
                    next = c;
                    break;
                }
            if (next == null) return null;
            t = next;
        }
        return t;
    }
}
