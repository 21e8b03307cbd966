/*
 * Checks that SafeInvoke does nothing on a null delegate of zero to three parameters and otherwise
 * passes the arguments in order.
 */
using Helpers;

namespace Ringlet.Game.Tests.Foundation;

public class EventExtensionMethodsTests
{
    [Fact]
    public void Unset_callbacks_are_skipped_and_set_ones_get_their_arguments()
    {
        Action? none0 = null;
        Action<int>? none1 = null;
        Action<int, int>? none2 = null;
        Action<int, int, int>? none3 = null;
        // These calls compile to static extension calls, so a null receiver reaches the method
        // instead of throwing.
        none0.SafeInvoke();
        none1.SafeInvoke(1);
        none2.SafeInvoke(1, 2);
        none3.SafeInvoke(1, 2, 3);

        var seen = new List<string>();
        Action<int, string, double> three = (a, b, c) => seen.Add($"{a}/{b}/{c}");
        three.SafeInvoke(1, "x", 2.5);
        Assert.Equal(new[] { "1/x/2.5" }, seen);
    }
}
