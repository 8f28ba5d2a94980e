using Platform.Scenes;
using Tavrin.Utilities;

namespace Game.Tests.Play;

/// <summary>Listens to argument-free bus events and notes each with the scene time it came at.</summary>
internal sealed class BusLog
{
    public BusLog(params string[] events)
    {
        foreach (var name in events) MostrelMessenger.AddListener(name, () => Heard.Add((name, Scene.Current?.Clock.Time ?? 0)));
    }

    public List<(string Event, double Time)> Heard { get; } = [];

    public int Count(string name) => Heard.Count(h => h.Event == name);

    public double TimeOf(string name) => Heard.First(h => h.Event == name).Time;
}
