namespace Tavrin.UI;

/// <summary>Which edges of a rectangle follow the safe area. The top has no bit: it always follows.</summary>
[Flags]
public enum SafeAreaEdges
{
    Top = 0,
    Right = 1,
    Left = 2,
    Bottom = 4,
    All = 7,
}
