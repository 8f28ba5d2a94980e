using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Identity;

/// <summary>An identity record another record holds as a member: read from its object, written as one.</summary>
internal interface IIdentityRecord<TSelf>
    where TSelf : class, IIdentityRecord<TSelf>
{
    static abstract TSelf? Parse(JsonReader? reader);

    JsonFragment ToJson();
}
