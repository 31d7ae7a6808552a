using CropSlide.Engine.Core;
using CropSlide.Engine.Tweening;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Tweening;

namespace CropSlide.Runtime.Dialog;

/// <summary>
/// Cached lookups of named children: <c>names["bg"]["CloseBtn"].asButton</c>. A node is made even when no child of
/// that name exists (its owner is then null), so chains need no checks; the views and forwarded properties of an
/// empty node are null or do nothing.
/// </summary>
public sealed class SNameTree
{
    private UIObject? _owner;
    private Dictionary<string, SNameTree>? _children;

    public SNameTree(UIObject? owner) => _owner = owner;

    /// <summary>The object this node stands for, or null.</summary>
    public UIObject? owner => _owner;

    /// <summary>Re-roots the node at <paramref name="owner"/> and forgets every cached child.</summary>
    public void Reset(UIObject? owner)
    {
        _owner = owner;
        _children = null;
    }

    /// <summary>
    /// The child node named <paramref name="name"/>, cached. In a list, a number picks the item at that index.
    /// Under an object that is not a component the lookup is logged and yields null.
    /// </summary>
    public SNameTree? this[string name]
    {
        get
        {
            if (_children != null && _children.TryGetValue(name, out var cached)) return cached;
            UIObject? child = null;
            if (_owner != null)
            {
                var com = _owner as UIComponent ?? (_owner as UILoader)?.component;
                if (com == null)
                {
                    Log.Error("GTreeNode: not a component:" + _owner.name);
                    return null;
                }
                child = com.GetChild(name);
                if (child == null && com is UIList list && int.TryParse(name, out var index)) child = list.GetItem(index);
            }
            var node = new SNameTree(child);
            (_children ??= new Dictionary<string, SNameTree>(StringComparer.Ordinal))[name] = node;
            return node;
        }
    }

    public UIObject? asObject => _owner;
    public UIImage? asImage => _owner as UIImage;
    public UIComponent? asCom => _owner as UIComponent;
    public UIButton? asButton => _owner as UIButton;
    public UIProgressBar? asProgress => _owner as UIProgressBar;
    public UIComboBox? asComboBox => _owner as UIComboBox;

    /// <summary>Any text field, inputs included.</summary>
    public UIText? asTextField => _owner as UIText;

    /// <summary>Text fields carry links and template variables, so every text field is a rich one here.</summary>
    public UIText? asRichTextField => _owner as UIText;
    public UITextInput? asTextInput => _owner as UITextInput;
    public UILoader? asLoader => _owner as UILoader;
    public UIList? asList => _owner as UIList;
    public UIGraph? asGraph => _owner as UIGraph;
    public UIMovieClip? asMovieClip => _owner as UIMovieClip;

    /// <summary>The owner's text; "" without an owner.</summary>
    public string text
    {
        get => _owner?.text ?? "";
        set
        {
            if (_owner != null) _owner.text = value;
        }
    }

    public string icon
    {
        get => _owner?.icon ?? "";
        set
        {
            if (_owner != null) _owner.icon = value;
        }
    }

    public bool visible
    {
        get => _owner?.visible ?? false;
        set
        {
            if (_owner != null) _owner.visible = value;
        }
    }

    public bool touchable
    {
        get => _owner?.touchable ?? false;
        set
        {
            if (_owner != null) _owner.touchable = value;
        }
    }

    public bool grayed
    {
        get => _owner?.grayed ?? false;
        set
        {
            if (_owner != null) _owner.grayed = value;
        }
    }

    /// <summary>Runs <paramref name="tween"/> on the owner on the frame clock (<see cref="tw.RunTween(UIObject, TWAction)"/>); null without an owner.</summary>
    public Tween? RunTween(TWAction tween) => _owner == null ? null : tw.RunTween(_owner, tween);

    /// <summary>Runs <paramref name="tween"/> on the owner so that it pauses with the game (<see cref="tw.RunTweenX(UIObject, TWAction)"/>); null without an owner.</summary>
    public Tween? RunTweenX(TWAction tween) => _owner == null ? null : tw.RunTweenX(_owner, tween);

    /// <summary>Stops every tween of the owner, pausable or not, without their completions.</summary>
    public void StopAllTween()
    {
        if (_owner != null) tw.StopAllTween(_owner);
    }
}
