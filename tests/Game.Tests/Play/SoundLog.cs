using Tavrin.Utilities;

namespace Game.Tests.Play;

/// <summary>Sound sources that write their name to one shared log when played.</summary>
internal sealed class SoundLog
{
    public List<string> Played { get; } = [];

    public ISoundSource Source(string name) => new Recorded(this, name);

    private sealed class Recorded(SoundLog log, string name) : ISoundSource
    {
        public void Play() => log.Played.Add(name);
    }
}
