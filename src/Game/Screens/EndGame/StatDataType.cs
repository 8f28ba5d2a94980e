namespace Tavrin.UI.EndGame;

/// <summary>How a result row shows its value.</summary>
public enum StatDataType
{
    /// <summary>Seconds, shown as a clock.</summary>
    Time = 0,

    /// <summary>A plain number.</summary>
    Int = 1,
}
