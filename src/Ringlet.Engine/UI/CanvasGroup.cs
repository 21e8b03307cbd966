namespace Ringlet.Engine.UI;

/// <summary>
/// Fades and gates a whole UI subtree: alphas of nested groups multiply; a group that does not block raycasts
/// lets the pointer through its graphics; a non-interactable group keeps its elements from reacting to the
/// pointer (they still hide what lies behind them).
/// </summary>
public sealed class CanvasGroup : Component
{
    [SerializeField] private float _alpha = 1f;
    [SerializeField] private bool _interactable = true;
    [SerializeField] private bool _blocksRaycasts = true;
    [SerializeField] private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => _blocksRaycasts = value;
    }

    /// <summary>When set, groups above this one have no effect on its subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set => _ignoreParentGroups = value;
    }

    /// <summary>Whether the enabled groups on <paramref name="go"/> and above let it react to the pointer.</summary>
    public static bool IsInteractableInHierarchy(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { Enabled: true, IsDestroyed: false } group)
                {
                    if (!group._interactable)
                        return false;
                    if (group._ignoreParentGroups)
                        return true;
                }
            }
        }
        return true;
    }
}
