using System.Collections;
using Ringlet.Engine;

namespace Helpers;

/// <summary>The two routine shapes every "later" of the game is made of.</summary>
public static class CoroutineUtil
{
    public static IEnumerator NextFrameCoroutine(Action? target) => new DelayedCall(null, target);

    public static IEnumerator DelayedExecutionCoroutine(float delay, Action? target) =>
        new DelayedCall(new WaitForSeconds(delay), target);

    public static IEnumerator EndOfFrameCoroutine(Action? target) => new DelayedCall(WaitForEndOfFrame.Instance, target);

    /// <summary>A two-step routine: store the wait and suspend; then mark finished and call the target.</summary>
    private sealed class DelayedCall(object? wait, Action? target) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    Current = wait;
                    return true;
                case 1:
                    _step = 2;
                    Current = null;
                    target.SafeInvoke();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException("A scheduled call cannot be restarted.");
    }
}
