namespace Quorvel.Core.Util;

/// <summary>Ordered key and value pairs; keys may repeat.</summary>
public class KeyValueList<TKey, TValue> : List<KeyValuePair<TKey, TValue>>
{
    public void Add(TKey key, TValue value) => Add(new KeyValuePair<TKey, TValue>(key, value));
}
