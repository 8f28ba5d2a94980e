/*
 * Checks the network ids: predefined codes and names, the registration of new codes, and
 * comparison. The registry keeps the first outcome for a code, so the tests depend on the order of
 * their calls, and a code used in one test cannot be reused as new in another. Comparison ignores
 * the name and works on the number alone.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util;

// The name registry is process-wide: each test uses codes of its own.
public class SnidTests
{
    /// <summary>
    /// Two entries share code 40, EmailLogin and QuorvelLogin, and both print as "EmailLogin"
    /// because a code has a single name.
    /// </summary>
    public static TheoryData<Snid, int, string> Table => new()
    {
        { Snid.Facebook, 1, "Facebook" },
        { Snid.Twitter, 13, "Twitter" },
        { Snid.Quorvel, 18, "Quorvel" },
        { Snid.Email, 19, "Email" },
        { Snid.GooglePlus, 21, "GooglePlus" },
        { Snid.GoogleGames, 39, "GoogleGames" },
        { Snid.Anonymous, 24, "Anonymous" },
        { Snid.WindowsPhone, 33, "WindowsPhone" },
        { Snid.AppleGameCenter, 36, "AppleGameCenter" },
        { Snid.Steam, 37, "Steam" },
        { Snid.AmazonGameCircle, 38, "AmazonGameCircle" },
        { Snid.EmailLogin, 40, "EmailLogin" },
        { Snid.QuorvelLogin, 40, "EmailLogin" },
        { Snid.YelmisGameAccount, 47, "YelmisGameAccount" },
        { Snid.QuorvelTurkey, 48, "QuorvelTurkey" },
        { Snid.YelmisUserAccount, 51, "YelmisUserAccount" },
        { Snid.SignInWithApple, 54, "SignInWithApple" },
        { Snid.Line, 56, "Line" },
        { Snid.SignInWithGoogle, 65, "SignInWithGoogle" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Predefined_ids_carry_their_wire_code_and_name(Snid snid, int code, string name)
    {
        Assert.Equal(code, (int)snid);
        Assert.Equal(name, snid.ToString());
        // Looking the id up by its number must lead to the same name as the predefined member.
        Assert.Equal(name, Snid.GetOrCreateSnid(code, string.Empty).ToString());
        Assert.Equal(code, snid.GetHashCode());
    }

    [Fact]
    public void Known_code_keeps_its_table_name()
    {
        // Code 18 is already in the table, so the name offered here is ignored and not registered.
        var quorvel = Snid.GetOrCreateSnid(18, "SomethingElse");
        Assert.Equal("Quorvel", quorvel.ToString());
        Assert.Equal(Snid.Quorvel, quorvel);
    }

    [Fact]
    public void Unknown_code_without_name_stays_invalid_for_good()
    {
        // Order matters: this first request for 99 settles it as invalid, so the name offered on
        // the next line comes too late.
        Assert.Equal("InvalidSnidName", Snid.GetOrCreateSnid(99, string.Empty).ToString());
        Assert.Equal("InvalidSnidName", Snid.GetOrCreateSnid(99, "LateName").ToString());
        // A null name is accepted and has the same outcome; it needs another code because 99 is
        // already settled.
        Assert.Equal("InvalidSnidName", Snid.GetOrCreateSnid(9001, null).ToString());
    }

    [Fact]
    public void First_name_registered_for_a_new_code_stays()
    {
        // The first call registers the name, and the two after it show that neither a missing nor
        // a different name replaces it.
        Assert.Equal("Newcomer", Snid.GetOrCreateSnid(100, "Newcomer").ToString());
        Assert.Equal("Newcomer", Snid.GetOrCreateSnid(100, string.Empty).ToString());
        Assert.Equal("Newcomer", Snid.GetOrCreateSnid(100, "Other").ToString());
    }

    [Fact]
    public void Concurrent_first_registrations_leave_one_name()
    {
        const int code = 9002;
        var names = new string[16];
        // Sixteen calls compete to register the same new code, each with a different name.
        Parallel.For(0, names.Length, i => names[i] = Snid.GetOrCreateSnid(code, "name" + i).ToString());

        // Which name wins depends on thread timing, so only the common prefix can be checked, and
        // then that a later name does not displace the winner.
        var registered = Snid.GetOrCreateSnid(code, string.Empty).ToString();
        Assert.StartsWith("name", registered);
        Assert.Equal(registered, Snid.GetOrCreateSnid(code, "again").ToString());
    }

    [Fact]
    public void Equality_and_order_use_the_code_only()
    {
        // Both have code 40, so they are equal despite being separate members.
        Assert.True(Snid.EmailLogin == Snid.QuorvelLogin);
        Assert.True(Snid.Facebook < Snid.Twitter);
        // Compares 65 with 56; the order follows the codes, not the names or their place in the
        // table.
        Assert.True(Snid.SignInWithGoogle >= Snid.Line);
        Assert.True(Snid.Facebook != Snid.Steam);
        Assert.Equal(-1, Snid.Facebook.CompareTo(Snid.Twitter));
        Assert.False(Snid.Facebook.Equals((object?)null));
        // The casts to object select the untyped Equals, which has to reject a value of another
        // type and not only compare numbers.
        Assert.False(Snid.Facebook.Equals((object)ClientId.Web));
        Assert.True(Snid.Steam.Equals((object)Snid.GetOrCreateSnid(37, string.Empty)));
    }
}
