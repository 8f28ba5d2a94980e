namespace Platform.Tests.Tweening;

/// <summary>Collects callback names in call order.</summary>
internal sealed class Recorder
{
    public List<string> Calls { get; } = [];

    public Action Note(string name) => () => Calls.Add(name);
}
