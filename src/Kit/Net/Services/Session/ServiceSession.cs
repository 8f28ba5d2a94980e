/*
 * Holds the sign-in identity, token and player id of a session and tells listeners when the last
 * two are set. The constructor takes the identity; SetToken and SetPlayerId add the rest later,
 * storing values and flag before raising their event, so handlers read the new state. The property
 * setters only store and raise nothing.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Drak.Services.Common;

/// <summary>
/// The signed-in session the identity package hands to the service client, shared by reference.
/// Changed and read on the engine thread only.
/// </summary>
public class ServiceSession
{
    private Pid playerId;

    public ServiceSession(string? password, Yelmid yelmid, Snid snid, Snuid snuid, long? deviceIdentifier)
    {
        // When this check fails, the constructor returns early and the session keeps its defaults,
        // password included.
        if (!Preconditions.False(yelmid == default, "The Yelmid passed in cannot be a default Yelmid"))
        {
            return;
        }

        Password = password;
        Yelmid = yelmid;
        Snid = snid;
        Snuid = snuid;
        DeviceIdentifier = deviceIdentifier;
    }

    public event EventHandler? TokenSet;

    public event EventHandler? PidChanged;

    public string? Password { get; set; }

    public Yelmid Yelmid { get; set; }

    public Pid PlayerId
    {
        get => playerId;
        // Unlike SetPlayerId, this leaves HasPlayerId as it was.
        set => playerId = value;
    }

    public Snid Snid { get; set; }

    public Snuid Snuid { get; set; }

    public string? Token { get; set; }

    public bool HasToken { get; set; }

    public DateTime Expires { get; set; }

    public bool HasPlayerId { get; set; }

    /// <summary>Usable for authorised requests: the same flag as <see cref="HasToken"/>.</summary>
    public bool Ready => HasToken;

    public long? DeviceIdentifier { get; set; }

    public void SetToken(string? token, DateTime expires)
    {
        // A refused null token leaves the earlier token, expiry and flag in place.
        if (!Preconditions.NotNull(token, "token"))
        {
            return;
        }

        Token = token;
        Expires = expires;
        HasToken = true;
        EventsUtil.SafeInvoke(TokenSet, Log<ServiceSession>.Instance, this, EventArgs.Empty);
    }

    public void SetPlayerId(Pid pid)
    {
        // Compared before the overwrite: repeating the same id raises no event, yet HasPlayerId
        // still becomes true.
        var changed = pid != playerId;
        playerId = pid;
        HasPlayerId = true;
        if (changed)
        {
            EventsUtil.SafeInvoke(PidChanged, Log<ServiceSession>.Instance, this, EventArgs.Empty);
        }
    }
}
