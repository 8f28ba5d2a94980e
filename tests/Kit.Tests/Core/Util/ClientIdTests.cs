/*
 * Fixes the numeric codes and names of the predefined client ids, and the rules for comparing
 * them. The table drives one theory over conversion to int, text, hash code and order, while the
 * other tests build ids by hand or compare predefined ones. Identity and order rest on the code
 * alone; the name matters just for display.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util;

public class ClientIdTests
{
    public static TheoryData<ClientId, int, string> Table => new()
    {
        { ClientId.Unknown, -1, "Unknown" },
        { ClientId.Web, 1, "Web" },
        { ClientId.iPhone, 2, "iPhone" },
        { ClientId.iPad, 25, "iPad" },
        { ClientId.AndroidPhone, 3, "AndroidPhone" },
        { ClientId.AndroidTablet, 13, "AndroidTablet" },
        { ClientId.Kindle, 24, "Kindle" },
        { ClientId.PC, 273, "PC" },
        { ClientId.MAC, 274, "MAC" },
        { ClientId.ArmMAC, 275, "ArmMAC" },
        { ClientId.WP8, 26, "WP8" },
        { ClientId.Metro, 27, "Metro" },
        { ClientId.WebGLFacebook, 438, "WebGLFacebook" },
        { ClientId.DotNetCore, 348, "DotNetCore" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Predefined_ids_carry_their_wire_code_and_name(ClientId clientId, int code, string name)
    {
        int wire = clientId;
        Assert.Equal(code, wire);
        Assert.Equal(name, clientId.ToString());
        Assert.Equal(code, clientId.GetHashCode());
        // Unknown has code -1, below all other rows, but it cannot be less than itself.
        if (clientId != ClientId.Unknown)
        {
            Assert.True(ClientId.Unknown < clientId);
        }
    }

    /// <summary>
    /// Null and empty names are treated alike, and the sign of the code is kept, as in "Unknown
    /// (-12)".
    /// </summary>
    [Theory]
    [InlineData(7, "", "Unknown (7)")]
    [InlineData(-12, null, "Unknown (-12)")]
    [InlineData(7, "Custom", "Custom")]
    public void Missing_name_becomes_unknown_with_the_code(int code, string? name, string expected)
    {
        var clientId = new ClientId(code, name);
        Assert.Equal(expected, clientId.ToString());
        // Equal codes make equal ids even when the names differ.
        Assert.Equal(new ClientId(code, "other"), clientId);
    }

    [Fact]
    public void Order_is_by_signed_code()
    {
        Assert.Equal(-1, ClientId.Unknown.CompareTo(ClientId.Web));
        Assert.True(ClientId.DotNetCore > ClientId.PC);
        Assert.True(ClientId.DotNetCore <= ClientId.WebGLFacebook);
        // The cast reaches Equals(object), where a value of another type is unequal.
        Assert.False(ClientId.Web.Equals((object)Snid.Facebook));
    }
}
