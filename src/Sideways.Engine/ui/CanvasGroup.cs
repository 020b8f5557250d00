namespace Sideways.Engine;

/// <summary>
/// Opacity and input switches for a whole subtree. Alphas of nested groups multiply; a group that
/// is not <see cref="interactable"/> makes every control below it non-interactable; one that does
/// not <see cref="blocksRaycasts"/> lets the pointer through everything below it.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    /// <summary>When set, the groups above this one are not taken into account.</summary>
    public bool ignoreParentGroups;

    /// <summary>The alpha that applies to an object: the product of the enabled groups on it and above it.</summary>
    public static float EffectiveAlpha(GameObject go)
    {
        float a = 1f;
        for (var t = go.transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            a *= Mathf.Clamp01(g.alpha);
            if (g.ignoreParentGroups) break;
        }
        return a;
    }

    /// <summary>False when an enabled group on the object or above it is not interactable.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    /// <summary>False when an enabled group on the object or above it lets the pointer through.</summary>
    public static bool AllowsRaycasts(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            if (!g.blocksRaycasts) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }
}
