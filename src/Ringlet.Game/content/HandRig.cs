using Game.Ring;
using Ringlet.Engine;

namespace Game.Content;

/// <summary>What <see cref="HandFactory.Build"/> made: the hand's root and the parts a scene wires up.</summary>
public sealed class HandRig
{
    internal HandRig(GameObject root, RingManager ringManager, Animator handAnimator, SkinnedMeshRenderer mesh, HandPose pose,
        RingGroupController[] fingers, Transform[] topPoints)
    {
        Root = root;
        RingManager = ringManager;
        HandAnimator = handAnimator;
        Mesh = mesh;
        Pose = pose;
        Fingers = fingers;
        TopPoints = topPoints;
    }

    /// <summary>The hand's root: it carries the ring manager, the hand animator and the pose component.</summary>
    public GameObject Root { get; }

    public RingManager RingManager { get; }

    /// <summary>The hand's animator, with the "isSuccess" parameter.</summary>
    public Animator HandAnimator { get; }

    /// <summary>Palm, thumb and fingers in one mesh; shape k flexes the finger of <see cref="FingerType"/> value k.</summary>
    public SkinnedMeshRenderer Mesh { get; }

    public HandPose Pose { get; }

    /// <summary>The four fingers in <see cref="FingerType"/> order.</summary>
    public IReadOnlyList<RingGroupController> Fingers { get; }

    /// <summary>Each finger's top point, in the same order (never under the finger's node).</summary>
    public IReadOnlyList<Transform> TopPoints { get; }
}
