namespace Game.Tests.Play;

/// <summary>A scene of its own for each board test; the record of the start-up stand-ins is the scene's too.</summary>
public abstract class BoardScope : BusScope;
