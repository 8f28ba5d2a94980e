/*
 * Answers reads with an empty list, not null, and ignores writes, so
 * SingularSsoTokenStoreWrappingMultiple finds no token without needing a special case.
 */
using Quorvel.Drak.Services.Common;

namespace Quorvel.Authentication.Impl;

/// <summary>Keeps nothing: the store when single sign-on is off.</summary>
public class SsoTokenStoreNoOp : SsoTokenStoreBase
{
    public override IReadOnlyList<SsoTokenInfo>? Get() => [];

    public override void Save(SsoTokenInfo? ssoTokenInfo)
    {
    }

    public override void Delete(Yelmid quorvelAccountId)
    {
    }

    public override void DeleteAll()
    {
    }

    protected override void Dispose(bool disposing)
    {
    }
}
