namespace Quorvel.Drak.Services.EOS;

/// <summary>Which experiment configuration the service assigns from; wire texts in <see cref="EOSServiceUtils.EnvironmentWireText"/>.</summary>
public enum EOSEnvironment
{
    Production = 0,
    Staging = 1,
    Development = 2,
}
