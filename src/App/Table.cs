using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;

namespace Tavrin.App;

/// <summary>The scene the window opens with: the green table and the main camera looking at it.</summary>
public static class Table
{
    public const string Title = "Tavrin Patience";

    public static readonly Color Green = Color.FromHex("#1E6B3A");

    /// <summary>Distance of the main camera in front of the table.</summary>
    public const float CameraDistance = 10f;

    public static void Build(DesktopHost host)
    {
        host.Drawing.Background = Green;
        var camera = host.Scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.LocalPosition = new Vector3(0, 0, -CameraDistance);
        camera.AddBehaviour<Camera>();
    }
}
