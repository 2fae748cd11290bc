/*
 * Runs a host for a number of frames, advancing its manual clock before each so time has passed.
 */
using Lowlight.Engine.Platform;

namespace Lowlight.Engine.Tests.Loading;

public static class HostSteps
{
    public static void Step(this GameHost host, ManualRealTime clock, int frames = 1, double seconds = 1.0 / 60.0)
    {
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(seconds);
            host.Frame();
        }
    }
}
