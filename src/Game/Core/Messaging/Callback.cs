namespace Tavrin.Utilities;

/// <summary>A bus handler without arguments.</summary>
public delegate void Callback();
