/*
 * Groups five kit packages as type arguments; DrakDependencyGame names this set first, so they
 * register ahead of its other sets.
 */
using Quorvel.Core;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Compliance;
using Quorvel.Drak.Services.EOS;
using Quorvel.Drak.Services.Identity;
using Quorvel.Drak.Services.Track.Impl;

namespace Vantrel.Core.Packages;

/// <summary>The back-end clients: service client, identity, tracking, privacy PIN and experiments.</summary>
public sealed class DrakDependencyGameServices : Drak.Dependency<
    DrakDependencyServicesCommon, DrakDependencyServicesIdentity, DrakDependencyServicesTrack, DrakDependencyServicesCompliance, DrakDependencyServicesEos>
{
    /// <summary>
    /// Registers nothing: PackageProvider.CreateBuilder decorates the services' URL and time-out.
    /// </summary>
    public override void Init(Drak.Builder builder)
    {
    }
}
