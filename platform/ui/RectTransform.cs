using System.Numerics;
using Racer.Platform.Objects;

namespace Racer.Platform.Ui;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle. Anchors (0..1 of the parent) and
/// the size delta give the size; the anchored position is the pivot's offset from the anchor
/// reference point (the point of the anchor rectangle at the pivot's fractions). Units are canvas
/// units with y up. The object's <see cref="Transform"/> carries the result as its local position
/// (relative to the parent's pivot), so local scale and rotation apply as usual, a negative scale
/// mirrors, and code that moves the transform moves the rectangle too. Re-parenting without
/// keeping the world position keeps the anchored position.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f);
    private bool _written;
    private Vector2 _writtenLocal;
    private Vector2 _lastReference;
    private Transform? _lastParent;

    // A setter given the value it holds changes nothing: no refresh of the children, nothing for the layout pass.
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            if (value == _anchorMin) return;
            Sync();
            _anchorMin = value;
            Changed();
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            if (value == _anchorMax) return;
            Sync();
            _anchorMax = value;
            Changed();
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (value == _pivot) return;
            Sync();
            _pivot = value;
            Changed();
        }
    }

    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set
        {
            Sync();
            if (value == _anchoredPosition) return;
            _anchoredPosition = value;
            Write();
            LayoutChanges.Mark();
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (value == _sizeDelta) return;
            Sync();
            _sizeDelta = value;
            Changed();
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get
        {
            var p = AnchoredPosition;
            return p - _sizeDelta * _pivot;
        }
        set
        {
            var offset = value - OffsetMin;
            if (offset == Vector2.Zero) return;
            Sync();
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Changed();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get
        {
            var p = AnchoredPosition;
            return p + _sizeDelta * (Vector2.One - _pivot);
        }
        set
        {
            var offset = value - OffsetMax;
            if (offset == Vector2.Zero) return;
            Sync();
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Changed();
        }
    }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            var parentSize = parent?.Size ?? Vector2.Zero;
            return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Sets all four anchors, the pivot, the position and the size at once.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        Sync();
        if (anchorMin == _anchorMin && anchorMax == _anchorMax && pivot == _pivot && anchoredPosition == _anchoredPosition && sizeDelta == _sizeDelta) return this;
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        Changed();
        return this;
    }

    /// <summary>Anchors to the parent's edges with the given insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f) =>
        Set(Vector2.Zero, Vector2.One, _pivot,
            new Vector2(left * (1 - _pivot.X) - right * _pivot.X, bottom * (1 - _pivot.Y) - top * _pivot.Y),
            new Vector2(-(left + right), -(bottom + top)));

    /// <summary>Sets the size along one axis, keeping the anchors (and the pivot in place).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        Sync();
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var i = (int)axis;
        var anchored = i == 0 ? parentSize.X * (_anchorMax.X - _anchorMin.X) : parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        var delta = size - anchored;
        if (delta == (i == 0 ? _sizeDelta.X : _sizeDelta.Y)) return;
        if (i == 0) _sizeDelta.X = delta;
        else _sizeDelta.Y = delta;
        Changed();
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        SyncChain();
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>The world position of the pivot, with every ancestor's layout up to date.</summary>
    public Vector3 WorldPosition
    {
        get
        {
            SyncChain();
            return Transform.Position;
        }
    }

    /// <summary>Brings the local position (and those of the ancestors) up to date with the anchors.</summary>
    public void SyncChain()
    {
        ParentRect?.SyncChain();
        Sync();
    }

    /// <summary>Re-applies the anchors to this rectangle and its descendants (after a parent changed size).</summary>
    public void RefreshTree()
    {
        var parent = ParentRect;
        RefreshTree(parent, parent?.Size ?? Vector2.Zero, activeOnly: false);
    }

    /// <summary>
    /// The layout pass's refresh: as <see cref="RefreshTree()"/> but past inactive objects, which the pass sees again
    /// once they are active (and which sync themselves when their rectangle is read).
    /// </summary>
    internal void RefreshActiveTree()
    {
        var parent = ParentRect;
        RefreshTree(parent, parent?.Size ?? Vector2.Zero, activeOnly: true);
    }

    // Writing positions changes no size, so each level's size is worked out once and handed down.
    private void RefreshTree(RectTransform? parent, Vector2 parentSize, bool activeOnly)
    {
        if (GameObjectOrNull is null) return;
        Sync(parent, parentSize);
        var size = parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        var kids = Transform.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            var child = kids[i].GameObject;
            if (activeOnly && !child.ActiveSelf) continue;
            child.GetComponent<RectTransform>()?.RefreshTree(this, size, activeOnly);
        }
    }

    private Vector2 Reference()
    {
        var parent = ParentRect;
        return Reference(parent, parent?.Size ?? Vector2.Zero);
    }

    private Vector2 Reference(RectTransform? parent, Vector2 parentSize)
    {
        if (parent == null) return Vector2.Zero;
        var pr = new Rect(-parent._pivot.X * parentSize.X, -parent._pivot.Y * parentSize.Y, parentSize.X, parentSize.Y);
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return pr.Min + pr.Size * anchor;
    }

    /// <summary>Takes in moves of the transform made by others, then writes the anchored result.</summary>
    internal void Sync()
    {
        if (GameObjectOrNull is null) return;
        var parent = ParentRect;
        Sync(parent, parent?.Size ?? Vector2.Zero);
    }

    private void Sync(RectTransform? parentRect, Vector2 parentSize)
    {
        var t = Transform;
        var local = t.LocalPosition;
        var local2 = new Vector2(local.X, local.Y);
        var parent = t.Parent;
        if (_written)
        {
            if (parent == _lastParent)
            {
                if (local2 != _writtenLocal) _anchoredPosition = local2 - _lastReference;
            }
            else if (local2 != _writtenLocal)
            {
                // Re-parented keeping the world position: the new local position stands.
                _lastParent = parent;
                _anchoredPosition = local2 - Reference(parentRect, parentSize);
            }
        }
        else if (local2 != Vector2.Zero)
        {
            _anchoredPosition = local2 - Reference(parentRect, parentSize);
        }
        Write(parentRect, parentSize);
    }

    private void Write()
    {
        var parent = ParentRect;
        Write(parent, parent?.Size ?? Vector2.Zero);
    }

    private void Write(RectTransform? parentRect, Vector2 parentSize)
    {
        var t = Transform;
        var reference = Reference(parentRect, parentSize);
        var target = reference + _anchoredPosition;
        var local = t.LocalPosition;
        if (local.X != target.X || local.Y != target.Y) t.LocalPosition = new Vector3(target, local.Z);
        _writtenLocal = target;
        _lastReference = reference;
        _lastParent = t.Parent;
        _written = true;
    }

    private void Changed()
    {
        LayoutChanges.Mark();
        Write();
        var size = Size;
        var kids = Transform.Children;
        for (var i = 0; i < kids.Count; i++)
            kids[i].GameObject.GetComponent<RectTransform>()?.RefreshTree(this, size, activeOnly: false);
    }
}
