/*
 * Gives reflection tests a small target: a constructor that fails on request, fixed static
 * properties, and both a single and an overloaded static method.
 */
namespace Kit.Tests.Core.Util.Reflection;

/// <summary>A class found only by name in the reflection tests.</summary>
public sealed class ReflectionProbe
{
    public ReflectionProbe(string text)
    {
        // The match is exact and case-sensitive; other text is stored.
        if (text == "throw")
        {
            throw new InvalidOperationException(text);
        }

        Text = text;
    }

    public static string Name => "probe";

    public static int Number => 5;

    public string Text { get; }

    public static int Twice(int value) => value * 2;

    public static int Overloaded(int value) => value;

    public static string Overloaded(string value) => value;
}
