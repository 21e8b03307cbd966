using System.ComponentModel;
using Helpers;
using Helpers.Ads;
using Helpers.Haptics;
using Helpers.User;
using Ringlet.Engine;

namespace Game.Debug;

/// <summary>
/// The game's entries in the debug panel: level jumps, coins, deleting the saved data, the object inspector, a
/// test error, haptics and advertisements. Services are resolved from the main container at each use, so the
/// options work in whichever scene is running and do nothing (but log) where a service is missing.
/// </summary>
public class DebugOptions : INotifyPropertyChanged
{
    private const string Source = "debug";

    private HapticTypes _hapticType;
    private float _intensity;
    private float _sharpness;

    /// <summary>Callbacks with (options, property name), run by <see cref="OnPropertyChanged"/>.</summary>
    public Action<object, string>? PropertyChanged;

    private PropertyChangedEventHandler? _interfacePropertyChanged;

    /// <summary>The instance registered with the running world's panel.</summary>
    public static DebugOptions? Current => World.Current?.Slots.Find<DebugOptions>();

    event PropertyChangedEventHandler? INotifyPropertyChanged.PropertyChanged
    {
        add => _interfacePropertyChanged += value;
        remove => _interfacePropertyChanged -= value;
    }

    /// <summary>
    /// The start-up step: makes the instance and lists it in the panel. A later call replaces the instance in the
    /// panel rather than listing the options twice.
    /// </summary>
    public static void OnStartup()
    {
        var registry = DebugOptionsRegistry.Default;
        if (Current is { } previous)
            registry.RemoveContainer(previous);
        var options = new DebugOptions();
        WorldSlots.Current.Set(options);
        registry.AddContainer(options);
    }

    public void OnPropertyChanged(string propertyName)
    {
        PropertyChanged?.Invoke(this, propertyName);
        _interfacePropertyChanged?.Invoke(this, new PropertyChangedEventArgs(propertyName));
    }

    [Category("User")]
    [DisplayName("Delete User Data")]
    [Sort(10)]
    public void DeleteUserData()
    {
        LogManager.Log(this, "Delete user data clicked...");
        if (GameDebugController.ResolveMain<UserDataManager>() is { } userData)
            userData.DeleteUserData();
    }

    /// <summary>The level that <see cref="LoadLevel"/> jumps to.</summary>
    [Category("Level")]
    public int Level
    {
        get;
        set
        {
            if (field == value)
                return;
            field = value;
            OnPropertyChanged(nameof(Level));
        }
    } = 1;

    [Category("Level")]
    public void LoadLevel()
    {
        if (Level > 0)
            GameDebugController.LoadLevel(Level);
    }

    /// <summary>The player's coins; writing earns or spends the difference.</summary>
    [Category("Level")]
    public int CoinAmount
    {
        get => GameDebugController.ResolveMain<UserDataManager>()?.Progress?.CoinAmount ?? 0;
        set
        {
            GameDebugController.SetCoinAmount(value);
            OnPropertyChanged(nameof(CoinAmount));
        }
    }

    public int TargetFrameRate
    {
        get => World.Current?.Time.TargetFrameRate ?? 0;
        set
        {
            if (World.Current is not { } world || world.Time.TargetFrameRate == value)
                return;
            world.Time.TargetFrameRate = value;
            OnPropertyChanged(nameof(TargetFrameRate));
        }
    }

    [Category("Object Inspector")]
    [DisplayName("Show")]
    public void ShowObjectInspector() => DebugObjectInspector.Instance?.GameObject.SetActive(true);

    /// <summary>A test error for the crash reports; nothing in the game catches it.</summary>
    [Category("Crash")]
    public void Exception() => throw new InvalidOperationException("test");

    [Category("Object Inspector")]
    [DisplayName("Hide")]
    public void HideObjectInspector() => DebugObjectInspector.Instance?.GameObject.SetActive(false);

    [Category("Haptic")]
    public HapticTypes hapticType
    {
        get => _hapticType;
        set
        {
            if (_hapticType == value)
                return;
            _hapticType = value;
            OnPropertyChanged(nameof(hapticType));
        }
    }

    /// <summary>Straight to the device: the player's vibration switch is not asked.</summary>
    [Category("Haptic")]
    public void PlayHaptic() => HapticsLibrary.Device.Play(_hapticType);

    [Category("Haptic")]
    public float intensity
    {
        get => _intensity;
        set
        {
            if (_intensity.Equals(value))
                return;
            _intensity = value;
            OnPropertyChanged(nameof(intensity));
        }
    }

    [Category("Haptic")]
    public float sharpness
    {
        get => _sharpness;
        set
        {
            if (_sharpness.Equals(value))
                return;
            _sharpness = value;
            OnPropertyChanged(nameof(sharpness));
        }
    }

    [Category("Haptic")]
    public void PlayTransient() => HapticsLibrary.Device.PlayTransient(_intensity, _sharpness);

    /// <summary>Through the haptic manager, so this one follows the vibration switch: 20 pulses over one second.</summary>
    [Category("Haptic")]
    public void PlayRepeating() => HapticManager.Play(_hapticType, 1f);

    [Category("Haptic")]
    public void PlayContinuous() => HapticManager.PlayContinuous(1f, HapticTypes.LightImpact);

    [Category("Haptic")]
    public void StopContinuous() => HapticManager.StopContinuous();

    /// <summary>The interval rule applies: too soon after the last advertisement the manager answers TimerFail.</summary>
    [Category("Ads")]
    public void ShowInter() => AdManagerOrLog()?.ShowInterstitialAd(new InterstitialRequest(Source));

    [Category("Ads")]
    public void ShowRewarded() => AdManagerOrLog()?.ShowRewardedAd(new RewardedRequest(Source, Source));

    [Category("Ads")]
    public void ShowBanner() => AdManagerOrLog()?.ShowBanner();

    [Category("Ads")]
    public void HideBanner() => AdManagerOrLog()?.HideBanner();

    private AdManager? AdManagerOrLog()
    {
        var adManager = GameDebugController.ResolveMain<AdManager>();
        if (adManager is null)
            LogManager.LogWarning(this, "No ad manager is bound.");
        return adManager;
    }

    /// <summary>The panel's label attribute, under the name the options use.</summary>
    [AttributeUsage(AttributeTargets.Property | AttributeTargets.Method | AttributeTargets.Field)]
    public sealed class DisplayNameAttribute(string displayName) : OptionDisplayNameAttribute(displayName);

    /// <summary>The panel's step attribute for number options.</summary>
    [AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
    public sealed class IncrementAttribute(double increment) : OptionIncrementAttribute(increment);

    /// <summary>The panel's range attribute for number options.</summary>
    [AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
    public sealed class NumberRangeAttribute(double min, double max) : OptionNumberRangeAttribute(min, max);

    /// <summary>The panel's priority attribute: lower comes first within a category.</summary>
    [AttributeUsage(AttributeTargets.Property | AttributeTargets.Method | AttributeTargets.Field)]
    public sealed class SortAttribute(int priority) : OptionSortAttribute(priority);
}
