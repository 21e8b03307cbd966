namespace Ringlet.Engine.Animation;

/// <summary>A controller that reuses another's states and parameters with its own clips (a finger's own poses).</summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    public AnimatorOverrideController(RuntimeAnimatorController? baseController = null, string name = "Animator Override Controller")
        : base(name)
    {
        if (baseController == this)
            throw new ArgumentException("An override controller cannot override itself.", nameof(baseController));
        RuntimeAnimatorControllerBase = baseController;
    }

    /// <summary>The controller whose states and parameters this one reuses.</summary>
    public RuntimeAnimatorController? RuntimeAnimatorControllerBase { get; set; }
}
