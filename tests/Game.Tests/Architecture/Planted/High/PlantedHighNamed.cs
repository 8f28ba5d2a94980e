namespace Game.Tests.Architecture.Planted;

/// <summary>An upper room's type that a lower one names only as an attribute's argument.</summary>
internal sealed class PlantedHighNamed;
