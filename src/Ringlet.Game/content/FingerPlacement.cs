using System.Numerics;
using Game.Ring;
using Ringlet.Engine;

namespace Game.Content;

/// <summary>One finger of the hand: where it stands, how it leans, how long it is and how far it spreads when cheering.</summary>
internal readonly record struct FingerPlacement(FingerType Type, Vector3 Base, float FanDegrees, float Length, float SpreadDegrees)
{
    public Quaternion Rotation => MathUtil.FromEuler(0f, 0f, FanDegrees);

    public Vector3 Axis => Vector3.Transform(Vector3.UnitY, Rotation);
}
