using Platform.Hosting;
using Platform.Scenes;

namespace Game.Tests;

/// <summary>Makes the headless hosts of a test: the first runs the scene the test's scope made, any later one a new scene.</summary>
internal static class TestHost
{
    private static readonly AsyncLocal<Scene?> Unhosted = new();

    public static void Offer(Scene scene) => Unhosted.Value = scene;

    public static HeadlessHost Create(int width = 1280, int height = 720)
    {
        var scene = Unhosted.Value;
        Unhosted.Value = null;
        return scene is null ? new HeadlessHost(width, height) : new HeadlessHost(scene, width, height);
    }
}
