using Ringlet.Engine;

namespace Helpers.Config;

/// <summary>
/// Watches network reachability for the whole run: a check every <see cref="CheckDuration"/> seconds on the
/// process-wide runner, so the chain of checks outlives scene loads. Changes are logged and announced.
/// </summary>
public sealed class InternetConnection : Component
{
    public const string ReconnectedLine = "==> [INTERNET] Internet Reconnected!!";
    public const string LostLine = "==> [INTERNET] Internet Connection Lost!!";

    // A zero or negative interval from a scene must not turn into a check every frame.
    private const float MinimumCheckDuration = 0.1f;

    [SerializeField] private float _checkDuration = 5f;
    private bool _currentInternetStatus;

    /// <summary>Called when the network becomes unreachable.</summary>
    public Action? OnInternetConnectionLost;

    /// <summary>Called when the network becomes reachable again.</summary>
    public Action? OnInternetReconnected;

    private Action? _check;

    /// <summary>Seconds between two checks; a scene setting.</summary>
    public float CheckDuration
    {
        get => _checkDuration;
        set => _checkDuration = value;
    }

    /// <summary>The last known state: true while a network is reachable.</summary>
    public bool CurrentInternetStatus => _currentInternetStatus;

    protected override void Start()
    {
        World.DontDestroyOnLoad(GameObject);
        _currentInternetStatus = OrvoUtils.HasInternetConnection();
        ArmNextCheck();
    }

    /// <summary>One check: arms the next one, then logs and announces a change of state.</summary>
    public void CheckInternetConnection()
    {
        // Armed first (the same moment as after the check), so a listener that throws cannot end the chain.
        ArmNextCheck();
        var now = OrvoUtils.HasInternetConnection();
        if (now != _currentInternetStatus)
        {
            _currentInternetStatus = now;
            var log = World.Current?.Log;
            if (now)
            {
                log?.Info(ReconnectedLine);
                OnInternetReconnected.SafeInvoke();
            }
            else
            {
                log?.Info(LostLine);
                OnInternetConnectionLost.SafeInvoke();
            }
        }
    }

    private void ArmNextCheck()
    {
        _check ??= CheckInternetConnection;
        OrvoCoroutine.Instance.Timer(TimeSpan.FromSeconds(Math.Max(_checkDuration, MinimumCheckDuration)), _check);
    }
}
