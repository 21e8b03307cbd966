using Helpers.Config;

namespace Helpers.User;

/// <summary>Owns the in-memory progress: loads it, makes it for a new player, and writes it through <see cref="PrefsManager"/>.</summary>
public class UserDataManagerBase
{
    /// <summary>Called once the progress is available.</summary>
    public Action? OnUserDataLoaded;

    protected readonly PrefsManager _prefsManager;

    public UserDataManagerBase(ClientEnvironment clientEnvironment)
        : this(new PrefsManager(clientEnvironment))
    {
    }

    internal UserDataManagerBase(PrefsManager prefsManager) => _prefsManager = prefsManager;

    public bool IsUserDataLoaded { get; private set; }

    /// <summary>None before <see cref="Initialize"/>; afterwards the same record for the rest of the run.</summary>
    public UserProgress? Progress { get; protected set; }

    public PrefsManager PrefsManager => _prefsManager;

    public virtual void Initialize(ConfigData? configData)
    {
        Progress = _prefsManager.LoadUserData();
        if (Progress is null)
            RegisterNewUser(configData);
        IsUserDataLoaded = true;
        OnUserDataLoaded.SafeInvoke();
    }

    public virtual void RegisterNewUser(ConfigData? configData)
    {
        LogManager.Log(this, "New User Registered!!");
        Progress = new UserProgress
        {
            UserId = OrvoUtils.GetDeviceId(),
            Level = 1,
        };
        SaveUserData();
    }

    /// <summary>Writes the progress as it is now (on the file writer's worker in the program: the frame does not wait for the disk).</summary>
    public virtual void SaveUserData()
    {
        if (Progress is not null)
            _prefsManager.SaveUserDataSoon(Progress);
    }

    /// <summary>Removes the progress file and the preference store; the in-memory record stays as it is.</summary>
    public virtual void DeleteUserData() => _prefsManager.DeleteUserData();
}
