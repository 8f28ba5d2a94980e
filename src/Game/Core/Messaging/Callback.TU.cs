namespace Tavrin.Utilities;

/// <summary>A bus handler with two arguments.</summary>
public delegate void Callback<T, U>(T arg1, U arg2);
