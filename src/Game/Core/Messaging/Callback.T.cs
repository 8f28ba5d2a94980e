namespace Tavrin.Utilities;

/// <summary>A bus handler with one argument.</summary>
public delegate void Callback<T>(T arg1);
