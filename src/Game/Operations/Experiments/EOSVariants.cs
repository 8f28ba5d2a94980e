namespace Tavrin.Operations;

/// <summary>The variant names the game compares against; "control" and "holdout" mean the experiment is off.</summary>
public static class EOSVariants
{
    public const string Control = "control";
    public const string Holdout = "holdout";
    public const string Variant1 = "Variant1";
    public const string Variant2 = "Variant2";
    public const string Variant3 = "Variant3";
    public const string Variant4 = "Variant4";
    public const string Variant5 = "Variant5";
    public const string Variant6 = "Variant6";
}
