using System.Collections;

namespace SceneUtils;

/// <summary>One preparation step of a load through the loading scene.</summary>
public sealed class SceneRequireMethod
{
    public int PercentageValue;
    public IEnumerator? Callback;
    public string Title = "";
    public bool IsDone;
}
