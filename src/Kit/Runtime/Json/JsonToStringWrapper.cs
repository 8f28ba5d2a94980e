namespace Quorvel.Core.JsonUtil;

/// <summary>Carries a dictionary into a log message and formats it only when the text is needed.</summary>
public readonly struct JsonToStringWrapper
{
    private readonly IDictionary<string, object?>? dictionary;

    public JsonToStringWrapper(IDictionary<string, object?>? dictionary) => this.dictionary = dictionary;

    public override string ToString() => Json.SerializeHumanReadable(dictionary);
}
