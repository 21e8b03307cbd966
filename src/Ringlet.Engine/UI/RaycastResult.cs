using System.Numerics;

namespace Ringlet.Engine.UI;

/// <summary>The topmost graphic under the pointer: its object, the canvas and the point hit in world space (screen pixels).</summary>
public readonly record struct RaycastResult(GameObject? GameObject, Graphic? Graphic, Canvas? Canvas, Vector3 WorldPosition)
{
    public bool IsValid => GameObject is not null;
}
