using System.Globalization;
using Helpers.Config;
using Helpers.Settings;
using Ringlet.Engine;

namespace Helpers.User;

/// <summary>
/// All reading and writing of the progress file and the preference store.
/// <para>
/// The progress file is never lost to a bad moment: a save goes to a temporary file that is flushed and then
/// renamed over the old file, which is kept as the backup. A file that cannot be read is renamed aside (never
/// deleted) before anything new is written, and the backup is tried in its place; only when neither reads is
/// the player new. A save that fails (full disk, read-only folder) is reported once and tried again at the next change.
/// </para>
/// </summary>
public sealed class PrefsManager
{
    private const string _settingsKey = "settings";
    private const string _configKey = "config";
    private const string BackupSuffix = ".bak";
    private const string TemporarySuffix = ".tmp";

    private readonly string _defaultUserName = "Guest";
    private readonly string _fileName;
    private readonly string _userDataPath;
    private readonly ClientEnvironment? _clientEnvironment;
    private readonly PreferenceStore _preferences;
    private bool _writeFailureReported;

    /// <param name="clientEnvironment">Names the progress file; without one the file is the production build's.</param>
    public PrefsManager(ClientEnvironment? clientEnvironment)
        : this(clientEnvironment, World.Current ?? throw new InvalidOperationException("No engine world is running."))
    {
    }

    private PrefsManager(ClientEnvironment? clientEnvironment, World world)
        : this(clientEnvironment, world.Platform.PersistentDataPath, GamePreferences.For(world))
    {
    }

    internal PrefsManager(ClientEnvironment? clientEnvironment, string dataDirectory, PreferenceStore preferences)
    {
        _clientEnvironment = clientEnvironment;
        var environment = clientEnvironment?.EnvironmentType ?? EnvironmentType.Production;
        _fileName = string.Format(CultureInfo.InvariantCulture, "PlayerProgress_{0}.dat", environment);
        _userDataPath = Path.Combine(dataDirectory, _fileName);
        _preferences = preferences;
    }

    public string DefaultUserName => _defaultUserName;

    public ClientEnvironment? ClientEnvironment => _clientEnvironment;

    public string UserDataPath => _userDataPath;

    /// <summary>The previous good progress file.</summary>
    public string BackupPath => _userDataPath + BackupSuffix;

    public PreferenceStore Preferences => _preferences;

    // ---- progress file ----

    /// <summary>
    /// The saved progress, or none for a new player. A file that cannot be read, or whose level or coins lie outside
    /// their bounds, is renamed aside and the backup is read instead; when the backup is no better, the out-of-bounds
    /// record is kept with those values at their defaults, so nothing else of it is lost.
    /// </summary>
    public UserProgress? LoadUserData()
    {
        var main = Read(_userDataPath, out var mainProgress);
        if (main == Verdict.Good)
            return mainProgress;
        if (main != Verdict.Missing)
            SetAsideWithWarning(_userDataPath, main);

        var backup = Read(BackupPath, out var backupProgress);
        if (backup == Verdict.Good)
        {
            LogManager.LogWarning(this, "Progress restored from the backup file.");
            return backupProgress;
        }
        // Out of bounds, but otherwise whole: the freshest such record, bounded, beats a new player.
        var bounded = main == Verdict.OutOfBounds ? mainProgress : backup == Verdict.OutOfBounds ? backupProgress : null;
        if (backup == Verdict.Unreadable)
            SetAsideWithWarning(BackupPath, backup);
        if (bounded is not null)
            UserProgress.Bounds.Apply(bounded);
        return bounded;
    }

    /// <summary>Writes the progress; false (reported once until a save succeeds again) when the disk refuses it.</summary>
    public bool SaveUserData(UserProgress userData)
    {
        ArgumentNullException.ThrowIfNull(userData);
        var json = userData.ToJson();
        var temporary = _userDataPath + TemporarySuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_userDataPath))!);
            using (var stream = DataFile.CreateNew(temporary))
            {
                stream.Write(ProgressFileCodec.Encode(json));
                stream.Flush(flushToDisk: true);
            }

            if (!DataFile.Exists(_userDataPath))
            {
                File.Move(temporary, _userDataPath);
            }
            else if (Read(_userDataPath, out _) == Verdict.Good)
            {
                // The file being replaced is good: it becomes the backup in the same step.
                File.Replace(temporary, _userDataPath, BackupPath, ignoreMetadataErrors: true);
            }
            else
            {
                // Never let a damaged file (or a directory, a FIFO, a link in its place) take the backup's place, and
                // never destroy it either.
                if (DataFile.SetAside(_userDataPath) is null)
                    throw new IOException("'" + _userDataPath + "' is in the way and cannot be moved aside");
                File.Move(temporary, _userDataPath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                LogManager.LogError(this, "User data could not be saved (" + e.Message + "); the game goes on and saves again at the next change.");
            }
            return false;
        }

        _writeFailureReported = false;
        LogManager.Log(this, "User Data Saved => " + json);
        return true;
    }

    /// <summary>Deletes the progress file and its backup, then every key of the preference store. Files set aside stay.</summary>
    public void DeleteUserData()
    {
        TryDelete(_userDataPath);
        TryDelete(BackupPath);
        TryDelete(_userDataPath + TemporarySuffix);
        _preferences.DeleteAll();
    }

    // ---- preference store ----

    public void SaveSettingsData(SettingsData settings) => SaveCustomConfig(settings, _settingsKey);

    public SettingsData? LoadSettings() => LoadCustomContent<SettingsData>(_settingsKey);

    public void SaveConfig(ConfigData configData)
    {
        ArgumentNullException.ThrowIfNull(configData);
        _preferences.SetString(_configKey, ConfigJson.WriteConfig(configData));
    }

    public ConfigData? LoadConfig() =>
        ConfigJson.TryReadConfig(_preferences.GetString(_configKey), out var config) ? config : null;

    public void SaveCustomConfig<T>(T data, string configKey) where T : class
    {
        ArgumentNullException.ThrowIfNull(configKey);
        _preferences.SetString(configKey, ConfigJson.Write(data));
    }

    /// <summary>The record under <paramref name="configKey"/>; none when the key is missing, empty or does not parse.</summary>
    public T? LoadCustomContent<T>(string configKey) where T : class =>
        ConfigJson.TryRead<T>(_preferences.GetString(configKey), out var value) ? value : null;

    // ---- file helpers ----

    private enum Verdict
    {
        Missing,
        Good,
        /// <summary>Read whole, but its level or coins lie outside their bounds.</summary>
        OutOfBounds,
        Unreadable,
    }

    private static Verdict Read(string path, out UserProgress? progress)
    {
        progress = null;
        if (!DataFile.Exists(path))
            return Verdict.Missing;
        if (!DataFile.TryReadAllBytes(path, ProgressFileCodec.MaximumFileLength, out var bytes, out _)
            || !ProgressFileCodec.TryDecode(bytes, out var json) || !UserProgress.TryParse(json, out progress))
        {
            return Verdict.Unreadable;
        }

        return UserProgress.Bounds.FindRefused(progress!) is null ? Verdict.Good : Verdict.OutOfBounds;
    }

    private void SetAsideWithWarning(string path, Verdict verdict)
    {
        var aside = DataFile.SetAside(path);
        var why = verdict == Verdict.OutOfBounds ? " holds a level or coins out of bounds" : " could not be read";
        LogManager.LogWarning(this, "Progress file " + Path.GetFileName(path) + why + "; kept aside as "
                                    + (aside is null ? "it was (it could not be renamed)" : Path.GetFileName(aside)) + ".");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
