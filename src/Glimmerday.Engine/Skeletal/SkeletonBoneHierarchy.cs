using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Skeletal;

/// <summary>
/// Objects named after a figure's bones, nested as the bones are, that copy the bones' pose after every update, so
/// other objects can be placed at a bone. Sits on the root bone's object, a child of the figure.
/// </summary>
public sealed class SkeletonBoneHierarchy : Behaviour
{
    private ISkeletonComponent? _owner;

    // Rebuilt from the object names whenever the figure's skeleton changes (a rebuilt figure, or a copied object).
    [NonSerialized] private List<Transform> _targets = new();
    [NonSerialized] private List<int> _boneIndices = new();
    [NonSerialized] private Skeleton? _builtFor;

    public bool followPosition { get; set; } = true;
    public bool followRotation { get; set; } = true;
    public bool followScale { get; set; } = true;

    /// <summary>The object of a bone by name, or null.</summary>
    public Transform? FindBoneObject(string boneName)
    {
        Bind();
        foreach (var t in _targets) if (t.gameObject.name == boneName) return t;
        return null;
    }

    internal static Transform? Spawn(Component owner, bool position, bool rotation, bool scale)
    {
        var s = ((ISkeletonComponent)owner).Skeleton;
        if (s == null || s.RootBone == null)
        {
            Debug.LogError($"figure '{owner.gameObject.name}': no skeleton to spawn bone objects for");
            return null;
        }
        // A figure spawns its hierarchy once; asking again gives the one it has.
        for (var i = 0; i < owner.transform.childCount; i++)
        {
            var existing = owner.transform.GetChild(i).gameObject.GetComponent<SkeletonBoneHierarchy>();
            if (existing != null) return existing.transform;
        }
        var ui = owner.transform is RectTransform;
        var objects = new Transform[s.Bones.Count];
        foreach (var bone in s.Bones)
        {
            var go = ui ? new GameObject(bone.Data.Name, typeof(RectTransform)) : new GameObject(bone.Data.Name);
            if (go.transform is RectTransform rt) rt.sizeDelta = Vector2.Zero;
            go.transform.SetParent(bone.Parent == null ? owner.transform : objects[bone.Parent.Data.Index], false);
            objects[bone.Data.Index] = go.transform;
        }
        var hierarchy = objects[0].gameObject.AddComponent<SkeletonBoneHierarchy>();
        hierarchy._owner = (ISkeletonComponent)owner;
        hierarchy.followPosition = position;
        hierarchy.followRotation = rotation;
        hierarchy.followScale = scale;
        hierarchy.Follow();
        return hierarchy.transform;
    }

    protected override void LateUpdate() => Follow();

    /// <summary>Copies the bones' current pose onto their objects.</summary>
    public void Follow()
    {
        var s = Bind();
        if (s == null) return;
        for (var i = 0; i < _targets.Count; i++)
        {
            var t = _targets[i];
            if (t == null) continue;
            var bone = s.Bones[_boneIndices[i]];
            if (bone.Parent == null)
            {
                // The root bone carries the skeleton's own placement too.
                if (followPosition) t.localPosition = new Vector3(bone.WorldX, bone.WorldY, t.localPosition.Z);
                if (followRotation) t.localRotation = bone.WorldRotationX;
                if (followScale) t.localScale = new Vector3(bone.ScaleX * s.ScaleX, bone.ScaleY * s.ScaleY, 1f);
                continue;
            }
            if (followPosition) t.localPosition = new Vector3(bone.X, bone.Y, t.localPosition.Z);
            if (followRotation) t.localRotation = bone.Rotation;
            if (followScale) t.localScale = new Vector3(bone.ScaleX, bone.ScaleY, 1f);
        }
    }

    private Skeleton? Bind()
    {
        var s = _owner?.Skeleton;
        if (s == null || ReferenceEquals(s, _builtFor)) return s;
        _builtFor = s;
        _targets.Clear();
        _boneIndices.Clear();
        Collect(transform, s);
        return s;
    }

    private void Collect(Transform t, Skeleton s)
    {
        var bone = s.FindBone(t.gameObject.name);
        if (bone != null)
        {
            _targets.Add(t);
            _boneIndices.Add(bone.Data.Index);
        }
        for (var i = 0; i < t.childCount; i++) Collect(t.GetChild(i), s);
    }
}
