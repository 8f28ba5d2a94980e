namespace Game.Tests.Architecture.Planted;

/// <summary>The lower room's own attribute, taking a type.</summary>
[AttributeUsage(AttributeTargets.Class)]
internal sealed class PlantedMarkAttribute(Type named) : Attribute
{
    public Type Named { get; } = named;
}
