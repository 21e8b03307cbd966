namespace Helpers.Camera;

/// <summary>A custom blend between two named virtual cameras.</summary>
[Serializable]
public sealed class CustomBlend
{
    public string From = "";
    public string To = "";
    public float Time;
}
