namespace Quorvel.Authentication.Impl;

/// <summary>The login channels the application registers; the container holds one, empty.</summary>
public class LoginChannels : List<LoginChannelBase>
{
    public LoginChannels()
    {
    }

    public LoginChannels(IEnumerable<LoginChannelBase> channels)
        : base(channels)
    {
    }
}
