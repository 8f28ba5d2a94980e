/*
 * Sets up a scene that the drawing tests can step without a window. The constructor makes the
 * host, the camera and one texture, which the sprites from Add share. A test places sprites, runs
 * Host.Step itself, and then reads the result through DrawnNames.
 */
using System.Drawing;
using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Tests.Drawing;

/// <summary>A headless host with a main camera 10 units in front of the table and helpers to place sprites.</summary>
internal sealed class SpriteScene
{
    public SpriteScene(int width = 800, int height = 600)
    {
        Host = new HeadlessHost(width, height);
        var cam = Host.Scene.CreateObject("camera");
        // Without this tag the camera is not taken as the main one and no sprites are drawn.
        cam.Tag = Camera.MainTag;
        cam.LocalPosition = new Vector3(0, 0, -10);
        Camera = cam.AddBehaviour<Camera>();
        Texture = Host.Backend.CreateTexture("atlas", 64, 32, new DrawList());
    }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    public Texture Texture { get; }

    /// <summary>
    /// Sprites added with the defaults tie on layer and order, so their place in the hierarchy
    /// decides.
    /// </summary>
    public SpriteRenderer Add(string name, int order = 0, string layer = SpriteRenderer.DefaultLayer, SceneObject? parent = null)
    {
        var obj = Host.Scene.CreateObject(name, parent);
        var r = obj.AddBehaviour<SpriteRenderer>();
        r.Sprite = new Sprite(name, Texture, new RectangleF(0, 0, 32, 32), pixelsPerUnit: 32);
        r.SortingOrder = order;
        r.SortingLayer = layer;
        return r;
    }

    public string[] DrawnNames() => Host.Drawing.Sprites.DrawnOrder.Select(r => r.Owner.Name).ToArray();
}
