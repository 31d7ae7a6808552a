/*
 * Keeps a UI object's position or size in step with a parent or sibling by passing on changes,
 * never by computing a layout from scratch. AddRelation stores one UIRelation in two lists, the
 * owner's _relations and the target's _followers. When SetXY or SetSize changes the target,
 * NotifyMoved or NotifyResized hands the deltas to each follower's relation, which calls SetXY or
 * SetSize on its owner, so the change runs on to that object's own followers. Dispose unlinks both
 * lists through ClearRelations.
 */
namespace CropSlide.Engine.UI;

/// <summary>
/// How an object follows a target. Names read "my edge – target's edge": <see cref="RightRight"/> keeps my right
/// edge at the same distance from the target's right edge. <see cref="Width"/> keeps the width difference.
/// </summary>
public enum RelationType
{
    Width,
    Height,
    Size,
    LeftLeft,
    LeftRight,
    RightLeft,
    RightRight,
    CenterCenter,
    TopTop,
    TopBottom,
    BottomTop,
    BottomBottom,
    MiddleMiddle,
}

/// <summary>One object following one target (its parent or a sibling) in a set of ways.</summary>
public sealed class UIRelation
{
    internal UIRelation(UIObject owner, UIObject target)
    {
        this.owner = owner;
        this.target = target;
    }

    public UIObject owner { get; }

    public UIObject target { get; }

    public List<RelationType> types { get; } = new();

    /// <summary>Parses a design-file name such as "right-right" or "width"; false for an unknown one.</summary>
    public static bool TryParse(string text, out RelationType type)
    {
        // On an unknown name the out value is still Width, the enum's zero member, so callers must
        // check the result. Matching is exact and case-sensitive.
        type = default;
        switch (text)
        {
            case "width": type = RelationType.Width; return true;
            case "height": type = RelationType.Height; return true;
            case "size": type = RelationType.Size; return true;
            case "left-left": type = RelationType.LeftLeft; return true;
            case "left-right": type = RelationType.LeftRight; return true;
            case "right-left": type = RelationType.RightLeft; return true;
            case "right-right": type = RelationType.RightRight; return true;
            case "center-center": type = RelationType.CenterCenter; return true;
            case "top-top": type = RelationType.TopTop; return true;
            case "top-bottom": type = RelationType.TopBottom; return true;
            case "bottom-top": type = RelationType.BottomTop; return true;
            case "bottom-bottom": type = RelationType.BottomBottom; return true;
            case "middle-middle": type = RelationType.MiddleMiddle; return true;
            default: return false;
        }
    }

    /// <summary>
    /// Compared afresh on each move, so the answer stays right after the owner changes parent.
    /// </summary>
    private bool targetIsParent => owner.parent == target;

    internal void TargetMoved(float dx, float dy)
    {
        // A parent's move carries its children already; only sibling moves need following.
        if (targetIsParent) return;
        // Deltas are assigned, not summed: with both LeftLeft and RightRight, a target moving by
        // 10 shifts the owner by 10, not 20. Width, Height and Size match no case, as a move
        // leaves the target's size alone.
        float mx = 0, my = 0;
        foreach (var t in types)
        {
            switch (t)
            {
                case RelationType.LeftLeft or RelationType.LeftRight or RelationType.RightLeft
                    or RelationType.RightRight or RelationType.CenterCenter:
                    mx = dx;
                    break;
                case RelationType.TopTop or RelationType.TopBottom or RelationType.BottomTop
                    or RelationType.BottomBottom or RelationType.MiddleMiddle:
                    my = dy;
                    break;
            }
        }
        if (mx != 0 || my != 0) owner.SetXY(owner.x + mx, owner.y + my);
    }

    internal void TargetResized(float dw, float dh)
    {
        // Growth is taken to push out the target's right and bottom edges while its left and top
        // stay put, so LeftLeft, RightLeft, TopTop and BottomTop need no case. If the target
        // widens from 100 to 140, dw is 40: RightRight moves the owner by 40, CenterCenter by 20,
        // and Width widens it by 40.
        float mx = 0, my = 0, gw = 0, gh = 0;
        foreach (var t in types)
        {
            switch (t)
            {
                case RelationType.Width: gw = dw; break;
                case RelationType.Height: gh = dh; break;
                case RelationType.Size: gw = dw; gh = dh; break;
                case RelationType.LeftRight or RelationType.RightRight: mx = dw; break;
                case RelationType.CenterCenter: mx = dw / 2f; break;
                case RelationType.TopBottom or RelationType.BottomBottom: my = dh; break;
                case RelationType.MiddleMiddle: my = dh / 2f; break;
            }
        }
        if (gw != 0 || gh != 0) owner.SetSize(owner.width + gw, owner.height + gh);
        if (mx != 0 || my != 0) owner.SetXY(owner.x + mx, owner.y + my);
    }
}

public partial class UIObject
{
    private List<UIRelation>? _relations;
    private List<UIRelation>? _followers;

    /// <summary>The relations this object follows.</summary>
    public IReadOnlyList<UIRelation> relations => (IReadOnlyList<UIRelation>?)_relations ?? Array.Empty<UIRelation>();

    /// <summary>Makes this object follow <paramref name="target"/> (its parent or a sibling) in the given way.</summary>
    public void AddRelation(UIObject target, RelationType type)
    {
        // Following itself would feed the object's own changes back into it.
        if (target == this) return;
        _relations ??= new List<UIRelation>();
        // One relation per target collects all its types, so the target notifies this object once
        // per change. Adding one moves nothing; the offset at that time is what later deltas
        // preserve.
        var rel = _relations.Find(r => r.target == target);
        if (rel == null)
        {
            rel = new UIRelation(this, target);
            _relations.Add(rel);
            (target._followers ??= new List<UIRelation>()).Add(rel);
        }
        if (!rel.types.Contains(type)) rel.types.Add(type);
    }

    /// <summary>Stops following <paramref name="target"/> in the given way.</summary>
    public void RemoveRelation(UIObject target, RelationType type)
    {
        var rel = _relations?.Find(r => r.target == target);
        if (rel == null) return;
        rel.types.Remove(type);
        // Only a relation with no types left is unlinked, and then from both lists.
        if (rel.types.Count > 0) return;
        _relations!.Remove(rel);
        target._followers?.Remove(rel);
    }

    /// <summary>
    /// Unlinks both directions: targets stop notifying this object, and its followers forget it as
    /// a target.
    /// </summary>
    internal void ClearRelations()
    {
        if (_relations != null)
            foreach (var r in _relations)
                r.target._followers?.Remove(r);
        _relations = null;
        if (_followers != null)
            foreach (var r in _followers.ToArray())
                r.owner._relations?.Remove(r);
        _followers = null;
    }

    private void NotifyMoved(float dx, float dy)
    {
        if (_followers == null) return;
        // Iterates over a copy, since a follower's update can run sizeChanged handlers that add or
        // remove relations, and changing a list during foreach throws.
        foreach (var r in _followers.ToArray()) r.TargetMoved(dx, dy);
    }

    private void NotifyResized(float dw, float dh)
    {
        if (_followers == null) return;
        foreach (var r in _followers.ToArray()) r.TargetResized(dw, dh);
    }
}
