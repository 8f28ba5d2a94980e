/*
 * Sends identity records through their JSON text and back: a stored text is parsed, written with
 * ToJson and parsed again, and both the text and the two records must match. One table supplies
 * the texts and another picks the parser by the same kind name, so a new kind needs an entry in
 * both. Texts are compared character for character, so the member order inside the samples
 * matters. A separate test covers a member that is read but left out of the output.
 */
using Quorvel.Core.JsonUtil;
using Quorvel.Drak.Services.Identity;

namespace Kit.Tests.Identity;

/// <summary>The records that list their members once: written in wire order, read back alike, secrets hidden in text.</summary>
public class RecordMemberListTests
{
    private const string Game = "{\"app_id\":7,\"player_id\":\"42\",\"active\":true,\"created\":false}";
    private const string User = "{\"id\":\"9\",\"name\":\"n\"}";
    private const string Yelmis = "{\"token\":\"tok\",\"issued_at\":\"60\",\"expires_at\":\"120\",\"auth_context\":[\"SSO\"]}";
    private const string Sso = "{\"token\":\"sso\",\"issued_at\":\"60\",\"auth_context\":[\"FB\"]}";
    private const string Install = "{\"id\":\"5\",\"secret\":\"inst\"}";

    /// <summary>
    /// The two token types parse straight from a string while the other records need a JsonReader,
    /// so lambdas bring them to one signature.
    /// </summary>
    private static readonly Dictionary<string, Func<string, object?>> Readers = new()
    {
        ["created"] = text => AccountCreated.Parse(new JsonReader(text)),
        ["updated"] = text => AccountUpdated.Parse(new JsonReader(text)),
        ["info"] = text => AccountInfo.Parse(new JsonReader(text)),
        ["impersonated"] = text => AccountImpersonated.Parse(new JsonReader(text)),
        ["yelmis"] = YelmisToken.Parse,
        ["sso"] = SsoToken.Parse,
        ["login"] = text => LoginCredentials.Parse(new JsonReader(text)),
    };

    public static TheoryData<string, string> StoredTexts => new()
    {
        { "created", "{\"install_credentials\":" + Install + ",\"game_account\":" + Game + ",\"yelmis_token\":" + Yelmis + ",\"user_account\":" + User + ",\"sso_token\":" + Sso + "}" },
        { "updated", "{\"game_account\":" + Game + ",\"yelmis_token\":" + Yelmis + ",\"user_account\":" + User + ",\"sso_token\":" + Sso + "}" },
        { "info", "{\"game_account\":" + Game + ",\"user_account\":" + User + "}" },
        { "impersonated", "{\"account\":" + Game + ",\"token\":" + Yelmis + "}" },
        { "yelmis", Yelmis },
        { "sso", Sso },
        { "login", "{\"type\":\"EMAIL_PASSWORD\",\"id\":\"a@b\",\"secret\":\"pw\"}" },
        { "login", "{\"type\":\"FB\"}" },
    };

    [Theory]
    [MemberData(nameof(StoredTexts))]
    public void A_stored_text_is_written_back_unchanged_and_reads_as_an_equal_record(string kind, string text)
    {
        var first = Readers[kind](text)!;
        // The readers return object, so ToJson is found by reflection on the run-time type; it
        // must stay public and take no arguments.
        var written = first.GetType().GetMethod("ToJson")!.Invoke(first, null)!.ToString()!;
        var second = Readers[kind](written)!;

        Assert.Equal(text, written);
        Assert.Equal(first, second);
        Assert.Equal(first.GetHashCode(), second.GetHashCode());
        // The quotes are part of the search, so the value "sso" would be caught while the member
        // name "sso_token" is not.
        foreach (var secret in new[] { "tok", "sso", "inst", "pw" })
        {
            Assert.DoesNotContain("\"" + secret + "\"", first.ToString(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_verification_method_is_read_and_compared_but_never_written()
    {
        var text = "{\"game_account\":" + Game + ",\"verification_method\":\"link\"}";
        var read = AccountUpdated.Parse(new JsonReader(text))!;
        var unverified = AccountUpdated.Parse(new JsonReader("{\"game_account\":" + Game + "}"))!;

        Assert.Equal(VerificationMethod.Link, read.VerificationMethod);
        Assert.Equal("{\"game_account\":" + Game + "}", read.ToJson().ToString());
        // The method counts in equality although ToJson drops it, so such a record no longer
        // equals its own copy after being written and read back.
        Assert.NotEqual(read, unverified);
    }
}
