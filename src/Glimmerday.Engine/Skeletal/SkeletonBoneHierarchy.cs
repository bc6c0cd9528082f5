using System.Numerics;

namespace Glimmerday.Engine;

/// <summary>
/// Objects named after a figure's bones, nested as the bones are, that copy the bones' pose after every update, so
/// other objects can be placed at a bone. Sits on the root bone's object.
/// </summary>
public sealed class SkeletonBoneHierarchy : Behaviour
{
    private readonly List<(Transform Target, int BoneIndex)> _followers = new();
    private Func<Skeleton?> _skeleton = () => null;
    private Skeleton? _builtFor;

    public bool followPosition { get; set; } = true;
    public bool followRotation { get; set; } = true;
    public bool followScale { get; set; } = true;

    /// <summary>The object of a bone by name, or null.</summary>
    public Transform? FindBoneObject(string boneName)
    {
        foreach (var (t, _) in _followers) if (t.gameObject.name == boneName) return t;
        return null;
    }

    internal static Transform? Spawn(Component owner, Func<Skeleton?> skeleton, bool position, bool rotation, bool scale)
    {
        var s = skeleton();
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
        SkeletonBoneHierarchy? hierarchy = null;
        foreach (var bone in s.Bones)
        {
            var go = ui ? new GameObject(bone.Data.Name, typeof(RectTransform)) : new GameObject(bone.Data.Name);
            if (go.transform is RectTransform rt) rt.sizeDelta = Vector2.Zero;
            var parent = bone.Parent == null ? owner.transform : objects[bone.Parent.Data.Index];
            go.transform.SetParent(parent, false);
            objects[bone.Data.Index] = go.transform;
            if (bone.Parent == null) hierarchy = go.AddComponent<SkeletonBoneHierarchy>();
        }
        hierarchy!._skeleton = skeleton;
        hierarchy.followPosition = position;
        hierarchy.followRotation = rotation;
        hierarchy.followScale = scale;
        hierarchy._builtFor = s;
        for (var i = 0; i < objects.Length; i++) hierarchy._followers.Add((objects[i], i));
        hierarchy.Follow();
        return hierarchy.transform;
    }

    protected override void LateUpdate() => Follow();

    /// <summary>Copies the bones' current pose onto their objects.</summary>
    public void Follow()
    {
        var s = _skeleton();
        if (s == null) return;
        if (!ReferenceEquals(s, _builtFor))
        {
            // The figure was rebuilt; follow the new skeleton's bones of the same names.
            _builtFor = s;
            for (var i = 0; i < _followers.Count; i++)
            {
                var bone = s.FindBone(_followers[i].Target.gameObject.name);
                _followers[i] = (_followers[i].Target, bone?.Data.Index ?? -1);
            }
        }
        for (var i = 0; i < _followers.Count; i++)
        {
            var (t, index) = _followers[i];
            if (index < 0 || t == null) continue;
            var bone = s.Bones[index];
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
}
