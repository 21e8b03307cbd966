using Game.Level;
using Helpers.Analytics;
using Helpers.Config;

namespace Helpers.User;

/// <summary>
/// The game's player data store: coin and level changes, mechanic statistics, and one write at the end of any
/// frame in which something changed, however many changes the frame made.
/// </summary>
public sealed class UserDataManager : UserDataManagerBase
{
    private bool _willSaveNextFrame;
    private ConfigData? _config;
    private readonly Action _saveAtEndOfFrame;

    /// <summary>Fired with the new coin total after every change of it.</summary>
    public OrvoEvent<int> CoinAmountChanged = new();

    public UserDataManager(ClientEnvironment clientEnvironment)
        : this(new PrefsManager(clientEnvironment))
    {
    }

    internal UserDataManager(PrefsManager prefsManager) : base(prefsManager) => _saveAtEndOfFrame = SaveAtEndOfFrame;

    public ConfigData? Config => _config;

    public override void Initialize(ConfigData? configData)
    {
        _config = configData;
        base.Initialize(configData);
    }

    /// <summary>The next level; saturates at <see cref="UserProgress.MaxLevel"/> rather than wrap.</summary>
    public void LevelPassed()
    {
        var progress = Current;
        if (progress.Level < UserProgress.MaxLevel)
            progress.Level++;
        SaveUserData();
    }

    public void CoinEarned(int amount, string source)
    {
        if (amount <= 0)
            return;
        var progress = Current;
        // Saturates at the largest balance instead of wrapping negative.
        progress.CoinAmount = (int)Math.Min(int.MaxValue, (long)progress.CoinAmount + amount);
        CoinAmountChanged.SafeInvoke(progress.CoinAmount);
        SaveUserData();
        AnalyticsManager.Instance?.CoinEarned(amount, progress.CoinAmount, source);
    }

    /// <summary>Callers check that the player can afford it; a balance too small for it ends at 0, never below.</summary>
    public void CoinSpent(int amount, string source)
    {
        if (amount <= 0)
            return;
        var progress = Current;
        progress.CoinAmount = (int)Math.Max(0, (long)progress.CoinAmount - amount);
        CoinAmountChanged.SafeInvoke(progress.CoinAmount);
        SaveUserData();
        AnalyticsManager.Instance?.CoinSpent(amount, progress.CoinAmount, source);
    }

    public MechanicSaveData? GetSaveDataFor(MechanicType mechanicType)
    {
        foreach (var data in Current.MechanicSaveDatas)
        {
            if (data.Type == mechanicType)
                return data;
        }
        return null;
    }

    /// <summary>Adds the record on its first save (the very object, not an equal one) and saves.</summary>
    public void SaveMechanicData(MechanicSaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var list = Current.MechanicSaveDatas;
        var present = false;
        foreach (var entry in list)
        {
            if (ReferenceEquals(entry, data))
            {
                present = true;
                break;
            }
        }
        if (!present)
            list.Add(data);
        SaveUserData();
    }

    public void SaveMechanicDatas() => SaveUserData();

    public void AskedToUpdate(string? targetVersion)
    {
        Current.LastAskedAppVersion = targetVersion;
        SaveUserData();
    }

    /// <summary>Asks for a write at the end of this frame; further asks in the same frame join it.</summary>
    public override void SaveUserData()
    {
        if (_willSaveNextFrame)
            return;
        _willSaveNextFrame = true;
        OrvoCoroutine.Instance.WaitForFrame(_saveAtEndOfFrame);
    }

    private UserProgress Current => Progress ?? throw new InvalidOperationException("The player data is used before Initialize.");

    private void SaveAtEndOfFrame()
    {
        _willSaveNextFrame = false;
        LogManager.Log(this, "Save User Data");
        base.SaveUserData();
    }
}
