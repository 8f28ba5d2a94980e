namespace Quorvel.Drak.Services.Identity;

/// <summary>The kind of password the service matched; the wire text is the member name.</summary>
public enum PasswordType
{
    VSK_AUTOGEN = 0,
    VSK_DEVICE = 1,
    VSK_CUSTOM = 2,
    MARLO_TEMP = 3,
    MARLO_USER = 4,
}
