namespace Quorvel.Core.Util;

/// <summary>Names the property that changed, in whatever form its owner chose.</summary>
public sealed class PropertyUpdatedEventArgs<T> : EventArgs
{
    public PropertyUpdatedEventArgs(T property)
    {
        Property = property;
    }

    public T Property { get; }
}
