namespace Quorvel.Core.Net;

/// <summary>HTTP methods of the kit's requests; on the wire each is its name in upper case.</summary>
public enum WebMethod
{
    Get = 0,
    Post = 1,
    Put = 2,
    Delete = 3,
    Patch = 4,
}
