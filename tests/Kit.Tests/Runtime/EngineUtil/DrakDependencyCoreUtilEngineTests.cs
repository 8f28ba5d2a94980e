/*
 * Builds a container from the engine package alone and checks that its services are the engine
 * versions and are wired to each other. The host is created before the container because its scene
 * is not passed in, yet the dispatcher's script must end up in it. One frame must give exactly one
 * beat, through the same heartbeat the dispatcher hands out.
 */
using Platform.Hosting;
using Quorvel.Core;
using Quorvel.Core.EngineUtil;
using Quorvel.Core.Util;

namespace Kit.Tests.Runtime.EngineUtil;

public class DrakDependencyCoreUtilEngineTests
{
    [Fact]
    public void The_engine_package_puts_the_dispatcher_its_heartbeat_and_the_preferences_on_the_engine()
    {
        var host = new HeadlessHost();
        var builder = new Drak.Builder(new DrakSettings("app", "1.0"));
        builder.Register<DrakDependencyCoreUtilEngine>();

        using var drak = builder.Build(false);
        var dispatcher = Assert.IsType<EngineThreadDispatcher>(drak.Get<ThreadDispatcherBase>());
        var beats = 0;
        drak.Get<IHeartBeat>().HeartBeat += () => beats++;
        host.Step();

        Assert.Same(dispatcher.GenerateHeartBeat(), drak.Get<IHeartBeat>());
        Assert.Equal(1, beats);
        Assert.IsType<EnginePreferences>(drak.Get<PreferencesBase>());
        Assert.Same(host.Scene, dispatcher.Script.Scene);
    }
}
