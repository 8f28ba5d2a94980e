namespace Quorvel.Core.JsonUtil;

/// <summary>Token kinds of the pull reader, as flags so one test can accept several kinds.</summary>
[Flags]
public enum JsonToken : ushort
{
    Undefined = 0,
    Whitespace = 1,
    Null = 2,
    True = 4,
    False = 8,
    Text = 16,
    String = Text,
    Number = 32,
    ObjectBegin = 64,
    ObjectEnd = 128,
    ArrayBegin = 256,
    ArrayEnd = 512,
    Colon = 1024,
    Comma = 2048,
}
