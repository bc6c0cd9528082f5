using Glimmerday.Engine.Core;

namespace Glimmerday.Engine.UI;

/// <summary>Fades, locks or hides a whole subtree from the pointer: alpha multiplies down nested groups,
/// a false interactable disables the selectables below, a false blocksRaycasts lets presses pass through.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    public float alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool interactable { get; set; } = true;
    private bool _blocksRaycasts = true;

    public bool blocksRaycasts { get => _blocksRaycasts; set { if (_blocksRaycasts != value) SceneChanges.Bump(); _blocksRaycasts = value; } }
    public bool ignoreParentGroups { get; set; }

    /// <summary>True when every enabled group on the object and above lets the subtree take input.</summary>
    internal static bool AllowsInteraction(Transform t, bool forRaycast)
    {
        for (Transform? p = t; p != null; p = p.parent)
        {
            var g = p.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled)
            {
                if (forRaycast ? !g.blocksRaycasts : !g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
