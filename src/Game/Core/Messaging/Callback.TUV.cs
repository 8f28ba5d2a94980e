namespace Tavrin.Utilities;

/// <summary>A bus handler with three arguments.</summary>
public delegate void Callback<T, U, V>(T arg1, U arg2, V arg3);
