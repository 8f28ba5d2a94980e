namespace Tavrin.AgeGate;

/// <summary>How the age gate asks: only <see cref="Range"/> and <see cref="Age"/> offer age ranges.</summary>
public enum AgeGateType
{
    None = 0,
    Date = 1,
    Binary = 2,
    Range = 3,
    Age = 4,
}
