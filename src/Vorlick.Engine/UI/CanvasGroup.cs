namespace Vorlick.Engine;

/// <summary>
/// Settings for an object and everything under it: <see cref="alpha"/> multiplies the opacity of every
/// element drawn in the group, <see cref="interactable"/> false makes every button, slider and carousel in
/// it ignore the pointer, and <see cref="blocksRaycasts"/> false makes the group's elements transparent to
/// presses (they fall through to whatever lies behind). Nested groups combine unless
/// <see cref="ignoreParentGroups"/> is set. Fades with <c>TweenFade</c>.
/// </summary>
public sealed class CanvasGroup : Component, ITweenAlphaTarget
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = value < 0f ? 0f : value > 1f ? 1f : value;
    }

    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Groups above this one stop counting (for alpha, interaction and presses).</summary>
    public bool ignoreParentGroups;

    /// <summary>Whether no enabled group on <paramref name="t"/> or above it forbids interaction.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
        {
            var comps = p.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.enabled || g.isDestroyed) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
