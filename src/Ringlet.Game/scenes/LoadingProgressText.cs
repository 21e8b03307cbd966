/*
 * Follows the scene manager's static progress callback while enabled, rewriting the label only
 * when the whole percent changes.
 */
using Ringlet.Engine;
using SceneUtils;

namespace Game.Scenes;

/// <summary>Shows the load progress of the loading scene in whole percent.</summary>
public sealed class LoadingProgressText : Component
{
    public Text? Label;
    /// <summary>
    /// Starts below the 0 to 100 range, so even a first 0 is shown.
    /// </summary>
    private int _shown = -1;

    protected override void OnEnable() => OrvoSceneManager.OnProgressChangedCallback += OnProgress;

    protected override void OnDisable() => OrvoSceneManager.OnProgressChangedCallback -= OnProgress;

    private void OnProgress(float points)
    {
        // The cast drops the fraction: 99.9 shows 99%.
        var percent = (int)Math.Clamp(points, 0, 100);
        if (percent == _shown || Label is null)
            return;
        _shown = percent;
        Label.Content = percent + "%";
    }
}
