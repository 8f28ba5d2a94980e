using System.Runtime.CompilerServices;

namespace Platform.Tweening;

/// <summary>One channel of one target object, compared by reference so targets need not override equality.</summary>
internal readonly struct ChannelKey(object target, TweenChannel channel) : IEquatable<ChannelKey>
{
    private readonly object target = target;
    private readonly TweenChannel channel = channel;

    public bool Equals(ChannelKey other) => ReferenceEquals(target, other.target) && channel == other.channel;

    public override bool Equals(object? obj) => obj is ChannelKey other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(target), (int)channel);
}
