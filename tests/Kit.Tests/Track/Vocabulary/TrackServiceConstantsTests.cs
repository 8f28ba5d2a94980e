/*
 * Guards the names and values of TrackServiceConstants by reflection, so that a changed constant
 * cannot slip through unnoticed. Constants gathers the const fields once, and Irregular splits
 * them in two: those outside it must follow the naming rule, those inside it must match its
 * values. A new constant has to be counted in the first group or entered in the table.
 */
using System.Reflection;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Vocabulary;

public sealed class TrackServiceConstantsTests
{
    // The constants whose value is not their own name with a lower-case first letter.
    private static readonly Dictionary<string, object> Irregular = new(StringComparer.Ordinal)
    {
        ["SourceUID"] = "fromUid",
        ["FriendUIDs"] = "friendUids",
        ["BirthDate"] = "birthdate",
        ["IP"] = "ip",
        ["IPCountry"] = "ipCountry",
        ["FromClientID"] = "fromClientId",
        ["TargetUID"] = "targetUid",
        ["OverrideSendKey"] = "sendKeyOld",
        ["ToYELMIDList"] = "toYelmidList",
        ["ImageUrl"] = "image_url",
        ["GoodsSubtype"] = "goodsSubType",
        ["EconomyAmount3"] = "amount3",
        ["EconomyAmount4"] = "amount4",
        ["FriendActionAdd"] = "add",
        ["FriendActionRemove"] = "remove",
        ["PermissionActionGrant"] = "grant",
        ["PermissionActionDeny"] = "deny",
        ["UID"] = "uid",
        ["CallLogSocialNetworkTransition"] = "track.logSocialNetworkTransition",
        ["YELMTRACK_SAVE_CATEGORY"] = "yelmtrackCallsToBeSavedOffline",
        ["YELMTRACK_TEMP_SAVE_CATEGORY"] = "yelmtrackCallsToBeTempSavedOffline",
        ["TrackHeartbeatDefaultIntervalSecs"] = 60,
    };

    /// <summary>
    /// IsLiteral keeps const fields only, which GetRawConstantValue requires; the list members
    /// checked further down stay out.
    /// </summary>
    private static readonly FieldInfo[] Constants = typeof(TrackServiceConstants)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral)
        .ToArray();

    [Fact]
    public void The_regular_names_are_their_constants_lower_camel_cased()
    {
        var regular = Constants.Where(f => !Irregular.ContainsKey(f.Name)).ToArray();

        // The fixed count catches an added or removed regular constant, and a misspelt key in
        // Irregular, which would push its constant into this group.
        Assert.Equal(153, regular.Length);
        // Only the first letter is lowered: IPCountry would have to be "iPCountry", but its value
        // is "ipCountry", so it belongs in the table.
        Assert.All(regular, f => Assert.Equal(char.ToLowerInvariant(f.Name[0]) + f.Name[1..], f.GetRawConstantValue()));
    }

    [Fact]
    public void The_irregular_constants_hold_their_own_values()
    {
        var actual = Constants.Where(f => Irregular.ContainsKey(f.Name)).ToDictionary(f => f.Name, f => f.GetRawConstantValue()!);

        // Both sides are sorted by key because dictionary order is not guaranteed; a key without a
        // matching constant shows up as a missing pair.
        Assert.Equal(Irregular.OrderBy(p => p.Key, StringComparer.Ordinal), actual.OrderBy(p => p.Key, StringComparer.Ordinal));
    }

    [Fact]
    public void The_lists_hold_the_count_detail_names_and_the_encryptable_fields()
    {
        Assert.Equal(["string1", "string2", "string3", "string4", "string5", "string6", "string7", "string8"], TrackServiceConstants.StringNames);
        Assert.Equal(["number1", "number2", "number3", "number4", "number5", "number6", "number7", "number8"], TrackServiceConstants.NumberNames);
        Assert.Equal(["value", "kingdom", "class", "family", "genus", "value4"], TrackServiceConstants.EncryptAssociateAllowedEncryptFields);
    }
}
