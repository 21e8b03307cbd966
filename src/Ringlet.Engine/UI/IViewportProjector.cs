using System.Numerics;

namespace Ringlet.Engine.UI;

/// <summary>Something that maps world points to viewport points (0..1 across the view, z the distance): a camera.</summary>
public interface IViewportProjector
{
    Vector3 WorldToViewportPoint(Vector3 worldPosition);
}
