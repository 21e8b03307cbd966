using Ringlet.Engine;

namespace Helpers.Config;

/// <summary>The opening scene's holder of the build environment. A player's build runs as <see cref="EnvironmentType.Production"/>.</summary>
public sealed class ClientEnvironment : Component
{
    public EnvironmentType EnvironmentType = EnvironmentType.Production;

    /// <summary>
    /// Development tool: switches the environment and copies the crash-reporting service's files of that
    /// environment (the folder <see cref="Constants.ServiceConfigPaths"/>/<c>Development</c> or <c>Production</c>)
    /// into <see cref="Constants.ServiceConfigPaths"/>. Not used by the game at run time.
    /// </summary>
    public void ChangeClientEnvironment(EnvironmentType environmentType)
    {
        EnvironmentType = environmentType;
        var root = Constants.ServiceConfigPaths;
        if (string.IsNullOrEmpty(root))
            return;
        var source = Path.Combine(root, environmentType == EnvironmentType.Production ? "Production" : "Development");
        if (!Directory.Exists(source))
        {
            LogManager.LogWarning(this, "No service configuration folder " + source);
            return;
        }
        foreach (var file in Directory.GetFiles(source))
            File.Copy(file, Path.Combine(root, Path.GetFileName(file)), overwrite: true);
        LogManager.Log(this, "Service configuration switched to " + environmentType);
    }
}
