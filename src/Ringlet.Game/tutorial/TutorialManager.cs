using System.Numerics;
using Helpers;
using Ringlet.Engine;

namespace Game.Tutorial;

/// <summary>The tutorial hand. (Placeholder until the hand overlay is built: it records and logs.)</summary>
public class TutorialManager : Component
{
    public bool IsShown { get; private set; }
    public TutorialType LastType { get; private set; }
    public Vector2? LastInitialPoint { get; private set; }

    public virtual void Show(TutorialType type, Vector2? initialScreenPosition, Vector2? finalScreenPosition)
    {
        IsShown = true;
        LastType = type;
        LastInitialPoint = initialScreenPosition;
        LogManager.Log(this, $"Show {type} at {initialScreenPosition}");
    }

    public virtual void Hide()
    {
        IsShown = false;
        LogManager.Log(this, "Hide");
    }
}
