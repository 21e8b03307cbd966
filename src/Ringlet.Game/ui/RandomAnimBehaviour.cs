using Ringlet.Engine;

namespace Helpers.UI;

/// <summary>
/// Picks one of <see cref="Count"/> variants of an animation state each time the state is entered, never the same
/// one twice in a row, and hands it to the animator as the float parameter "Random".
/// </summary>
public sealed class RandomAnimBehaviour : Component
{
    public static readonly int RandomState = Animator.StringToHash("Random");

    public int lastRandom;

    /// <summary>How many variants the state has; at least 2 for a choice to exist.</summary>
    public int Count;

    [SerializeField] internal Animator? _animator;

    /// <summary>The animator's entry into the state (the animator of this object when none is given).</summary>
    public void OnStateEnter(Animator? animator = null)
    {
        animator ??= _animator ?? GetComponent<Animator>();
        if (Count < 2)
        {
            // One variant (or none) leaves nothing to choose: insisting on a different pick would never end.
            lastRandom = 0;
            animator?.SetFloat(RandomState, 0f);
            return;
        }

        var pick = lastRandom;
        while (pick == lastRandom)
            pick = RandomSource.Shared.Range(0, Count);
        lastRandom = pick;
        animator?.SetFloat(RandomState, pick);
    }
}
