using System.Collections;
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
        OrvoCoroutine.Instance.Coroutine(new CheckChain(this, Math.Max(_checkDuration, MinimumCheckDuration)));
    }

    /// <summary>One check: logs and announces a change of state. The chain runs it every interval.</summary>
    public void CheckInternetConnection()
    {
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

    /// <summary>
    /// The endless chain of checks as one reused routine on the process-wide runner: each wait re-arms the next
    /// check without allocating, and a listener that throws is logged without ending the chain.
    /// </summary>
    private sealed class CheckChain(InternetConnection owner, float seconds) : IEnumerator
    {
        private readonly WaitForSeconds _wait = new(seconds);
        private bool _waited;

        public object Current => _wait;

        public bool MoveNext()
        {
            if (_waited)
            {
                try
                {
                    owner.CheckInternetConnection();
                }
                catch (Exception e)
                {
                    World.Current?.Log.Error("Connectivity listener failed: " + e.Message);
                }
            }
            _waited = true;
            return true;
        }

        public void Reset() => _waited = false;
    }
}
