using Orvane.Engine.Platform;

namespace Orvane.Engine.Tests.Platform;

public sealed class BuildInfoTests : PlatformSeamTest
{
    [Fact]
    public void The_debug_flag_follows_the_engine_build_until_the_host_sets_it()
    {
#if DEBUG
        Assert.True(BuildInfo.IsDebugBuild);
#else
        Assert.False(BuildInfo.IsDebugBuild);
#endif
        BuildInfo.IsDebugBuild = !BuildInfo.EngineIsDebugBuild;
        Assert.NotEqual(BuildInfo.EngineIsDebugBuild, BuildInfo.IsDebugBuild);

        BuildInfo.ResetForTests();
        Assert.Equal(BuildInfo.EngineIsDebugBuild, BuildInfo.IsDebugBuild);
    }
}
