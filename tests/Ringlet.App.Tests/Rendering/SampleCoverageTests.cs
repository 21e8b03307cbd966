using Ringlet.Engine.Raylib;

namespace Ringlet.App.Tests;

public sealed class SampleCoverageTests
{
    // Without the exports the sky and the UI silently go back to multisampled passes, which the frame bench would only
    // show as a slower frame; a raylib update that drops them should fail here first.
    [Fact]
    public void Raylib_exports_the_gl_switches_on_this_platform()
    {
        Assert.True(SampleCoverage.Found);
    }
}
