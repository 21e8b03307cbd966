using System.Numerics;
using Game.Ring;

namespace Game.Content;

/// <summary>
/// The proportions of the hand, in the hand's own space: x to the right, y up the fingers, z out of the palm
/// (towards the camera). The fingers stand on the palm's top edge at y = 0, 1.12 apart: a ring is 1.05 across,
/// so full stacks on neighbouring fingers keep a gap, and the slight fan only widens it towards the tips.
/// </summary>
internal static class HandLayout
{
    public const float FingerSpacing = 1.12f;
    public const float FingerBaseRadius = 0.228f;
    public const float FingerTipRadius = 0.21f;

    /// <summary>How far each finger reaches into the palm, so no seam shows where it joins.</summary>
    public const float FingerRoot = -0.45f;

    /// <summary>The top point sits this far above a finger's tip, along the finger: flights clear the tip.</summary>
    public const float TopPointAboveTip = 0.5f;

    /// <summary>Half the palm's width, height and depth (before it narrows towards the wrist).</summary>
    public static readonly Vector3 PalmHalfSize = new(2.3f, 1.1f, 0.5f);

    public static readonly Vector3 PalmCentre = new(0f, -PalmHalfSize.Y, 0f);

    /// <summary>How deep the skin between two fingers dips below their bases.</summary>
    public const float WebDepth = 0.11f;

    /// <summary>The hand leans back a little, so a camera at its height sees the tops of the rings.</summary>
    public const float TiltDegrees = -18f;

    public static readonly FingerPlacement[] Fingers =
    [
        new(FingerType.Index0, new Vector3(-1.5f * FingerSpacing, 0f, 0f), FanDegrees: 2.5f, Length: 2.02f, SpreadDegrees: 9f),
        new(FingerType.Middle1, new Vector3(-0.5f * FingerSpacing, 0f, 0f), FanDegrees: 0.8f, Length: 2.2f, SpreadDegrees: 3f),
        new(FingerType.Ring2, new Vector3(0.5f * FingerSpacing, 0f, 0f), FanDegrees: -0.8f, Length: 2.1f, SpreadDegrees: -3f),
        new(FingerType.Pinky3, new Vector3(1.5f * FingerSpacing, 0f, 0f), FanDegrees: -2.5f, Length: 1.92f, SpreadDegrees: -9f),
    ];

    /// <summary>The thumb rests against the left of the palm, pointing up and out.</summary>
    public static readonly Vector3 ThumbBase = new(-1.85f, -1.6f, 0.16f);

    public static readonly Vector3 ThumbDirection = Vector3.Normalize(new Vector3(-0.62f, 0.72f, 0.3f));
    public const float ThumbLength = 1.3f;
    public const float ThumbRadius = 0.25f;

    /// <summary>Where a finger's top point is, in hand space.</summary>
    public static Vector3 TopPoint(FingerPlacement finger) => finger.Base + finger.Axis * (finger.Length + TopPointAboveTip);

    /// <summary>Where a finger's node is: the centre of its bottom ring, half a ring above the palm.</summary>
    public static Vector3 FingerNode(FingerPlacement finger) => finger.Base + finger.Axis * (RingTemplates.RingWidth * 0.5f);
}
